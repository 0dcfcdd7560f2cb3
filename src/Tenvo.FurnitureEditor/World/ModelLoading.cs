using System.Globalization;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private static readonly GltfImportSettings ModelImportSettings = new(GenerateMipmaps: true, AnisotropicFilterLevel: 3, UniqueNodeNames: true);

    private readonly ModelArrivals modelArrivals = new();
    private int modelLoadsInFlight;

    /// <summary>Whether a floor or furniture model is still on its way.</summary>
    public bool ModelsArriving => modelLoadsInFlight > 0;

    /// <summary>How many model imports were made: one per address in use, however many placements show it.</summary>
    internal int ModelImportsMade => modelImports.ImportsMade;

    /// <summary>
    /// The normalised absolute address of a model, a file path made into a file address (a
    /// relative one taken in <paramref name="baseFolder"/>); empty for none. Throws
    /// <see cref="FormatException"/> for text that names no file or address.
    /// </summary>
    internal static string NormalizeModelUri(string? rawModelUri, string baseFolder)
    {
        if (EditorText.IsBlank(rawModelUri))
        {
            return "";
        }

        string raw = rawModelUri!.Trim();
        try
        {
            if (!Path.IsPathRooted(raw) && Uri.TryCreate(raw, UriKind.Absolute, out Uri? absolute))
            {
                return absolute.AbsoluteUri;
            }

            return new Uri(Path.GetFullPath(raw, baseFolder)).AbsoluteUri;
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or PathTooLongException)
        {
            throw new FormatException("The model address names no file or address: " + e.Message, e);
        }
    }

    /// <summary>
    /// Loads the model at the address and instantiates it below <paramref name="modelRoot"/>;
    /// true on success. Placements of one address share one import: the first starts the load,
    /// each one logs what the load said under its own label. A false result leaves what the
    /// importer made for the caller to remove.
    /// </summary>
    private async Task<bool> LoadModelIntoRootAsync(SceneNode modelRoot, string rawModelUri, string logLabel)
    {
        string address;
        try
        {
            address = NormalizeModelUri(rawModelUri, TenvoAndroidBridge.SessionFolder(services));
        }
        catch (FormatException)
        {
            services.Log.Warning("TenvoFurnitureEditor: " + logLabel + " has an unusable model address.");
            return false;
        }

        if (EditorText.IsBlank(address))
        {
            services.Log.Warning("TenvoFurnitureEditor: " + logLabel + " has no model URI.");
            return false;
        }

        var logger = new PrefixedLogger(services.Log, logLabel);
        SharedModel shared = modelImports.Acquire(address, () => StartSharedLoad(address));
        try
        {
            bool loaded;
            try
            {
                loaded = await shared.Loaded;
                await modelArrivals.WaitTurnAsync(services.Clock.FrameCount);
            }
            finally
            {
                shared.Record.ReplayInto(logger, services.Log);
            }

            if (!loaded || !await shared.Import.InstantiateMainSceneAsync(modelRoot, logger))
            {
                logger.FlushSummary();
                modelImports.Release(shared);
                return false;
            }

            modelRenderers.Clear();
            modelRoot.GetComponentsInChildren(includeInactive: true, modelRenderers);
            modelRenderers.RemoveAll(IsHelperVisual);
            if (modelRenderers.Count == 0)
            {
                logger.Error("Imported scene produced no visible renderers.");
                logger.FlushSummary();
                modelImports.Release(shared);
                return false;
            }

            foreach (MeshRenderer renderer in modelRenderers)
            {
                renderer.CastShadows = true;
                renderer.ReceiveShadows = true;
            }

            loadedModelImports.Add(new ModelImportUse(modelImports, shared, modelRoot));
            services.Log.Info(string.Format(CultureInfo.InvariantCulture, "TenvoFurnitureEditor: loaded {0} renderers={1} materials={2} scenes={3}",
                logLabel, modelRenderers.Count, shared.Import.MaterialCount, shared.Import.SceneCount));
            logger.FlushSummary();
            return true;
        }
        catch (Exception e)
        {
            logger.Error("Model load crashed: " + e);
            logger.FlushSummary();
            modelImports.Release(shared);
            return false;
        }
    }

    /// <summary>Makes the address's import, whose messages go to a record every placement replays, and starts its load.</summary>
    private SharedModel StartSharedLoad(string address)
    {
        var record = new ModelLoadRecord();
        var shared = new SharedModel(address, new GltfImport(modelFetcher, new QuorvelMaterialGenerator(services.Shaders, record), record), record);
        shared.Loaded = LoadModelDataAsync(shared.Import, new Uri(address), ModelImportSettings, record);
        return shared;
    }

    /// <summary>Fetches the model's bytes (a local file on a worker thread, a download polled each frame) and imports them.</summary>
    private async Task<bool> LoadModelDataAsync(GltfImport import, Uri modelUri, GltfImportSettings settings, ModelLoadRecord record)
    {
        FetchResult fetched = await modelFetcher.FetchAsync(modelUri, GltfLimits.MaxModelBytes);
        string? problem = fetched.Failure switch
        {
            FetchFailure.None or FetchFailure.UnsupportedScheme => null,
            FetchFailure.MissingFile => "TenvoFurnitureEditor: missing local model file " + fetched.Detail,
            FetchFailure.FileTooLong => "TenvoFurnitureEditor: model file " + fetched.Detail + " is larger than " + GltfLimits.MaxModelBytes + " bytes",
            FetchFailure.DownloadFailed => "TenvoFurnitureEditor: failed to download " + modelUri.AbsoluteUri + " error=" + fetched.Detail,
            FetchFailure.NotRegularFile => "TenvoFurnitureEditor: model file " + fetched.Detail + " is not a regular file",
        };
        if (problem is not null)
        {
            record.PlainError(problem);
            return false;
        }

        // Addresses of other schemes are the importer's to fetch, or to refuse.
        return fetched.Failure == FetchFailure.UnsupportedScheme
            ? await import.LoadAsync(modelUri, settings)
            : await import.LoadAsync(fetched.Data!, modelUri, settings);
    }

    /// <summary>Lets go of the imports whose placements were removed (their model roots went with them).</summary>
    private void ReleaseRemovedModelUses()
    {
        loadedModelImports.RemoveAll(held =>
        {
            if (held is not ModelImportUse { Root.IsDestroyed: true } use)
            {
                return false;
            }

            use.Dispose();
            return true;
        });
    }
}
