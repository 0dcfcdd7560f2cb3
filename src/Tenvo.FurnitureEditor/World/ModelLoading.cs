using System.Globalization;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private static readonly GltfImportSettings ModelImportSettings = new(GenerateMipmaps: true, AnisotropicFilterLevel: 3, UniqueNodeNames: true);

    /// <summary>The normalised absolute address of a model, a file path made into a file address; empty for none.</summary>
    internal static string NormalizeModelUri(string? rawModelUri)
    {
        if (EditorText.IsBlank(rawModelUri))
        {
            return "";
        }

        string raw = rawModelUri!.Trim();
        if (!Path.IsPathRooted(raw) && Uri.TryCreate(raw, UriKind.Absolute, out Uri? absolute))
        {
            return absolute.AbsoluteUri;
        }

        return new Uri(Path.GetFullPath(raw)).AbsoluteUri;
    }

    /// <summary>
    /// Loads the model at the address and instantiates it below <paramref name="modelRoot"/>;
    /// true on success. A false result leaves what the importer made for the caller to remove.
    /// </summary>
    private async Task<bool> LoadModelIntoRootAsync(SceneNode modelRoot, string rawModelUri, string logLabel)
    {
        string address = NormalizeModelUri(rawModelUri);
        if (EditorText.IsBlank(address))
        {
            services.Log.Warning("TenvoFurnitureEditor: " + logLabel + " has no model URI.");
            return false;
        }

        var logger = new PrefixedLogger(services.Log, logLabel);
        var import = new GltfImport(services.Http, new QuorvelMaterialGenerator(services.Shaders, services.Log, logLabel), logger);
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
        if (modelUri.IsFile)
        {
            string path = modelUri.LocalPath;
            if (!File.Exists(path))
            {
                services.Log.Error("TenvoFurnitureEditor: missing local model file " + path);
                return false;
            }

            if (await GltfImport.ReadModelFileAsync(path) is not { } bytes)
            {
                services.Log.Error("TenvoFurnitureEditor: model file " + path + " is larger than " + GltfImport.MaxModelBytes + " bytes");
                return false;
            }

            return await import.LoadAsync(bytes, modelUri, settings);
        }

        if (modelUri.Scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase) || modelUri.Scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase))
        {
            using IHttpDownload download = services.Http.Get(modelUri);
            await download.WhenDoneAsync();

            if (!download.Succeeded)
            {
                services.Log.Error("TenvoFurnitureEditor: failed to download " + modelUri.AbsoluteUri + " error=" + download.Error);
                return false;
            }

            return await import.LoadAsync(download.Data!, modelUri, settings);
        }

        return await import.LoadAsync(modelUri, settings);
    }
}
