using Raylib_cs;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Raylib.GlConversions;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Sets up each material of the view's pass: its program, textures and uniforms, and the faces it
/// culls. The scene's front faces wind clockwise once mirrored into OpenGL's frame, which OpenGL
/// counts as back faces, so the pass culls the front ones, except for double-sided materials.
/// </summary>
internal sealed class MaterialBinder(ShaderPrograms programs, MeshDrawing drawing, GpuCache<Scene.Texture, Texture2D> textures)
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    // Whether culling is on now, so that a material that keeps it costs no GL call.
    private bool culling;
    private long frame;

    /// <summary>Starts the view's pass of this frame, culling on.</summary>
    public void Begin(long frameNumber)
    {
        frame = frameNumber;
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        culling = true;
    }

    /// <summary>Leaves culling as raylib's own drawing expects it: on, for back faces.</summary>
    public void End()
    {
        SetCulling(true);
        Rlgl.SetCullFace(CullBack);
    }

    /// <summary>
    /// Sets the material's program, textures and uniforms, and the faces it culls, for drawing the
    /// <paramref name="mesh"/> (its vertex colours, where it has them, tint it); <paramref name="cutaway"/>:
    /// the camera's cutaway may cut into what it draws; <paramref name="plan"/>: it is drawn as the camera's plan, lit or not.
    /// </summary>
    public void Use(SceneMaterial material, GpuMesh mesh, MeshRenderer renderer, SceneLighting lighting, bool cutaway, bool plan)
    {
        ShaderPrograms.Program program;
        LitFeatures cutout = material.RenderMode == MaterialRenderMode.Cutout ? LitFeatures.AlphaCutout : LitFeatures.None;
        LitFeatures colors = mesh.HasColors ? LitFeatures.VertexColor : LitFeatures.None;
        if (plan)
        {
            LitFeatures baseMap = Bind(material, mesh, MaterialProperties.MainTexture, ShaderPrograms.BaseColorSlot, LitFeatures.BaseColorMap, LitFeatures.BaseColorUv2);
            program = programs.LitFor(LitFeatures.Plan | baseMap | colors | cutout);
            drawing.Use(program);
        }
        else if (programs.UnlitFor(material.Shader.Name, colors | (mesh.HasUvs2 && material.GetTextureCoordinateSet(MaterialProperties.MainTexture) == 1 ? LitFeatures.BaseColorUv2 : LitFeatures.None)) is { } unlit)
        {
            program = unlit;
            drawing.Use(program);
            drawing.BindTexture(ShaderPrograms.BaseColorSlot, material.MainTexture is { } texture ? textures.Get(texture, frame).Id : ShaderPrograms.WhiteTexture.Id);
        }
        else
        {
            var surface = LitSurface.Of(material, renderer, lighting);
            LitFeatures cut = cutaway ? LitFeatures.Cutaway : LitFeatures.None;
            program = programs.LitFor(BindLitTextures(material, mesh) | colors | SurfaceFeatures(surface) | cutout | cut);
            drawing.Use(program);
            programs.SetSurface(program, surface);
        }

        drawing.SetColor(ToColor(material.Color));
        ShaderPrograms.SetAlphaRule(program, material.RenderMode switch
        {
            MaterialRenderMode.Opaque => (0f, 1f),
            MaterialRenderMode.Cutout => (material.GetFloat(MaterialProperties.Cutoff), 1f),
            MaterialRenderMode.Transparent => (0f, 0f),
        });
        SetCulling(!material.DoubleSided);
    }

    /// <summary>Binds the material's textures to the lit units and names the ones it has, and which of them read the second set of texture coordinates.</summary>
    private LitFeatures BindLitTextures(SceneMaterial material, GpuMesh mesh) =>
        Bind(material, mesh, MaterialProperties.MainTexture, ShaderPrograms.BaseColorSlot, LitFeatures.BaseColorMap, LitFeatures.BaseColorUv2)
        | Bind(material, mesh, MaterialProperties.MetallicGlossMap, ShaderPrograms.MetallicRoughnessSlot, LitFeatures.MetallicRoughnessMap, LitFeatures.MetallicRoughnessUv2)
        | Bind(material, mesh, MaterialProperties.BumpMap, ShaderPrograms.NormalSlot, LitFeatures.NormalMap, LitFeatures.NormalUv2)
        | Bind(material, mesh, MaterialProperties.OcclusionMap, ShaderPrograms.OcclusionSlot, LitFeatures.OcclusionMap, LitFeatures.OcclusionUv2)
        | Bind(material, mesh, MaterialProperties.EmissionMap, ShaderPrograms.EmissionSlot, LitFeatures.EmissionMap, LitFeatures.EmissionUv2);

    /// <summary>Binds a texture of the material; a map on the second set reads the first where the mesh carries no second.</summary>
    private LitFeatures Bind(SceneMaterial material, GpuMesh mesh, string property, int unit, LitFeatures feature, LitFeatures secondSet)
    {
        if (material.GetTexture(property) is not { } texture)
        {
            return LitFeatures.None;
        }

        drawing.BindTexture(unit, textures.Get(texture, frame).Id);
        return mesh.HasUvs2 && material.GetTextureCoordinateSet(property) == 1 ? feature | secondSet : feature;
    }

    private static LitFeatures SurfaceFeatures(in LitSurface surface) =>
        (surface.Specular > 0f ? LitFeatures.Specular : LitFeatures.None) | (surface.Reflection > 0f ? LitFeatures.Reflection : LitFeatures.None)
        | (surface.Sheen.R + surface.Sheen.G + surface.Sheen.B > 0f ? LitFeatures.Sheen : LitFeatures.None);

    private void SetCulling(bool on)
    {
        if (on == culling)
        {
            return;
        }

        culling = on;
        if (on)
        {
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
    }
}
