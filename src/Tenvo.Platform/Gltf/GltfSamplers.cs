using SharpGLTF.Schema2;
using Tenvo.Platform.Scene;
using GltfSampler = SharpGLTF.Schema2.TextureSampler;
using TextureSampler = Tenvo.Platform.Scene.TextureSampler;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// A glTF sampler as the scene reads it. A sampler without one (or a value the format does not
/// know) repeats and reads smoothly; a minifying filter without mipmaps needs none made.
/// </summary>
internal static class GltfSamplers
{
    /// <summary>The sampler of a texture, and whether its minifying filter reads mipmaps.</summary>
    public static (TextureSampler Sampler, bool ReadsMipmaps) Of(GltfSampler? source)
    {
        if (source is null)
        {
            return (TextureSampler.Smooth, true);
        }

        TextureMipMapFilter minify = source.MinFilter;
        var sampler = new TextureSampler(
            Wrapping(source.WrapS),
            Wrapping(source.WrapT),
            source.MagFilter == TextureInterpolationFilter.NEAREST ? TextureFiltering.Nearest : TextureFiltering.Linear,
            minify is TextureMipMapFilter.NEAREST or TextureMipMapFilter.NEAREST_MIPMAP_NEAREST or TextureMipMapFilter.NEAREST_MIPMAP_LINEAR ? TextureFiltering.Nearest : TextureFiltering.Linear,
            minify is TextureMipMapFilter.NEAREST_MIPMAP_NEAREST or TextureMipMapFilter.LINEAR_MIPMAP_NEAREST ? TextureFiltering.Nearest : TextureFiltering.Linear);
        return (sampler, minify is not (TextureMipMapFilter.NEAREST or TextureMipMapFilter.LINEAR));
    }

    private static TextureWrapping Wrapping(TextureWrapMode mode) => mode switch
    {
        TextureWrapMode.CLAMP_TO_EDGE => TextureWrapping.ClampToEdge,
        TextureWrapMode.MIRRORED_REPEAT => TextureWrapping.MirroredRepeat,
        _ => TextureWrapping.Repeat,
    };
}
