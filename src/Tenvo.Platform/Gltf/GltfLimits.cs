namespace Tenvo.Platform.Gltf;

/// <summary>
/// How much one model may take. A file may be small and still ask for far more (a tiny PNG that
/// declares 16384 x 16384 pixels, a chunk of /dev/zero); past a limit the model is refused with
/// the reason, so one hostile file cannot take the editor's memory.
/// </summary>
public static class GltfLimits
{
    /// <summary>Bytes read for one model: its file and every side file together.</summary>
    public const long MaxModelBytes = 512L * 1024 * 1024;

    /// <summary>Decoded pixels of one image (64 Mpx: 256 MB as RGBA).</summary>
    public const long MaxImagePixels = 64L * 1024 * 1024;

    /// <summary>Decoded pixels of all of a model's images together.</summary>
    public const long MaxModelPixels = 256L * 1024 * 1024;

    /// <summary>Triangles of one model.</summary>
    public const long MaxTriangles = 5_000_000;
}

/// <summary>A model the importer will not read, with the reason as a sentence for the log.</summary>
public sealed class GltfRefusedException(string reason) : Exception(reason);
