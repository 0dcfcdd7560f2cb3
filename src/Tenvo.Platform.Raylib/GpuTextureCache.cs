/*
 * Keeps one GPU copy per scene texture and hands it out by reference to the scene texture object.
 * Get compares the stored version with the texture's, uploads when they differ or no entry exists,
 * and stamps the entry with the caller's frame number. Collect measures idleness from those
 * stamps, so both need the same rising frame counter. The raylib calls need a live OpenGL context,
 * so Dispose has to run before the window closes.
 */
using Raylib_cs;
using SceneTexture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Uploads scene textures to the GPU on first use and again after they change, and unloads the
/// ones no material has drawn with for a while.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 300;

    /// <summary>
    /// Keys compare by reference: two textures with equal content get separate entries.
    /// </summary>
    private readonly Dictionary<SceneTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list that each Collect refills, which spares a new list per call.
    /// </summary>
    private readonly List<SceneTexture> stale = [];

    public Texture2D Get(SceneTexture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out Entry? entry) || entry.Version != texture.Version)
        {
            if (entry is not null)
            {
                // Replacing the entry drops the id held here for the old GPU texture, so it is
                // unloaded first. A Texture2D returned earlier for this texture is invalid from
                // then on.
                Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
            }

            entry = new Entry(texture.Version, Upload(texture));
            entries[texture] = entry;
        }

        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Unloads textures that were not drawn with recently.</summary>
    public void Collect(long frame)
    {
        stale.Clear();
        foreach (var (texture, entry) in entries)
        {
            // The comparison is strict: a texture last used in frame 100 survives Collect(400) and
            // goes at Collect(401).
            if (frame - entry.LastUsedFrame > UnusedFramesBeforeUnload)
            {
                stale.Add(texture);
            }
        }

        foreach (SceneTexture texture in stale)
        {
            Raylib_cs.Raylib.UnloadTexture(entries[texture].Gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(entry.Gpu);
        }

        entries.Clear();
    }

    private static Texture2D Upload(SceneTexture texture)
    {
        Texture2D gpu;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        if (texture.GenerateMipmaps)
        {
            // Passed by reference because raylib writes the new mipmap count into the struct; the
            // trilinear filter set next depends on that count.
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            if (texture.AnisotropicLevel > 1)
            {
                // Keeps the mipmap filter and adds the nearest anisotropy the GPU offers at or above the level.
                Raylib_cs.Raylib.SetTextureFilter(gpu, texture.AnisotropicLevel switch
                {
                    <= 4 => TextureFilter.Anisotropic4X,
                    <= 8 => TextureFilter.Anisotropic8X,
                    _ => TextureFilter.Anisotropic16X,
                });
            }
        }
        else
        {
            Raylib_cs.Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        }

        Raylib_cs.Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    private sealed class Entry(int version, Texture2D gpu)
    {
        public int Version { get; } = version;

        public Texture2D Gpu { get; } = gpu;

        public long LastUsedFrame { get; set; }
    }
}
