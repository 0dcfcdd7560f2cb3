/*
 * Imports glTF models and checks the sampler and the mipmap flag on the textures that come out.
 * The Khronos pattern is loaded from disk by ImportAsync, and TextureOf then finds a texture by
 * the name of its material; it covers many samplers in one scene. Quads built by TexturedQuad go
 * through QuadTextureAsync and cover one combination of wraps and filters at a time. Both ways
 * share NewImport, the world that holds the nodes and the log whose errors explain a failed load.
 */
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using Texture = Tenvo.Platform.Scene.Texture;
using TextureSampler = Tenvo.Platform.Scene.TextureSampler;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>Each use of a texture reads it through its own glTF sampler: wrap along U and V, filters, and mipmaps only where the filter reads them.</summary>
public sealed class TextureSamplerTests
{
    /// <summary>
    /// Short names for the wraps; they are constants because attribute arguments must be.
    /// </summary>
    private const TextureWrapping Repeat = TextureWrapping.Repeat;
    private const TextureWrapping Clamp = TextureWrapping.ClampToEdge;
    private const TextureWrapping Mirror = TextureWrapping.MirroredRepeat;
    private readonly SceneWorld world = new();
    private readonly MessageList log = new();

    /// <summary>The pattern's materials by name and the wraps their textures need to show a green check mark; every sampler there minifies nearest within a level, blending levels.</summary>
    [Theory]
    [InlineData("TextureMirrorMaterialT", Repeat, Mirror)]
    [InlineData("TextureMirrorMaterialS", Mirror, Repeat)]
    [InlineData("TextureRepeatMaterialT", Clamp, Repeat)]
    [InlineData("TextureClampMaterialT", Repeat, Clamp)]
    [InlineData("TextureRepeatMaterialS", Repeat, Clamp)]
    [InlineData("TextureClampMaterialS", Clamp, Repeat)]
    [InlineData("DoubleSidedMaterial", Repeat, Repeat)]
    [InlineData("LabelMaterial", Repeat, Repeat)]
    public async Task The_texture_settings_pattern_reads_each_texture_with_its_own_wrap(string material, TextureWrapping wrapU, TextureWrapping wrapV)
    {
        Texture texture = TextureOf(await ImportAsync(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Khronos", "TextureSettingsTest", "TextureSettingsTest.glb")), material);

        // The arguments are wrap U, wrap V, magnify, minify and the blend between mipmaps, so the
        // lone Nearest is the minifying filter.
        Assert.Equal(new TextureSampler(wrapU, wrapV, TextureFiltering.Linear, TextureFiltering.Nearest, TextureFiltering.Linear), texture.Sampler);
        Assert.True(texture.GenerateMipmaps);
    }

    /// <summary>
    /// Sharing is checked by reference: the three textures must hold the same pixel object and not
    /// equal copies, or an image would take up memory once for each sampler that reads it. The
    /// three materials chosen wrap as Repeat/Mirror, Clamp/Repeat and Repeat/Clamp, so their
    /// samplers must all differ.
    /// </summary>
    [Fact]
    public async Task One_image_read_through_three_samplers_becomes_three_textures_sharing_its_pixels()
    {
        SceneNode parent = await ImportAsync(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Khronos", "TextureSettingsTest", "TextureSettingsTest.glb"));

        Texture[] uses = [.. new[] { "TextureMirrorMaterialT", "TextureRepeatMaterialT", "TextureClampMaterialT" }.Select(name => TextureOf(parent, name))];
        Assert.Equal(3, uses.Select(t => t.Sampler).Distinct().Count());
        Assert.All(uses, t => Assert.Same(uses[0].Pixels, t.Pixels));
    }

    /// <summary>
    /// Each row gives the glTF wraps along S and T, the minifying and magnifying filters, then the
    /// sampler and mipmap flag expected. In a mipmap filter's name the first word is the filter
    /// within a level and the last the one between levels: NEAREST_MIPMAP_LINEAR changes only
    /// Minify, LINEAR_MIPMAP_NEAREST only BetweenMipmaps. NEAREST and LINEAR alone read no mipmaps,
    /// so their flag is false while the blend between levels stays Linear. DEFAULT counts as smooth
    /// with mipmaps.
    /// </summary>
    public static TheoryData<TextureWrapMode, TextureWrapMode, TextureMipMapFilter, TextureInterpolationFilter, TextureSampler, bool> Samplers => new()
    {
        { TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT, TextureSampler.SmoothClamped, true },
        { TextureWrapMode.MIRRORED_REPEAT, TextureWrapMode.MIRRORED_REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR, TextureSampler.Smooth with { WrapU = Mirror, WrapV = Mirror }, true },
        { TextureWrapMode.REPEAT, TextureWrapMode.CLAMP_TO_EDGE, TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST, new(Repeat, Clamp, TextureFiltering.Nearest, TextureFiltering.Nearest, TextureFiltering.Linear), false },
        { TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.LINEAR, TextureInterpolationFilter.NEAREST, TextureSampler.Smooth with { Magnify = TextureFiltering.Nearest }, false },
        { TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.NEAREST_MIPMAP_LINEAR, TextureInterpolationFilter.LINEAR, TextureSampler.Smooth with { Minify = TextureFiltering.Nearest }, true },
        { TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_NEAREST, TextureInterpolationFilter.LINEAR, TextureSampler.Smooth with { BetweenMipmaps = TextureFiltering.Nearest }, true },
    };

    [Theory]
    [MemberData(nameof(Samplers))]
    public async Task A_quads_sampler_becomes_its_textures_wrap_filters_and_mipmaps(
        TextureWrapMode wrapS, TextureWrapMode wrapT, TextureMipMapFilter minify, TextureInterpolationFilter magnify, TextureSampler expected, bool mipmaps)
    {
        Texture texture = await QuadTextureAsync(TexturedQuad.Create(wrapS, wrapT, minify, magnify), new GltfImportSettings());

        // Comparing both values as one tuple makes a failure show the sampler and the flag
        // together.
        Assert.Equal((expected, mipmaps), (texture.Sampler, texture.GenerateMipmaps));
    }

    [Fact]
    public async Task Without_mipmaps_in_the_settings_a_mipmap_filter_gets_none()
    {
        // The same minifying filter gets mipmaps under the default settings, as a row of Samplers
        // shows, so false here comes from the setting.
        Texture texture = await QuadTextureAsync(TexturedQuad.Create(TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.LINEAR_MIPMAP_LINEAR), new GltfImportSettings(GenerateMipmaps: false));

        Assert.False(texture.GenerateMipmaps);
    }

    /// <summary>
    /// Takes the first material of that name on any renderer below the parent. A name that is not
    /// there fails in First, and a material without a texture throws with its name, so neither
    /// passes for a wrong sampler.
    /// </summary>
    private static Texture TextureOf(SceneNode parent, string material) =>
        parent.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).First(m => m.Name == material).MainTexture
        ?? throw new InvalidOperationException($"{material} has no texture");

    /// <summary>
    /// Passes the quad through GLB bytes, so the importer sees the sampler as a file would store it
    /// and not the objects it was built from. It expects exactly one renderer, and the texture it
    /// returns is read after the import has been disposed.
    /// </summary>
    private async Task<Texture> QuadTextureAsync(ModelRoot quad, GltfImportSettings settings)
    {
        using GltfImport import = NewImport();
        Assert.True(await import.LoadAsync(quad.WriteGLB().ToArray(), new Uri("file:///models/quad.glb"), settings), string.Join("\n", log.Errors));
        SceneNode parent = world.CreateNode("Parent");
        Assert.True(await import.InstantiateMainSceneAsync(parent));
        SceneMaterial material = Assert.Single(parent.GetComponentsInChildren<MeshRenderer>()).SharedMaterial!;
        return material.MainTexture ?? throw new InvalidOperationException("the quad has no texture");
    }

    /// <summary>
    /// Loads by address, so the importer fetches the file itself. The path must be absolute, since
    /// Uri refuses a relative one here, and the returned nodes are used after the import is
    /// disposed.
    /// </summary>
    private async Task<SceneNode> ImportAsync(string path)
    {
        using GltfImport import = NewImport();
        Assert.True(await import.LoadAsync(new Uri(path), new GltfImportSettings()), string.Join("\n", log.Errors));
        SceneNode parent = world.CreateNode("Parent");
        Assert.True(await import.InstantiateMainSceneAsync(parent), string.Join("\n", log.Errors));
        return parent;
    }

    /// <summary>
    /// Reads from the real disk, which the fixture needs; the quads arrive as bytes. The caller
    /// disposes the import.
    /// </summary>
    private GltfImport NewImport() =>
        new(new AddressFetcher(LocalFileReader.Instance, new HttpClientDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), log);
}
