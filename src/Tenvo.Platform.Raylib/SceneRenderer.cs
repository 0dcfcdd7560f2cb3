using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Float3 = Tenvo.Platform.Math.Float3;
using RlColor = Raylib_cs.Color;
using SceneCamera = Tenvo.Platform.Scene.Camera;
using SceneLight = Tenvo.Platform.Scene.Light;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Draws the scene graph's mesh renderers through its first active camera. The scene's frame
/// is left-handed (+Z forward) and OpenGL's right-handed, so everything is mirrored along Z on
/// the way to the GPU. The picture on screen stays the same, so the scene's front faces still
/// wind clockwise there, which OpenGL counts as back faces: the 3D pass culls the other side,
/// except for double-sided materials. Opaque and cut-out surfaces draw first, transparent ones
/// after them, farthest first and without writing depth. The interface canvases are drawn over
/// the 3D view.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuCache<Scene.Mesh, List<GpuMeshChunk>> meshes = GpuMeshUpload.CreateCache();
    private readonly GpuCache<Scene.Texture, Texture2D> textures = GpuTextureUpload.CreateCache();
    private readonly ShaderPrograms programs = new();
    private readonly ShadowMap shadowMap = new();
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<SceneLight> lights = [];
    private readonly RenderQueue queue = new();
    private readonly Texture2D whiteTexture;
    private readonly InterfaceRenderer interfaceRenderer;
    private SceneCamera? camera;
    private bool culling;
    private long frame;

    public SceneRenderer()
    {
        whiteTexture = programs.WhiteTexture;
        interfaceRenderer = new InterfaceRenderer(textures, whiteTexture);
    }

    public void Draw(SceneWorld world, int width, int height)
    {
        frame++;
        Collect(world);
        if (camera is null)
        {
            Raylib_cs.Raylib.ClearBackground(RlColor.Black);
            interfaceRenderer.Draw(world, height, frame);
            textures.Collect(frame);
            return;
        }

        SetLights(world.Lighting, camera.Node.Position);
        DrawShadowMap(world.Lighting);
        Raylib_cs.Raylib.ClearBackground(ToColor(camera.ClearColor));

        float aspect = height > 0 ? (float)width / height : 1f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ProjectionOf(camera, aspect));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewOf(camera.Node));
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableBackfaceCulling();
        culling = true;

        foreach (MeshRenderer renderer in renderers)
        {
            DrawRenderer(renderer, world.Lighting, transparentPass: false);
        }

        queue.Build(renderers, camera.Node.Position);
        Rlgl.DisableDepthMask();
        foreach (MeshRenderer renderer in queue.Transparent)
        {
            DrawRenderer(renderer, world.Lighting, transparentPass: true);
        }

        Rlgl.EnableDepthMask();
        SetCulling(true);
        Raylib_cs.Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        interfaceRenderer.Draw(world, height, frame);
        meshes.Collect(frame);
        textures.Collect(frame);
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        shadowMap.Dispose();
        programs.Dispose();
    }

    /// <summary>Draws the shadow casters' depth as the sun sees them, around all of them.</summary>
    private void DrawShadowMap(SceneLighting lighting)
    {
        Aabb? casters = null;
        foreach (MeshRenderer renderer in renderers)
        {
            if (renderer.CastShadows)
            {
                Aabb box = renderer.WorldBounds;
                casters = casters is { } known ? known.Encapsulate(box) : box;
            }
        }

        if (lighting.Sun is not { Shadows: not LightShadows.None } sun || !lights.Contains(sun) || casters is not { } bounds)
        {
            programs.SetShadows(null, Matrix4x4.Identity);
            return;
        }

        Float3 center = bounds.Center, direction = sun.Direction;
        float radius = MathF.Max(bounds.Size.Magnitude * 0.5f, 0.5f);
        Matrix4x4 lightViewProjection = shadowMap.Begin(ToGl(center), radius, ToGl(direction));
        foreach (MeshRenderer renderer in renderers)
        {
            if (renderer.CastShadows && meshes.TryGet(renderer.Mesh, frame, out List<GpuMeshChunk> chunks))
            {
                foreach (GpuMeshChunk chunk in chunks)
                {
                    Raylib_cs.Raylib.DrawMesh(chunk.Mesh, shadowMap.Material, ToGl(renderer.Node.WorldMatrix));
                }
            }
        }

        shadowMap.End();
        programs.SetShadows(shadowMap.Depth, lightViewProjection);
    }

    /// <summary>A scene matrix (row vectors, left-handed) as raylib's, mirrored along Z.</summary>
    private static Matrix4x4 ToGl(Matrix4x4 world)
    {
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        transform.M31 = -transform.M31;
        transform.M32 = -transform.M32;
        transform.M33 = -transform.M33;
        transform.M34 = -transform.M34;
        return transform;
    }

    private void Collect(SceneWorld world)
    {
        renderers.Clear();
        lights.Clear();
        camera = null;
        foreach (SceneNode root in world.Roots)
        {
            CollectActive(root);
        }
    }

    private void CollectActive(SceneNode node)
    {
        // An interface canvas carries no meshes, lights or cameras: its nodes are the interface pass's.
        if (!node.ActiveSelf || node.GetComponent<Ui.Canvas>() is not null)
        {
            return;
        }

        foreach (Component component in node.Components)
        {
            switch (component)
            {
                case MeshRenderer { Enabled: true } renderer:
                    renderers.Add(renderer);
                    break;
                case SceneLight light:
                    lights.Add(light);
                    break;
                case SceneCamera found when camera is null:
                    camera = found;
                    break;
            }
        }

        foreach (SceneNode child in node.Children)
        {
            CollectActive(child);
        }
    }

    private void SetLights(SceneLighting lighting, Float3 cameraPosition)
    {
        Span<Vector3> directions = stackalloc Vector3[ShaderPrograms.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[ShaderPrograms.MaxLights];
        int count = 0;
        int limit = System.Math.Min(System.Math.Max(lighting.MaxPixelLights, 0), ShaderPrograms.MaxLights);
        if (lighting.Sun is { IsDestroyed: false } sun && lights.Contains(sun) && count < limit)
        {
            AddLight(sun, ref count, directions, colors);
        }

        foreach (SceneLight light in lights)
        {
            if (count >= limit)
            {
                break;
            }

            if (light != lighting.Sun)
            {
                AddLight(light, ref count, directions, colors);
            }
        }

        Rgba ambient = lighting.AmbientColor;
        float a = lighting.AmbientIntensity;
        programs.SetLights(new Vector3(ambient.R * a, ambient.G * a, ambient.B * a), ToGl(cameraPosition), directions[..count], colors[..count]);
    }

    private static void AddLight(SceneLight light, ref int count, Span<Vector3> directions, Span<Vector3> colors)
    {
        directions[count] = ToGl(light.Direction);
        colors[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        count++;
    }

    /// <summary>Draws the renderer's opaque and cut-out parts, or its transparent ones.</summary>
    private void DrawRenderer(MeshRenderer renderer, SceneLighting lighting, bool transparentPass)
    {
        SceneMaterial[] materials = renderer.SharedMaterials;
        if (materials.Length == 0)
        {
            return;
        }

        // A mesh whose upload waits for a later frame shows from then on.
        if (!meshes.TryGet(renderer.Mesh, frame, out List<GpuMeshChunk> chunks))
        {
            return;
        }

        Matrix4x4 transform = ToGl(renderer.Node.WorldMatrix);

        foreach (GpuMeshChunk chunk in chunks)
        {
            SceneMaterial material = materials[System.Math.Min(chunk.SubMeshIndex, materials.Length - 1)];
            if ((material.RenderMode == MaterialRenderMode.Transparent) != transparentPass)
            {
                continue;
            }

            ShaderPrograms.Program program;
            if (programs.UnlitFor(material.Shader.Name) is { } unlit)
            {
                program = unlit;
                program.Material.Maps[ShaderPrograms.BaseColorSlot].Texture = material.MainTexture is { } texture ? textures.Get(texture, frame) : whiteTexture;
            }
            else
            {
                var surface = LitSurface.Of(material, renderer, lighting);
                program = programs.LitFor(SetLitTextures(material) | SurfaceFeatures(surface));
                programs.SetSurface(program, surface);
            }

            program.Material.Maps[ShaderPrograms.BaseColorSlot].Color = ToColor(material.Color);
            ShaderPrograms.SetAlphaRule(program, material.RenderMode switch
            {
                MaterialRenderMode.Opaque => (0f, 1f),
                MaterialRenderMode.Cutout => (material.GetFloat(MaterialProperties.Cutoff), 1f),
                MaterialRenderMode.Transparent => (0f, 0f),
            });
            SetCulling(!material.DoubleSided);
            Raylib_cs.Raylib.DrawMesh(chunk.Mesh, program.Material, transform);
        }
    }

    /// <summary>Puts the material's textures in the lit slots and names the ones it has; a slot without one is left unbound.</summary>
    private LitFeatures SetLitTextures(SceneMaterial material)
    {
        LitFeatures maps = LitFeatures.None;
        MaterialMap* slots = programs.LitMaps;
        slots[ShaderPrograms.BaseColorSlot].Texture = Bind(material, MaterialProperties.MainTexture, LitFeatures.BaseColorMap, ref maps);
        slots[ShaderPrograms.MetallicRoughnessSlot].Texture = Bind(material, MaterialProperties.MetallicGlossMap, LitFeatures.MetallicRoughnessMap, ref maps);
        slots[ShaderPrograms.NormalSlot].Texture = Bind(material, MaterialProperties.BumpMap, LitFeatures.NormalMap, ref maps);
        slots[ShaderPrograms.OcclusionSlot].Texture = Bind(material, MaterialProperties.OcclusionMap, LitFeatures.OcclusionMap, ref maps);
        slots[ShaderPrograms.EmissionSlot].Texture = Bind(material, MaterialProperties.EmissionMap, LitFeatures.EmissionMap, ref maps);
        return maps;
    }

    private Texture2D Bind(SceneMaterial material, string property, LitFeatures feature, ref LitFeatures maps)
    {
        if (material.GetTexture(property) is not { } texture)
        {
            return default;
        }

        maps |= feature;
        return textures.Get(texture, frame);
    }

    private static LitFeatures SurfaceFeatures(in LitSurface surface) =>
        (surface.Specular > 0f ? LitFeatures.Specular : LitFeatures.None) | (surface.Reflection > 0f ? LitFeatures.Reflection : LitFeatures.None);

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

    private static Matrix4x4 ProjectionOf(SceneCamera camera, float aspect)
    {
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize;
            double right = top * aspect;
            return Raymath.MatrixOrtho(-right, right, -top, top, camera.NearClipPlane, camera.FarClipPlane);
        }

        return Raymath.MatrixPerspective(camera.FieldOfView * (MathF.PI / 180f), aspect, camera.NearClipPlane, camera.FarClipPlane);
    }

    private static Matrix4x4 ViewOf(SceneNode cameraNode)
    {
        Vector3 eye = ToGl(cameraNode.Position);
        return Raymath.MatrixLookAt(eye, eye + ToGl(cameraNode.Forward), ToGl(cameraNode.Up));
    }

    /// <summary>A scene point or direction in OpenGL's frame, mirrored along Z.</summary>
    private static Vector3 ToGl(Float3 p) => new(p.X, p.Y, -p.Z);

    private static RlColor ToColor(Rgba c) => new(
        (byte)System.Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
