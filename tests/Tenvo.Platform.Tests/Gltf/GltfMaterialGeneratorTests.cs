/*
 * Checks how GltfMaterialGenerator turns a SharpGLTF material into a scene material: render mode,
 * culling, maps, factors, coordinate sets and warnings. A test builds its source in an in-memory
 * model, gives channels their maps through Channel, sets factors, and calls Generate. Channel
 * records which scene texture belongs to which image, and Generate passes a lookup over that
 * record, so no image has to be decoded. Maps must be attached before normal scale or occlusion
 * strength is set, because those two factors belong to the map. Warnings gather in a list that the
 * tests read afterwards.
 */
using System.Numerics;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using GltfMaterial = SharpGLTF.Schema2.Material;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using Texture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Tests.Gltf;

public sealed class GltfMaterialGeneratorTests
{
    // One transparent pixel: the generator only hands images to the texture lookup, which decodes nothing here.
    private static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");

    /// <summary>
    /// Owns the materials and images of a test; nothing is written to a file or parsed.
    /// </summary>
    private readonly ModelRoot model = ModelRoot.CreateModel();
    /// <summary>
    /// Filled by Channel and read by the lookup in Generate; the key is the image object, since the
    /// images share the same bytes.
    /// </summary>
    private readonly Dictionary<Image, Texture> texturesByImage = [];
    private readonly GltfMaterialGenerator generator = new(ShaderLibrary.CreateStandard());
    /// <summary>
    /// Receives the generator's messages through the callback in Generate, so a test can check both
    /// their text and their number.
    /// </summary>
    private readonly List<string> warnings = [];

    /// <summary>
    /// Source alpha mode, double-sidedness and expected render mode. Only the MASK row is
    /// double-sided, so both values of the flag are covered.
    /// </summary>
    public static TheoryData<AlphaMode, bool, MaterialRenderMode> AlphaModes => new()
    {
        { AlphaMode.OPAQUE, false, MaterialRenderMode.Opaque },
        { AlphaMode.MASK, true, MaterialRenderMode.Cutout },
        { AlphaMode.BLEND, false, MaterialRenderMode.Transparent },
    };

    [Theory]
    [MemberData(nameof(AlphaModes))]
    public void The_alpha_mode_and_sides_become_the_render_mode_and_culling(AlphaMode alpha, bool doubleSided, MaterialRenderMode expected)
    {
        GltfMaterial source = NewMaterial();
        source.Alpha = alpha;
        // Set for every row to show that only MASK carries it: the other two modes must still read
        // the 0.5 expected below.
        source.AlphaCutoff = 0.3f;
        source.DoubleSided = doubleSided;

        SceneMaterial material = Generate(source);

        Assert.Equal(expected, material.RenderMode);
        Assert.Equal(doubleSided, material.DoubleSided);
        Assert.Equal(alpha == AlphaMode.MASK ? 0.3f : 0.5f, material.GetFloat(MaterialProperties.Cutoff));
    }

    [Fact]
    public void Every_channel_lands_in_its_own_property_with_its_factors()
    {
        GltfMaterial source = NewMaterial();
        Texture baseMap = Channel(source, "BaseColor");
        Texture metalRough = Channel(source, "MetallicRoughness");
        Texture normal = Channel(source, "Normal");
        Texture occlusion = Channel(source, "Occlusion");
        Texture emissive = Channel(source, "Emissive");
        // The channel writes through to its material, so changing this local changes what the
        // generator reads from the source.
        MaterialChannel baseColor = source.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(0.8f, 0.6f, 0.4f, 0.9f);
        MaterialChannel metallicRoughness = source.FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", 0.7f);
        metallicRoughness.SetFactor("RoughnessFactor", 0.25f);
        // Works only because the Normal channel already has its map; the same holds for the
        // occlusion strength.
        source.FindChannel("Normal")!.Value.SetFactor("NormalScale", 0.6f);
        source.FindChannel("Occlusion")!.Value.SetFactor("OcclusionStrength", 0.4f);
        MaterialChannel glow = source.FindChannel("Emissive")!.Value;
        glow.Color = new Vector4(1f, 0.5f, 0.25f, 1f);
        glow.SetFactor("EmissiveStrength", 2f);

        SceneMaterial material = Generate(source);

        Assert.Equal(ShaderLibrary.Lit, material.Shader.Name);
        Assert.Equal(new Rgba(0.8f, 0.6f, 0.4f, 0.9f), material.Color);
        // Both lists run in the same order: base, metal and roughness, normal, occlusion,
        // emissive. A map landing in another's property breaks the match at its position.
        Assert.Equal(
            [baseMap, metalRough, normal, occlusion, emissive],
            [.. new[] { MaterialProperties.MainTexture, MaterialProperties.MetallicGlossMap, MaterialProperties.BumpMap, MaterialProperties.OcclusionMap, MaterialProperties.EmissionMap }
                .Select(material.GetTexture)]);
        Assert.Equal(0.7f, material.GetFloat(MaterialProperties.Metallic), 5);
        // Roughness 0.25 turned round: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, material.GetFloat(MaterialProperties.Glossiness), 5);
        Assert.Equal(0.6f, material.GetFloat(MaterialProperties.BumpScale), 5);
        Assert.Equal(0.4f, material.GetFloat(MaterialProperties.OcclusionStrength), 5);
        // The strength multiplies the colour but not the alpha: (1, 0.5, 0.25) x 2 = (2, 1, 0.5),
        // with alpha left at 1.
        Assert.Equal(new Rgba(2f, 1f, 0.5f, 1f), material.GetColor(MaterialProperties.EmissionColor));
    }

    [Fact]
    public void A_plain_material_has_no_textures_no_glow_and_the_highlights_and_reflections_on()
    {
        SceneMaterial material = Generate(NewMaterial());

        Assert.All(
            new[] { MaterialProperties.MainTexture, MaterialProperties.MetallicGlossMap, MaterialProperties.BumpMap, MaterialProperties.OcclusionMap, MaterialProperties.EmissionMap },
            property => Assert.Null(material.GetTexture(property)));
        // Black emission is how the scene material says that it does not glow.
        Assert.Equal(Rgba.Black, material.GetColor(MaterialProperties.EmissionColor));
        Assert.Equal(1f, material.GetFloat(MaterialProperties.SpecularHighlights));
        Assert.Equal(1f, material.GetFloat(MaterialProperties.EnvironmentReflections));
    }

    [Fact]
    public void Each_map_reads_its_own_coordinate_set()
    {
        // Sets 0 and 1 are mixed over the channels, so a single set applied to the whole material
        // could not give the expected list.
        GltfMaterial source = NewMaterial();
        Channel(source, "BaseColor");
        Channel(source, "MetallicRoughness", coordinateSet: 1);
        Channel(source, "Normal", coordinateSet: 1);
        Channel(source, "Occlusion");
        Channel(source, "Emissive", coordinateSet: 1);

        SceneMaterial material = Generate(source);

        Assert.Equal(
            [0, 1, 1, 0, 1],
            [.. new[] { MaterialProperties.MainTexture, MaterialProperties.MetallicGlossMap, MaterialProperties.BumpMap, MaterialProperties.OcclusionMap, MaterialProperties.EmissionMap }
                .Select(material.GetTextureCoordinateSet)]);
        // One map on set 1 is enough to need the second coordinates; sets 0 and 1 are both
        // carried, so no warning is due.
        Assert.True(material.UsesSecondUvs);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Pairs each glTF channel with the scene property its map would fill, so the test below can
    /// drop one channel at a time.
    /// </summary>
    public static TheoryData<string, string> MapsAndProperties => new()
    {
        { "BaseColor", MaterialProperties.MainTexture },
        { "MetallicRoughness", MaterialProperties.MetallicGlossMap },
        { "Normal", MaterialProperties.BumpMap },
        { "Occlusion", MaterialProperties.OcclusionMap },
        { "Emissive", MaterialProperties.EmissionMap },
    };

    /// <summary>A mesh carries two sets: a map on a third is left out, and its factors with it (the base colour's stays: the surface keeps its tint), the others keeping theirs.</summary>
    [Theory]
    [MemberData(nameof(MapsAndProperties))]
    public void A_map_on_a_set_past_the_second_is_left_out_with_its_factors_in_one_warning(string channel, string property)
    {
        GltfMaterial source = NewMaterial();
        // Sets count from zero, so 2 is the first one past the two that are carried. The map has
        // to be in place before SetEveryFactor runs, which sets a normal or occlusion factor only
        // on a channel that has one.
        Channel(source, channel, coordinateSet: 2);
        SetEveryFactor(source, channel);

        SceneMaterial material = Generate(source);

        Assert.Null(material.GetTexture(property));
        Assert.False(material.UsesSecondUvs);
        // Only the factors of the channel left out go back to the shader's defaults; a normal or occlusion factor counts only with its map.
        Assert.Equal(new Rgba(0.8f, 0.6f, 0.4f, 0.9f), material.Color);
        // Metallic falls back to 0 when its map is dropped. For the other channels the factor 0.7
        // remains, and roughness 0.25 still gives glossiness 0.75.
        Assert.Equal(channel == "MetallicRoughness" ? 0f : 0.7f, material.GetFloat(MaterialProperties.Metallic), 5);
        Assert.Equal(channel == "MetallicRoughness" ? 0f : 0.75f, material.GetFloat(MaterialProperties.Glossiness), 5);
        // Holds in every row: in the Normal row the 0.6 goes with the map, and in the others no
        // scale was set. Occlusion strength follows the same rule.
        Assert.Equal(1f, material.GetFloat(MaterialProperties.BumpScale));
        Assert.Equal(1f, material.GetFloat(MaterialProperties.OcclusionStrength));
        Assert.Equal(channel == "Emissive" ? Rgba.Black : new Rgba(2f, 1f, 0.5f, 1f), material.GetColor(MaterialProperties.EmissionColor));
        string warning = Assert.Single(warnings);
        // The base colour is the exception among the factors, and the warning has to say that it
        // was kept.
        Assert.Contains(channel == "BaseColor" ? "(set 2, its colour kept)" : "(set 2)", warning, StringComparison.Ordinal);
        Assert.Contains(source.Name, warning, StringComparison.Ordinal);
    }

    [Fact]
    public void Maps_on_sets_past_the_second_are_told_in_one_line_for_the_material()
    {
        GltfMaterial source = NewMaterial();
        // Emissive is assigned before occlusion, yet the expected line names occlusion first: the
        // order of the message does not follow the order of assignment.
        Channel(source, "Emissive", coordinateSet: 3);
        Channel(source, "Occlusion", coordinateSet: 4);
        Channel(source, "BaseColor");

        SceneMaterial material = Generate(source);

        // The base map on set 0 is untouched by the loss of the other two.
        Assert.NotNull(material.MainTexture);
        Assert.Equal($"Material '{source.Name}' is shown without its occlusion map (set 4) and emissive map (set 3) and their factors: only texture coordinate sets 0 and 1 are carried.", Assert.Single(warnings));
    }

    /// <summary>An emissive factor without its map would light the whole surface in one colour.</summary>
    [Fact]
    public void An_emissive_map_that_does_not_decode_takes_its_glow_with_it()
    {
        GltfMaterial source = NewMaterial();
        // The texture is attached by hand because Channel would register a scene texture, and this
        // lookup has to answer null as if decoding had failed.
        Image image = model.CreateImage();
        image.Content = new MemoryImage(Png);
        MaterialChannel emissive = source.FindChannel("Emissive")!.Value;
        emissive.SetTexture(0, image);
        // A white factor would make the surface glow fully if it outlived its map, so black below
        // shows that both were dropped.
        emissive.Color = Vector4.One;

        SceneMaterial material = generator.Generate(source, _ => null)!;

        Assert.Null(material.GetTexture(MaterialProperties.EmissionMap));
        Assert.Equal(Rgba.Black, material.GetColor(MaterialProperties.EmissionColor));
    }

    [Fact]
    public void An_unlit_material_goes_to_the_unlit_shader_with_its_colour_texture_and_alpha_mode()
    {
        // Made without NewMaterial, which would set the material up as metallic-roughness instead
        // of unlit.
        GltfMaterial source = model.CreateMaterial("unlit");
        source.InitializeUnlit();
        source.Alpha = AlphaMode.BLEND;
        Texture baseMap = Channel(source, "BaseColor");

        SceneMaterial material = Generate(source);

        Assert.Equal(ShaderLibrary.UnlitTexture, material.Shader.Name);
        Assert.Same(baseMap, material.MainTexture);
        Assert.Equal(MaterialRenderMode.Transparent, material.RenderMode);
    }

    private GltfMaterial NewMaterial()
    {
        // The running count gives names such as m0 and m1, distinct within the model, which the
        // warning tests look for in the message.
        GltfMaterial source = model.CreateMaterial("m" + model.LogicalMaterials.Count);
        source.InitializePBRMetallicRoughness();
        return source;
    }

    /// <summary>Gives the channel a texture of its own and answers the scene texture the lookup turns it into.</summary>
    private Texture Channel(GltfMaterial source, string channel, int coordinateSet = 0)
    {
        // A new image on every call keeps the channels apart in the lookup, although the pixels
        // are the same.
        Image image = model.CreateImage();
        image.Content = new MemoryImage(Png);
        source.FindChannel(channel)!.Value.SetTexture(coordinateSet, image);
        var texture = new Texture(1, 1, new byte[4]);
        texturesByImage[image] = texture;
        return texture;
    }

    /// <summary>
    /// An image that did not come through Channel has no entry and makes the lookup throw, so a
    /// forgotten registration fails the test instead of passing as a missing map.
    /// </summary>
    private SceneMaterial Generate(GltfMaterial source) => generator.Generate(source, texture => texturesByImage[texture.PrimaryImage], warnings.Add)!;

    /// <summary>Sets the factors of every channel; a normal scale or occlusion strength only where the channel has its map, as they belong to the map.</summary>
    private static void SetEveryFactor(GltfMaterial source, string mapped)
    {
        MaterialChannel baseColor = source.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(0.8f, 0.6f, 0.4f, 0.9f);
        MaterialChannel metallicRoughness = source.FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", 0.7f);
        metallicRoughness.SetFactor("RoughnessFactor", 0.25f);
        // At most one of the two is set per call. The value 0.6 differs from the default of 1 that
        // the caller expects, so a factor that wrongly survived would show.
        if (mapped is "Normal" or "Occlusion")
        {
            source.FindChannel(mapped)!.Value.SetFactor(mapped == "Normal" ? "NormalScale" : "OcclusionStrength", 0.6f);
        }

        MaterialChannel glow = source.FindChannel("Emissive")!.Value;
        glow.Color = new Vector4(1f, 0.5f, 0.25f, 1f);
        glow.SetFactor("EmissiveStrength", 2f);
    }
}
