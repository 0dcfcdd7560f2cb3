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
/// wind clockwise there, which OpenGL counts as back faces: the 3D pass culls the other side.
/// The interface canvases are drawn over the 3D view.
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
    private readonly Texture2D whiteTexture;
    private readonly InterfaceRenderer interfaceRenderer;
    private SceneCamera? camera;
    private long frame;

    public SceneRenderer()
    {
        whiteTexture = programs.Lit.Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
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

        SetLights(world.Lighting);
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

        foreach (MeshRenderer renderer in renderers)
        {
            DrawRenderer(renderer);
        }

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
        Matrix4x4 lightViewProjection = shadowMap.Begin(new Vector3(center.X, center.Y, -center.Z), radius, new Vector3(direction.X, direction.Y, -direction.Z));
        foreach (MeshRenderer renderer in renderers)
        {
            if (renderer.CastShadows)
            {
                foreach (GpuMeshChunk chunk in meshes.Get(renderer.Mesh, frame))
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

    private void SetLights(SceneLighting lighting)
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
        programs.SetLights(new Vector3(ambient.R * a, ambient.G * a, ambient.B * a), directions[..count], colors[..count]);
    }

    private static void AddLight(SceneLight light, ref int count, Span<Vector3> directions, Span<Vector3> colors)
    {
        Float3 d = light.Direction;
        directions[count] = new Vector3(d.X, d.Y, -d.Z);
        colors[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        count++;
    }

    private void DrawRenderer(MeshRenderer renderer)
    {
        SceneMaterial[] materials = renderer.SharedMaterials;
        if (materials.Length == 0)
        {
            return;
        }

        Matrix4x4 transform = ToGl(renderer.Node.WorldMatrix);

        foreach (GpuMeshChunk chunk in meshes.Get(renderer.Mesh, frame))
        {
            SceneMaterial material = materials[System.Math.Min(chunk.SubMeshIndex, materials.Length - 1)];
            ShaderPrograms.Program program = programs.For(material.Shader.Name);
            MaterialMap* albedo = &program.Material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Color = ToColor(material.Color);
            albedo->Texture = material.MainTexture is { } texture ? textures.Get(texture, frame) : whiteTexture;
            Raylib_cs.Raylib.DrawMesh(chunk.Mesh, program.Material, transform);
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
        Float3 position = cameraNode.Position;
        Float3 forward = cameraNode.Forward;
        Float3 up = cameraNode.Up;
        var eye = new Vector3(position.X, position.Y, -position.Z);
        var target = eye + new Vector3(forward.X, forward.Y, -forward.Z);
        return Raymath.MatrixLookAt(eye, target, new Vector3(up.X, up.Y, -up.Z));
    }

    private static RlColor ToColor(Rgba c) => new(
        (byte)System.Math.Clamp(c.R * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.G * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.B * 255f + 0.5f, 0f, 255f),
        (byte)System.Math.Clamp(c.A * 255f + 0.5f, 0f, 255f));
}
