using SharpGLTF.Schema2;
using StbImageSharp;
using Texture = Tenvo.Platform.Scene.Texture;
using TextureSampler = Tenvo.Platform.Scene.TextureSampler;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// The scene textures of one model's build: each image decoded once, and one texture for each
/// sampler it is read through, all sharing the decoded pixels.
/// </summary>
internal sealed class GltfTextures(IGltfLogger logger, GltfImportSettings settings)
{
    private readonly Dictionary<Image, ImageResult?> decoded = [];
    private readonly Dictionary<(Image Image, TextureSampler Sampler, bool Mipmaps), Texture?> textures = [];

    /// <summary>The texture a material reads through a glTF texture: one per image and sampler, sharing the image's pixels.</summary>
    public Texture? Of(SharpGLTF.Schema2.Texture source)
    {
        if (source.PrimaryImage is not { } image)
        {
            return null;
        }

        (TextureSampler sampler, bool readsMipmaps) = GltfSamplers.Of(source.Sampler);
        bool mipmaps = readsMipmaps && settings.GenerateMipmaps;
        if (!textures.TryGetValue((image, sampler, mipmaps), out Texture? texture))
        {
            texture = Decoded(image) is { } pixels
                ? new Texture(pixels.Width, pixels.Height, pixels.Data) { Sampler = sampler, GenerateMipmaps = mipmaps, AnisotropicLevel = settings.AnisotropicFilterLevel }
                : null;
            textures[(image, sampler, mipmaps)] = texture;
        }

        return texture;
    }

    private ImageResult? Decoded(Image image)
    {
        if (!decoded.TryGetValue(image, out ImageResult? result))
        {
            // An image file that is not there was read as empty and has been warned of already.
            result = image.Content.IsEmpty ? null : Decode(image);
            decoded[image] = result;
        }

        return result;
    }

    private ImageResult? Decode(Image image)
    {
        try
        {
            byte[] data = image.Content.Content.ToArray();
            using var bytes = new ImageBytes(data, 0, data.Length);
            return ImageResult.FromStream(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            logger.Warning($"Image '{image.Name}' could not be decoded ({e.Message}); its material is shown without it.");
            return null;
        }
    }
}
