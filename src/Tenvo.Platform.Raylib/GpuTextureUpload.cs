/*
 * Builds the texture cache by giving GpuCache a version reader, an upload and raylib's unload. The
 * upload copies the pixels to the GPU, then chooses filtering from the mipmap settings and
 * wrapping from the clamp flag.
 */
using Raylib_cs;
using SceneTexture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Raylib;

/// <summary>Turns scene textures into GPU textures with their filtering.</summary>
internal static unsafe class GpuTextureUpload
{
    public static GpuCache<SceneTexture, Texture2D> CreateCache() => new(texture => texture.Version, Upload, Raylib_cs.Raylib.UnloadTexture);

    private static Texture2D Upload(SceneTexture texture)
    {
        Texture2D gpu;
        // The array stays pinned only while raylib copies it to the GPU. The image borrows managed
        // memory, so it must not go to UnloadImage. Pixels must hold Width * Height * 4 bytes: a 2
        // by 2 texture needs 16.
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

        // Matters for coordinates outside 0 to 1: at 1.25, Repeat samples at 0.25 while Clamp
        // stays at the edge.
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.ClampToEdge ? TextureWrap.Clamp : TextureWrap.Repeat);
        return gpu;
    }
}
