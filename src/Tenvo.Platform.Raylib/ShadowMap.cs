using System.Numerics;
using Raylib_cs;
using RlShader = Raylib_cs.Shader;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// The main light's depth, seen from the light along its direction with an orthographic view
/// around the shadow casters; the lit shader compares against it.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Resolution = 2048;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    private readonly RenderTexture2D target;

    public ShadowMap()
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            throw new InvalidOperationException("The shadow map's framebuffer is not complete on this OpenGL driver.");
        }

        var depthTexture = new Texture2D { Id = depth, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        target = new RenderTexture2D { Id = framebuffer, Texture = depthTexture with { Id = 0 }, Depth = depthTexture };
        Material = Raylib_cs.Raylib.LoadMaterialDefault();
        RlShader shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The shadow map's shader did not compile on this OpenGL driver.");
        }

        Material = Material with { Shader = shader };
    }

    /// <summary>The depth-only material the casters are drawn with.</summary>
    public Raylib_cs.Material Material { get; }

    public Texture2D Depth => target.Depth;

    /// <summary>
    /// Starts drawing the casters into the map, seen from a light shining along
    /// <paramref name="direction"/> onto a sphere around <paramref name="center"/>; answers the
    /// light's view-projection for the lit shader.
    /// </summary>
    public Matrix4x4 Begin(Vector3 center, float radius, Vector3 direction)
    {
        Vector3 dir = Vector3.Normalize(direction);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 view = Raymath.MatrixLookAt(center - dir * (radius + 1f), center, up);
        Matrix4x4 projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.05, 2f * radius + 2f);

        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(Color.White);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        return Raymath.MatrixMultiply(view, projection);
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Material.Shader);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }
}
