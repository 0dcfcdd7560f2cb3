using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// One glTF 2.0 model (text with side files, or GLB): loaded from bytes or an address, then
/// instantiated below a scene node. Lives as long as its model is shown; releasing it drops
/// the meshes, materials and textures it made.
/// </summary>
public sealed class GltfImport : IDisposable
{
    /// <summary>Largest model file read from disk; bigger ones are refused rather than filling memory.</summary>
    public const long MaxModelBytes = HttpClientDownloads.MaxDownloadBytes;

    private readonly AddressFetcher fetcher;
    private readonly GltfMaterialGenerator materials;
    private readonly IGltfLogger logger;
    private ModelRoot? model;
    private GltfImportSettings settings = new();

    public GltfImport(AddressFetcher fetcher, GltfMaterialGenerator materials, IGltfLogger logger)
    {
        this.fetcher = fetcher;
        this.materials = materials;
        this.logger = logger;
    }

    public int MaterialCount => model?.LogicalMaterials.Count ?? 0;

    public int SceneCount => model?.LogicalScenes.Count ?? 0;

    public bool IsDisposed { get; private set; }

    /// <summary>Reads a model from its bytes; side files are found relative to <paramref name="baseAddress"/>.</summary>
    public Task<bool> LoadAsync(byte[] data, Uri baseAddress, GltfImportSettings importSettings)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        settings = importSettings;
        if (GltfStructureCheck.Problem(data) is { } problem)
        {
            logger.Error($"Could not read the glTF data of {baseAddress}: {problem}.");
            return Task.FromResult(false);
        }

        try
        {
            var readSettings = new ReadSettings { Validation = ValidationMode.TryFix };
            if (IsBinary(data))
            {
                model = ModelRoot.ParseGLB(new ArraySegment<byte>(data), readSettings);
            }
            else
            {
                ReadContext context = ReadContext.Create(name => ReadSideFile(fetcher.Files, baseAddress, name)).WithSettingsFrom(readSettings);
                using var stream = new MemoryStream(data, writable: false);
                model = context.ReadTextSchema2(stream);
            }

            return Task.FromResult(true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.Error($"Could not read the glTF data of {baseAddress}: {e.Message}");
            return Task.FromResult(false);
        }
    }

    /// <summary>Fetches a model from a file or HTTP(S) address and reads it; other schemes are refused.</summary>
    public async Task<bool> LoadAsync(Uri address, GltfImportSettings importSettings)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        FetchResult fetched = await fetcher.FetchAsync(address, MaxModelBytes);
        string? problem = fetched.Failure switch
        {
            FetchFailure.None => null,
            FetchFailure.MissingFile => $"There is no model file at {fetched.Detail}.",
            FetchFailure.FileTooLong => $"The model file {fetched.Detail} is larger than {MaxModelBytes} bytes.",
            FetchFailure.DownloadFailed => $"Could not download {address}: {fetched.Detail}",
            FetchFailure.UnsupportedScheme => $"Models cannot be fetched from {address.Scheme} addresses.",
            FetchFailure.NotRegularFile => $"The model file {fetched.Detail} is not a regular file (a device or a pipe).",
        };
        if (problem is not null)
        {
            logger.Error(problem);
            return false;
        }

        return await LoadAsync(fetched.Data!, address, importSettings);
    }

    /// <summary>Creates the main scene's nodes below the parent: its root nodes become the parent's children.</summary>
    public Task<bool> InstantiateMainSceneAsync(SceneNode parent)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (model is null)
        {
            logger.Error("Nothing was loaded to instantiate.");
            return Task.FromResult(false);
        }

        SharpGLTF.Schema2.Scene? scene = model.DefaultScene ?? model.LogicalScenes.FirstOrDefault();
        if (scene is null)
        {
            logger.Error("The model has no scene.");
            return Task.FromResult(false);
        }

        new GltfSceneBuilder(materials, logger, settings).Build(scene, parent);
        return Task.FromResult(true);
    }

    public void Dispose()
    {
        model = null;
        IsDisposed = true;
    }

    /// <summary>Whether the bytes are a GLB (they start with its magic), not a text model.</summary>
    internal static bool IsBinary(byte[] data) => data.Length >= 4 && data[0] == 'g' && data[1] == 'l' && data[2] == 'T' && data[3] == 'F';

    /// <summary>A side file of a text model: only from the model's own folder and below.</summary>
    private static ArraySegment<byte> ReadSideFile(IFileReader files, Uri baseAddress, string name)
    {
        if (!baseAddress.IsFile)
        {
            throw new NotSupportedException($"Side file '{name}' of {baseAddress}: only GLB models (or data addresses) can be fetched from there.");
        }

        string folder = Path.GetDirectoryName(Path.GetFullPath(baseAddress.LocalPath)) ?? "";
        string path = Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(name)));
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new UnauthorizedAccessException($"Side file '{name}' lies outside the model's folder.");
        }

        FileRead read = files.Read(path, MaxModelBytes);
        return read.Status switch
        {
            FileReadStatus.Read => new ArraySegment<byte>(read.Bytes!),
            FileReadStatus.Missing or FileReadStatus.Folder => throw new FileNotFoundException($"Side file '{name}' of {baseAddress} is not there.", path),
            FileReadStatus.TooLong => throw new InvalidDataException($"Side file '{name}' of {baseAddress} is larger than {MaxModelBytes} bytes."),
            FileReadStatus.NotRegular => throw new InvalidDataException($"Side file '{name}' of {baseAddress} is not a regular file (a device or a pipe)."),
        };
    }
}
