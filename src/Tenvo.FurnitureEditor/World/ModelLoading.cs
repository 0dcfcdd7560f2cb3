using System.Globalization;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private static readonly GltfImportSettings ModelImportSettings = new(GenerateMipmaps: true, AnisotropicFilterLevel: 3, UniqueNodeNames: true);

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
    /// true on success. A false result leaves what the importer made for the caller to remove.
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
        var import = new GltfImport(modelFetcher, new QuorvelMaterialGenerator(services.Shaders, services.Log, logLabel), logger);
        try
        {
            if (!await LoadModelDataAsync(import, new Uri(address), ModelImportSettings) || !await import.InstantiateMainSceneAsync(modelRoot))
            {
                logger.FlushSummary();
                import.Dispose();
                return false;
            }

            modelRenderers.Clear();
            modelRoot.GetComponentsInChildren(includeInactive: true, modelRenderers);
            modelRenderers.RemoveAll(IsHelperVisual);
            if (modelRenderers.Count == 0)
            {
                logger.Error("Imported scene produced no visible renderers.");
                logger.FlushSummary();
                import.Dispose();
                return false;
            }

            foreach (MeshRenderer renderer in modelRenderers)
            {
                renderer.CastShadows = true;
                renderer.ReceiveShadows = true;
            }

            loadedModelImports.Add(import);
            services.Log.Info(string.Format(CultureInfo.InvariantCulture, "TenvoFurnitureEditor: loaded {0} renderers={1} materials={2} scenes={3}",
                logLabel, modelRenderers.Count, import.MaterialCount, import.SceneCount));
            logger.FlushSummary();
            return true;
        }
        catch (Exception e)
        {
            logger.Error("Model load crashed: " + e);
            logger.FlushSummary();
            import.Dispose();
            return false;
        }
    }

    /// <summary>Fetches the model's bytes (a local file on a worker thread, a download polled each frame) and imports them.</summary>
    private async Task<bool> LoadModelDataAsync(GltfImport import, Uri modelUri, GltfImportSettings settings)
    {
        FetchResult fetched = await modelFetcher.FetchAsync(modelUri, GltfImport.MaxModelBytes);
        string? problem = fetched.Failure switch
        {
            FetchFailure.None or FetchFailure.UnsupportedScheme => null,
            FetchFailure.MissingFile => "TenvoFurnitureEditor: missing local model file " + fetched.Detail,
            FetchFailure.FileTooLong => "TenvoFurnitureEditor: model file " + fetched.Detail + " is larger than " + GltfImport.MaxModelBytes + " bytes",
            FetchFailure.DownloadFailed => "TenvoFurnitureEditor: failed to download " + modelUri.AbsoluteUri + " error=" + fetched.Detail,
            FetchFailure.NotRegularFile => "TenvoFurnitureEditor: model file " + fetched.Detail + " is not a regular file",
        };
        if (problem is not null)
        {
            services.Log.Error(problem);
            return false;
        }

        // Addresses of other schemes are the importer's to fetch, or to refuse.
        return fetched.Failure == FetchFailure.UnsupportedScheme
            ? await import.LoadAsync(modelUri, settings)
            : await import.LoadAsync(fetched.Data!, modelUri, settings);
    }
}
