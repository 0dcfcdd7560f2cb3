/*
 * Builds the cache that holds GPU copies of scene textures, and the upload it runs on first use or
 * after a version change. An upload sends the pixels, then builds the smaller levels if asked, and
 * sets wrap and filters last, because the minifying filter depends on whether those levels exist.
 */
using Raylib_cs;
using Tenvo.Platform.Scene;
using SceneTexture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Raylib;

/// <summary>Turns scene textures into GPU textures with their wrap and filtering.</summary>
internal static unsafe class GpuTextureUpload
{
    /// <summary>
    /// No byte count, budget or readiness check is passed, so TryGet never defers a texture.
    /// </summary>
    public static GpuCache<SceneTexture, Texture2D> CreateCache() => new(texture => texture.Version, Upload, Raylib_cs.Raylib.UnloadTexture);

    private static Texture2D Upload(SceneTexture texture)
    {
        Texture2D gpu;
        // The image only borrows the managed pixels, pinned until the upload call returns, so it
        // must not be unloaded through raylib.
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
            // Passed by reference because raylib writes the new level count into it, which the
            // check below reads.
            Raylib_cs.Raylib.GenTextureMipmaps(ref gpu);
        }

        // A 1 x 1 texture has no smaller levels: it is read as the filter allows without them.
        bool mipmapped = gpu.Mipmaps > 1;
        TextureSampler sampler = texture.Sampler;
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_S, GlWrap(sampler.WrapU));
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_WRAP_T, GlWrap(sampler.WrapV));
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MAG_FILTER, sampler.Magnify == TextureFiltering.Nearest ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR);
        // A mipmap filter on a texture without its smaller levels would leave it incomplete in
        // OpenGL, so the plain filters serve then.
        Rlgl.TextureParameters(gpu.Id, Rlgl.TEXTURE_MIN_FILTER, mipmapped ? GlMipmapFilter(sampler) : sampler.Minify == TextureFiltering.Nearest ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR);
        // Level 2 asks for 4x, 5 for 8x and 9 for 16x; level 1 or less leaves anisotropy alone.
        if (mipmapped && texture.AnisotropicLevel > 1)
        {
            // Adds the nearest anisotropy the GPU offers at or above the level; the filters stay.
            Raylib_cs.Raylib.SetTextureFilter(gpu, texture.AnisotropicLevel switch
            {
                <= 4 => Raylib_cs.TextureFilter.Anisotropic4X,
                <= 8 => Raylib_cs.TextureFilter.Anisotropic8X,
                _ => Raylib_cs.TextureFilter.Anisotropic16X,
            });
        }

        return gpu;
    }

    private static int GlWrap(TextureWrapping wrap) => wrap switch
    {
        TextureWrapping.Repeat => Rlgl.TEXTURE_WRAP_REPEAT,
        TextureWrapping.ClampToEdge => Rlgl.TEXTURE_WRAP_CLAMP,
        TextureWrapping.MirroredRepeat => Rlgl.TEXTURE_WRAP_MIRROR_REPEAT,
    };

    /// <summary>
    /// Each pair is the filter within a level, then the one between levels; linear in both is
    /// trilinear filtering.
    /// </summary>
    private static int GlMipmapFilter(TextureSampler sampler) => (sampler.Minify, sampler.BetweenMipmaps) switch
    {
        (TextureFiltering.Nearest, TextureFiltering.Nearest) => Rlgl.TEXTURE_FILTER_MIP_NEAREST,
        (TextureFiltering.Linear, TextureFiltering.Nearest) => Rlgl.TEXTURE_FILTER_LINEAR_MIP_NEAREST,
        (TextureFiltering.Nearest, TextureFiltering.Linear) => Rlgl.TEXTURE_FILTER_NEAREST_MIP_LINEAR,
        (TextureFiltering.Linear, TextureFiltering.Linear) => Rlgl.TEXTURE_FILTER_MIP_LINEAR,
    };
}
