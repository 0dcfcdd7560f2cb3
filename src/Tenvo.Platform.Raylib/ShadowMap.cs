using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;
using RlShader = Raylib_cs.Shader;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// The main light's depth, seen from the light along its direction with an orthographic view
/// around the shadow casters; the lit shader compares against it. It keeps its picture from
/// frame to frame and may be drawn again in part: only the casters over a changed region.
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

    // Cut-outs and blended surfaces: the base colour's coverage decides, per pixel, whether it blocks the light.
    private const string CutoutVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CutoutFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 alphaRule;
        out vec4 finalColor;
        void main()
        {
            if (colDiffuse.a * texture(texture0, fragTexCoord).a < alphaRule.x)
            {
                discard;
            }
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
        Program = new ShaderPrograms.Program(Compile(VertexSource, FragmentSource));
        CutoutProgram = new ShaderPrograms.Program(Compile(CutoutVertexSource, CutoutFragmentSource));
    }

    /// <summary>The depth-only program solid casters are drawn with.</summary>
    public ShaderPrograms.Program Program { get; }

    /// <summary>
    /// The program of casters whose coverage is tested per pixel; only they get it, as a program
    /// that may discard loses the early depth test.
    /// </summary>
    public ShaderPrograms.Program CutoutProgram { get; }

    public Texture2D Depth => target.Depth;

    /// <summary>
    /// The view and projection of a light shining along <paramref name="direction"/> onto a
    /// sphere around <paramref name="center"/> (OpenGL's frame, raylib's matrices).
    /// </summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) ViewOf(Vector3 center, float radius, Vector3 direction)
    {
        Vector3 dir = Vector3.Normalize(direction);
        Vector3 up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 view = Raymath.MatrixLookAt(center - dir * (radius + 1f), center, up);
        Matrix4x4 projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.05, 2f * radius + 2f);
        return (view, projection);
    }

    /// <summary>Starts drawing casters into the map: all of it, or only <paramref name="region"/>, which is cleared first.</summary>
    public void Begin(PixelBounds? region)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        if (region is { } r)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.XMin, r.YMin, r.Width, r.Height);
        }

        Raylib_cs.Raylib.ClearBackground(Color.White);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadShader(Program.Shader);
        Raylib_cs.Raylib.UnloadShader(CutoutProgram.Shader);
        Rlgl.UnloadTexture(target.Depth.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    private static RlShader Compile(string vertexSource, string fragmentSource)
    {
        RlShader shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The shadow map's shaders did not compile on this OpenGL driver.");
        }

        return shader;
    }
}
