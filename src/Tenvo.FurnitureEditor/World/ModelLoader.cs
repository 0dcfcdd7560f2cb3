using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Brings floor and furniture models into the scene: one import per address, shared by every
/// placement that shows it, read off the main thread and let in a few milliseconds' worth per
/// frame. It keeps each placement's use of its import, so that a removed placement lets go of
/// its model, and the teardown of all of them.
/// </summary>
internal sealed class ModelLoader
{
    private static readonly GltfImportSettings ModelImportSettings = new(GenerateMipmaps: true, AnisotropicFilterLevel: 3, UniqueNodeNames: true);

    private readonly EditorServices services;
    private readonly AddressFetcher fetcher;
    private readonly SharedModelImports imports = new();
    private readonly ModelArrivals arrivals = new();

    // Scratch list of an arrived model's renderers; no load awaits while it holds it.
    private readonly List<MeshRenderer> renderers = [];
    private int loadsInFlight;

    public ModelLoader(EditorServices services)
    {
        this.services = services;
        fetcher = new AddressFetcher(services.Files, services.Http);
    }

    /// <summary>Whether a floor or furniture model is still on its way.</summary>
    public bool Arriving => loadsInFlight > 0;

    /// <summary>How many model imports were made: one per address in use, however many placements show it.</summary>
    public int ImportsMade => imports.ImportsMade;

    /// <summary>The uses of imports held by the scene's models, one per model root shown.</summary>
    public List<IDisposable?> Uses { get; } = [];

    /// <summary>A floor's or item's load began; it counts as arriving until <see cref="LoadEnded"/>.</summary>
    public void LoadStarted() => loadsInFlight++;

    public void LoadEnded()
    {
        loadsInFlight--;
        LoadsEnded++;
    }

    /// <summary>How many floor and furniture loads have ended, loaded or failed.</summary>
    public int LoadsEnded { get; private set; }

    /// <summary>Lets the models that wait their turn in, while this frame's slice lasts.</summary>
    public void Admit(int frame) => arrivals.Admit(frame);

    /// <summary>
    /// The normalised absolute address of a model, a file path made into a file address (a
    /// relative one taken in <paramref name="baseFolder"/>); empty for none. Throws
    /// <see cref="FormatException"/> for text that names no file or address.
    /// </summary>
    public static string NormalizeModelUri(string? rawModelUri, string baseFolder)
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
    public async Task<bool> LoadIntoRootAsync(SceneNode modelRoot, string rawModelUri, string logLabel)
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
        SharedModel shared = imports.Acquire(address, () => StartSharedLoad(address));
        try
        {
            bool loaded;
            try
            {
                loaded = await shared.Loaded;
                await arrivals.WaitTurnAsync(services.Clock.FrameCount);
            }
            finally
            {
                shared.Record.ReplayInto(logger, services.Log);
            }

            if (!loaded || !await shared.Import.InstantiateMainSceneAsync(modelRoot, logger))
            {
                logger.FlushSummary();
                imports.Release(shared);
                return false;
            }

            renderers.Clear();
            modelRoot.GetComponentsInChildren(includeInactive: true, renderers);
            renderers.RemoveAll(HelperVisuals.IsHelperVisual);
            if (renderers.Count == 0)
            {
                logger.Error("Imported scene produced no visible renderers.");
                logger.FlushSummary();
                imports.Release(shared);
                return false;
            }

            foreach (MeshRenderer renderer in renderers)
            {
                renderer.CastShadows = true;
                renderer.ReceiveShadows = true;
            }

            Uses.Add(new ModelImportUse(imports, shared, modelRoot));
            services.Log.Info(string.Format(CultureInfo.InvariantCulture, "TenvoFurnitureEditor: loaded {0} renderers={1} materials={2} scenes={3}",
                logLabel, renderers.Count, shared.Import.MaterialCount, shared.Import.SceneCount));
            logger.FlushSummary();
            return true;
        }
        catch (Exception e)
        {
            logger.Error("Model load crashed: " + e);
            logger.FlushSummary();
            imports.Release(shared);
            return false;
        }
    }

    /// <summary>Makes the address's import, whose messages go to a record every placement replays, and starts its load.</summary>
    private SharedModel StartSharedLoad(string address)
    {
        var record = new ModelLoadRecord();
        var shared = new SharedModel(address, new GltfImport(fetcher, new QuorvelMaterialGenerator(services.Shaders, record), record), record);
        shared.Loaded = LoadModelDataAsync(shared.Import, new Uri(address), ModelImportSettings, record);
        return shared;
    }

    /// <summary>Loads the model within the memory budget, given back once its bytes are let go.</summary>
    private async Task<bool> LoadModelDataAsync(GltfImport import, Uri modelUri, GltfImportSettings settings, ModelLoadRecord record)
    {
        using MemoryReservation reservation = services.ModelMemory.Open();
        bool loaded = await FetchAndImportAsync(import, modelUri, settings, record, reservation);

        // The finished load lets go of its bytes only once it has returned all the way; the
        // budget, given back, collects them for the next load, so it is given back after that.
        await Task.Yield();
        return loaded;
    }

    /// <summary>
    /// Fetches the model's bytes (a local file on a worker thread, a download polled each frame)
    /// and imports them, its side files taken beside where the bytes came from after redirects.
    /// </summary>
    private async Task<bool> FetchAndImportAsync(GltfImport import, Uri modelUri, GltfImportSettings settings, ModelLoadRecord record, MemoryReservation reservation)
    {
        // The model's bytes are held twice while the glTF reader makes its own copy of them.
        FetchResult fetched = await fetcher.FetchAsync(modelUri, GltfLimits.MaxModelBytes, RedirectRules.AnyHttpAddress, reservation, heldCopies: 2);
        string? problem = fetched.Failure switch
        {
            FetchFailure.None or FetchFailure.UnsupportedScheme => null,
            FetchFailure.MissingFile => "missing local model file " + fetched.Detail,
            FetchFailure.FileTooLong => "model file " + fetched.Detail + " is larger than " + GltfLimits.MaxModelBytes + " bytes",
            FetchFailure.DownloadFailed => "failed to download " + modelUri.AbsoluteUri + " error=" + fetched.Detail,
            FetchFailure.NotRegularFile => "model file " + fetched.Detail + " is not a regular file",
            FetchFailure.UnreadableFile => "could not read model file " + fetched.Detail,
        };
        if (problem is not null)
        {
            // Every placement of the address replays it under its own label.
            record.LabelledError(problem);
            return false;
        }

        // Addresses of other schemes are the importer's to fetch, or to refuse.
        return fetched.Failure == FetchFailure.UnsupportedScheme
            ? await import.LoadAsync(modelUri, settings)
            : await import.LoadAsync(fetched.Data!, fetched.Address, settings, reservation);
    }

    /// <summary>Lets go of the imports whose placements were removed (their model roots went with them).</summary>
    public void ReleaseRemovedUses()
    {
        Uses.RemoveAll(held =>
        {
            if (held is not ModelImportUse { Root.IsDestroyed: true } use)
            {
                return false;
            }

            use.Dispose();
            return true;
        });
    }

    /// <summary>Releases every kept import (teardown), loads in flight too; a failing release does not stop the rest.</summary>
    public void DisposeAll()
    {
        foreach (IDisposable? use in Uses)
        {
            if (use is null)
            {
                continue;
            }

            try
            {
                use.Dispose();
            }
            catch (Exception e)
            {
                services.Log.Warning("TenvoFurnitureEditor: failed disposing loaded model import.\n" + e);
            }
        }

        Uses.Clear();
        imports.ReleaseAll();
    }
}
