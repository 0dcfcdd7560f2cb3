using System.Text.Json;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// One glTF 2.0 model (text with side files, or GLB): loaded from bytes or an address, then
/// instantiated below scene nodes as often as it is shown, every copy sharing the meshes,
/// materials and textures made once. Reading, parsing, decoding and building run on worker
/// threads; the logger hears from one of them at a time. Releasing the import drops what it made.
/// </summary>
public sealed class GltfImport : IDisposable
{
    private readonly AddressFetcher fetcher;
    private readonly GltfMaterialGenerator materials;
    private readonly IGltfLogger logger;
    private GltfTemplate? template;

    public GltfImport(AddressFetcher fetcher, GltfMaterialGenerator materials, IGltfLogger logger)
    {
        this.fetcher = fetcher;
        this.materials = materials;
        this.logger = logger;
    }

    public int MaterialCount => template?.MaterialCount ?? 0;

    public int SceneCount => template?.SceneCount ?? 0;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Reads a model from its bytes; side files are found relative to <paramref name="baseAddress"/>.
    /// With a <paramref name="reservation"/>, the side files and what the build will take are
    /// counted on it, waiting their turn before they are read or built.
    /// </summary>
    public async Task<bool> LoadAsync(byte[] data, Uri baseAddress, GltfImportSettings importSettings, MemoryReservation? reservation = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        try
        {
            GltfStructure structure = await Task.Run(() => GltfStructureCheck.Check(data));
            if (structure.Problem is not null)
            {
                throw new GltfRefusedException(structure.Problem);
            }

            if (reservation is not null && !IsBinary(data))
            {
                // The reader holds a text model again as characters, two bytes each, and decodes the data embedded in it.
                await reservation.GrowAsync(2L * data.Length);
            }

            Dictionary<string, ArraySegment<byte>> sideFiles = await GltfSideFiles.FetchAsync(
                fetcher, baseAddress, structure.SideFiles, GltfLimits.MaxModelBytes - data.Length, reservation, mayBeMissing: structure.ImageFiles);
            LeaveOutMissingImages(structure, sideFiles, baseAddress);
            (ModelRoot model, long buildBytes) = await Task.Run(() => Read(data, sideFiles));
            if (reservation is not null)
            {
                await reservation.GrowAsync(buildBytes);
            }

            GltfTemplate built = await Task.Run(() => new GltfTemplateBuilder(materials, logger, importSettings).Build(model));
            if (!IsDisposed)
            {
                template = built;
            }

            return !IsDisposed;
        }
        catch (GltfRefusedException e)
        {
            logger.Error($"Could not read the glTF data of {baseAddress}: {e.Message.TrimEnd('.')}.");
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            logger.Error($"Could not read the glTF data of {baseAddress}: {e.Message}");
            return false;
        }
    }

    /// <summary>Fetches a model from a file or HTTP(S) address and reads it; other schemes are refused.</summary>
    public async Task<bool> LoadAsync(Uri address, GltfImportSettings importSettings)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        FetchResult fetched = await fetcher.FetchAsync(address, GltfLimits.MaxModelBytes, RedirectRules.AnyHttpAddress);
        string? problem = fetched.Failure switch
        {
            FetchFailure.None => null,
            FetchFailure.MissingFile => $"There is no model file at {fetched.Detail}.",
            FetchFailure.FileTooLong => $"The model file {fetched.Detail} is larger than {GltfLimits.MaxModelBytes} bytes.",
            FetchFailure.DownloadFailed => $"Could not download {address}: {fetched.Detail}",
            FetchFailure.UnsupportedScheme => $"Models cannot be fetched from {address.Scheme} addresses.",
            FetchFailure.NotRegularFile => $"The model file {fetched.Detail} is not a regular file (a device or a pipe).",
            FetchFailure.UnreadableFile => $"Could not read the model file {fetched.Detail}.",
        };
        if (problem is not null)
        {
            logger.Error(problem);
            return false;
        }

        return await LoadAsync(fetched.Data!, fetched.Address, importSettings);
    }

    /// <summary>
    /// Creates the main scene's nodes below the parent: its root nodes become the parent's
    /// children. What goes wrong is told to <paramref name="copyLogger"/> when given: one import
    /// may be instantiated for many users, each with its own logger.
    /// </summary>
    public async Task<bool> InstantiateMainSceneAsync(SceneNode parent, IGltfLogger? copyLogger = null)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        IGltfLogger log = copyLogger ?? logger;
        if (template is null)
        {
            log.Error("Nothing was loaded to instantiate.");
            return false;
        }

        if (template.Nodes is null)
        {
            log.Error("The model has no scene.");
            return false;
        }

        if (!await template.InstantiateAsync(parent))
        {
            log.Error("The model's place was removed before the model was built.");
            return false;
        }

        return true;
    }

    public void Dispose()
    {
        template = null;
        IsDisposed = true;
    }

    /// <summary>An image file that is not there is read as empty, which the builder shows no texture for: its materials keep their colours.</summary>
    private void LeaveOutMissingImages(GltfStructure structure, Dictionary<string, ArraySegment<byte>> sideFiles, Uri baseAddress)
    {
        foreach (string name in structure.ImageFiles)
        {
            if (sideFiles.TryAdd(name, ArraySegment<byte>.Empty))
            {
                logger.Warning($"Image '{name}' of {baseAddress} is not there; its materials are shown without it.");
            }
        }
    }

    /// <summary>Whether the bytes are a GLB (they start with its magic), not a text model.</summary>
    internal static bool IsBinary(byte[] data) => data.Length >= 4 && data[0] == 'g' && data[1] == 'l' && data[2] == 'T' && data[3] == 'F';

    /// <summary>Parses the model and tells what building it will take; the parsed model is dropped once built, only what is shown stays.</summary>
    private static (ModelRoot Model, long BuildBytes) Read(byte[] data, Dictionary<string, ArraySegment<byte>> sideFiles)
    {
        // The library's validation takes time growing with the square of the nodes (15 s for
        // 200,000): the node tree and what the library trusts are checked before, and the builder
        // checks what it reads.
        CheckReferences(data, sideFiles);
        ReadContext context = ReadContext.Create(name => TryGetSideFile(sideFiles, name) ?? throw new GltfRefusedException($"side file '{name}' is not one the model lists"))
            .WithSettingsFrom(new ReadSettings { Validation = ValidationMode.Skip });
        using var stream = new MemoryStream(data, writable: false);
        ModelRoot model;
        try
        {
            model = IsBinary(data) ? context.ReadBinarySchema2(stream) : context.ReadTextSchema2(stream);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or GltfRefusedException))
        {
            // Unvalidated, the reader takes the JSON as it comes and throws where a value is not of the kind the format says.
            throw new GltfRefusedException($"it does not follow the glTF format: {e.Message}");
        }

        return (model, GltfDecodeCost.Of(model));
    }

    /// <summary>Refuses a model whose indices, enumerations or byte ranges the library would trust and trip over.</summary>
    private static void CheckReferences(byte[] data, Dictionary<string, ArraySegment<byte>> sideFiles)
    {
        // JSON that does not parse is the library's to report.
        if (GltfStructureCheck.JsonPart(data) is not { } json)
        {
            return;
        }

        using JsonDocument? document = GltfStructureCheck.ParseJson(json);
        if (document?.RootElement is { ValueKind: JsonValueKind.Object } root
            && GltfReferenceCheck.Problem(root, (index, buffer) => BufferData(data, sideFiles, index, buffer)) is { } problem)
        {
            throw new GltfRefusedException(problem);
        }
    }

    /// <summary>What a buffer really holds: the GLB's binary chunk, its embedded data or its side file; null when it cannot be told.</summary>
    private static ReadOnlyMemory<byte>? BufferData(byte[] data, Dictionary<string, ArraySegment<byte>> sideFiles, int index, JsonElement buffer)
    {
        if (!buffer.TryGetProperty("uri", out JsonElement uri) || uri.ValueKind != JsonValueKind.String)
        {
            return index == 0 && IsBinary(data) ? GltfReferenceCheck.BinaryChunk(data) : ReadOnlyMemory<byte>.Empty;
        }

        string address = uri.GetString()!;
        return GltfReferenceCheck.EmbeddedData(address) ?? (ReadOnlyMemory<byte>?)TryGetSideFile(sideFiles, address);
    }

    /// <summary>A fetched side file by the name the library asks for, which it may hand over escaped or not.</summary>
    private static ArraySegment<byte>? TryGetSideFile(Dictionary<string, ArraySegment<byte>> sideFiles, string name)
    {
        if (sideFiles.TryGetValue(name, out ArraySegment<byte> bytes))
        {
            return bytes;
        }

        string wanted = Uri.UnescapeDataString(name);
        foreach (var (listed, content) in sideFiles)
        {
            if (Uri.UnescapeDataString(listed) == wanted)
            {
                return content;
            }
        }

        return null;
    }
}
