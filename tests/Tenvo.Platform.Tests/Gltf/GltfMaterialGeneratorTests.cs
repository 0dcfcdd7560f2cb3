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

    private readonly ModelRoot model = ModelRoot.CreateModel();
    private readonly Dictionary<Image, Texture> texturesByImage = [];
    private readonly GltfMaterialGenerator generator = new(ShaderLibrary.CreateStandard());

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
        MaterialChannel baseColor = source.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(0.8f, 0.6f, 0.4f, 0.9f);
        MaterialChannel metallicRoughness = source.FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", 0.7f);
        metallicRoughness.SetFactor("RoughnessFactor", 0.25f);
        source.FindChannel("Normal")!.Value.SetFactor("NormalScale", 0.6f);
        source.FindChannel("Occlusion")!.Value.SetFactor("OcclusionStrength", 0.4f);
        MaterialChannel glow = source.FindChannel("Emissive")!.Value;
        glow.Color = new Vector4(1f, 0.5f, 0.25f, 1f);
        glow.SetFactor("EmissiveStrength", 2f);

        SceneMaterial material = Generate(source);

        Assert.Equal(ShaderLibrary.Lit, material.Shader.Name);
        Assert.Equal(new Rgba(0.8f, 0.6f, 0.4f, 0.9f), material.Color);
        Assert.Equal(
            [baseMap, metalRough, normal, occlusion, emissive],
            [.. new[] { MaterialProperties.MainTexture, MaterialProperties.MetallicGlossMap, MaterialProperties.BumpMap, MaterialProperties.OcclusionMap, MaterialProperties.EmissionMap }
                .Select(material.GetTexture)]);
        Assert.Equal(0.7f, material.GetFloat(MaterialProperties.Metallic), 5);
        Assert.Equal(0.75f, material.GetFloat(MaterialProperties.Glossiness), 5);
        Assert.Equal(0.6f, material.GetFloat(MaterialProperties.BumpScale), 5);
        Assert.Equal(0.4f, material.GetFloat(MaterialProperties.OcclusionStrength), 5);
        Assert.Equal(new Rgba(2f, 1f, 0.5f, 1f), material.GetColor(MaterialProperties.EmissionColor));
    }

    [Fact]
    public void A_plain_material_has_no_textures_no_glow_and_the_highlights_and_reflections_on()
    {
        SceneMaterial material = Generate(NewMaterial());

        Assert.All(
            new[] { MaterialProperties.MainTexture, MaterialProperties.MetallicGlossMap, MaterialProperties.BumpMap, MaterialProperties.OcclusionMap, MaterialProperties.EmissionMap },
            property => Assert.Null(material.GetTexture(property)));
        Assert.Equal(Rgba.Black, material.GetColor(MaterialProperties.EmissionColor));
        Assert.Equal(1f, material.GetFloat(MaterialProperties.SpecularHighlights));
        Assert.Equal(1f, material.GetFloat(MaterialProperties.EnvironmentReflections));
    }

    [Fact]
    public void A_texture_on_another_coordinate_set_than_the_base_colour_is_left_out()
    {
        GltfMaterial source = NewMaterial();
        Texture baseMap = Channel(source, "BaseColor");
        Channel(source, "Normal", coordinateSet: 1);

        SceneMaterial material = Generate(source);

        Assert.Same(baseMap, material.MainTexture);
        Assert.Null(material.GetTexture(MaterialProperties.BumpMap));
        Assert.Equal(1f, material.GetFloat(MaterialProperties.BumpScale));
    }

    [Fact]
    public void An_unlit_material_goes_to_the_unlit_shader_with_its_colour_texture_and_alpha_mode()
    {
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
        GltfMaterial source = model.CreateMaterial("m" + model.LogicalMaterials.Count);
        source.InitializePBRMetallicRoughness();
        return source;
    }

    /// <summary>Gives the channel a texture of its own and answers the scene texture the lookup turns it into.</summary>
    private Texture Channel(GltfMaterial source, string channel, int coordinateSet = 0)
    {
        Image image = model.CreateImage();
        image.Content = new MemoryImage(Png);
        source.FindChannel(channel)!.Value.SetTexture(coordinateSet, image);
        var texture = new Texture(1, 1, new byte[4]);
        texturesByImage[image] = texture;
        return texture;
    }

    private SceneMaterial Generate(GltfMaterial source) => generator.Generate(source, texture => texturesByImage[texture.PrimaryImage])!;
}
