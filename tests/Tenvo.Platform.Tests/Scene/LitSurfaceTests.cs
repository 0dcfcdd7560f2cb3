/*
 * Checks how LitSurface.Of combines a material, its renderer and the scene's lighting into the
 * values a surface is shaded with. The tests build a material from a shader, hang it on a renderer
 * in a scene node and compare the result, covering switches turned off, unset properties and a
 * shader that lacks a property. A last test checks that a renderer's own material copy carries
 * over its settings without writing back to the shared one.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class LitSurfaceTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a reflection intensity set on
    /// this world does not reach the next case.
    /// </summary>
    private readonly SceneWorld world = new();
    private readonly ShaderLibrary shaders = ShaderLibrary.CreateStandard();

    /// <summary>
    /// Reflection needs the material, the renderer and the scene together: with all on it equals
    /// the scene's 0.6, and any one of them at zero or off gives 0. The row without highlights also
    /// turns light probes off, which covers the zero ambient gradient.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, float, float, float> Reflections => new()
    {
        // case, highlights, environment reflections, light probes, reflection probes, scene intensity -> specular, reflection
        { "everything on", 1f, 1f, true, true, 0.6f, 1f, 0.6f },
        { "material without reflections", 1f, 0f, true, true, 1f, 1f, 0f },
        { "renderer without reflection probes", 1f, 1f, true, false, 1f, 1f, 0f },
        { "material without highlights", 0f, 1f, false, true, 1f, 0f, 1f },
        { "scene without reflections", 1f, 1f, true, true, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Reflections))]
    public void Highlights_reflections_and_the_ambient_gradient_follow_material_renderer_and_scene(
        string situation, float highlights, float environment, bool lightProbes, bool reflectionProbes, float intensity,
        float specular, float reflection)
    {
        var material = new Material(shaders.Find(ShaderLibrary.Lit)!);
        material.SetFloat(MaterialProperties.SpecularHighlights, highlights);
        material.SetFloat(MaterialProperties.EnvironmentReflections, environment);
        MeshRenderer renderer = Renderer(material);
        renderer.UseLightProbes = lightProbes;
        renderer.UseReflectionProbes = reflectionProbes;
        world.Lighting.ReflectionIntensity = intensity;

        LitSurface surface = LitSurface.Of(material, renderer, world.Lighting);

        Assert.False(string.IsNullOrEmpty(situation));
        // Exact float comparison holds because each expected value is 0, 1 or the scene intensity
        // unchanged.
        Assert.Equal((specular, reflection), (surface.Specular, surface.Reflection));
        Assert.Equal(lightProbes ? LitSurface.SkyAmbientGain : 0f, surface.AmbientGradient);
    }

    [Fact]
    public void Unset_properties_take_the_shaders_defaults()
    {
        var material = new Material(shaders.Find(ShaderLibrary.Lit)!);

        LitSurface surface = LitSurface.Of(material, Renderer(material), world.Lighting);

        // Comparing the whole value pins the defaults of renderer and scene as well: Reflection is
        // 1 only with reflection probes on and full scene intensity, and the gradient is there
        // only with light probes on.
        Assert.Equal(new LitSurface(Metallic: 0f, Roughness: 1f, Specular: 1f, Reflection: 1f, AmbientGradient: LitSurface.SkyAmbientGain,
            ReceivesShadows: true, NormalScale: 1f, OcclusionStrength: 1f, Emission: Rgba.Black, Sheen: Rgba.Black, SheenRoughness: 0f), surface);
    }

    [Fact]
    public void A_shader_without_emission_glows_not_although_unset_colours_are_white()
    {
        var material = new Material(new Shader("Legacy Shaders/Diffuse", [MaterialProperties.Color]));

        // The unset colour reads as white, so Of cannot take it at face value: a shader that does
        // not declare emission has to give black, or the surface would glow white.
        Assert.Equal(Rgba.White, material.GetColor(MaterialProperties.EmissionColor));
        Assert.Equal(Rgba.Black, LitSurface.Of(material, Renderer(material), world.Lighting).Emission);
    }

    [Fact]
    public void A_renderers_own_copy_keeps_render_mode_sides_and_textures()
    {
        var texture = new Texture(1, 1, new byte[4]);
        var shared = new Material(shaders.Find(ShaderLibrary.Lit)!) { RenderMode = MaterialRenderMode.Transparent, DoubleSided = true };
        shared.SetTexture(MaterialProperties.BumpMap, texture);
        MeshRenderer renderer = Renderer(shared);

        // Reading Materials gives the renderer a copy of its own, so the write below must not show
        // in the shared material.
        Material copy = renderer.Materials[0];
        copy.SetFloat(MaterialProperties.Glossiness, 0.9f);

        Assert.NotSame(shared, copy);
        Assert.Equal((MaterialRenderMode.Transparent, true, texture), (copy.RenderMode, copy.DoubleSided, copy.GetTexture(MaterialProperties.BumpMap)));
        Assert.Equal(0f, shared.GetFloat(MaterialProperties.Glossiness));
    }

    private MeshRenderer Renderer(Material material) =>
        world.CreateNode("part").AddComponent(new MeshRenderer(Primitives.UnitCube) { SharedMaterials = [material] });
}
