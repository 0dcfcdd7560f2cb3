using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;
using RlShader = Raylib_cs.Shader;

namespace Tenvo.Platform.Raylib;

/// <summary>The GPU programs behind the shader library's names, with one raylib material each.</summary>
internal sealed unsafe class ShaderPrograms : IDisposable
{
    public const int MaxLights = 2;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragLightPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragLightPosition = lightViewProjection * matModel * vec4(vertexPosition, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Lambert lighting from up to two directional lights over a flat ambient term; the first
    // light (the sun) is dimmed where the shadow map sees something nearer to it, softened over
    // nine samples. The lights sum past 1 on a sunlit face, so a soft exposure curve keeps light
    // surfaces from burning to white.
    private const string LitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragLightPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec3 ambientLight;
        uniform int lightCount;
        uniform vec3 lightDirections[2];
        uniform vec3 lightColors[2];
        uniform int shadowsEnabled;
        uniform float shadowTexel;
        out vec4 finalColor;
        float SunVisibility(vec3 normal)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (shadowsEnabled == 0 || p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0)
            {
                return 1.0;
            }
            float bias = max(0.0025 * (1.0 - max(dot(normal, -lightDirections[0]), 0.0)), 0.0006);
            float visible = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float nearest = texture(texture1, p.xy + vec2(x, y) * shadowTexel).r;
                    visible += p.z - bias > nearest ? 0.0 : 1.0;
                }
            }
            return visible / 9.0;
        }
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 normal = normalize(fragNormal);
            vec3 light = ambientLight;
            for (int i = 0; i < lightCount; i++)
            {
                float lit = max(dot(normal, -lightDirections[i]), 0.0);
                light += lightColors[i] * lit * (i == 0 ? SunVisibility(normal) : 1.0);
            }
            finalColor = vec4(vec3(1.0) - exp(-1.6 * baseColor.rgb * light), baseColor.a);
        }
        """;

    private const string UnlitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse;
        }
        """;

    private readonly Dictionary<string, Program> programs = new(StringComparer.Ordinal);

    public ShaderPrograms()
    {
        Lit = Load(LitVertexSource, LitFragmentSource, lit: true);
        programs[ShaderLibrary.Lit] = Lit;
        Program unlit = Load(VertexSource, UnlitFragmentSource, lit: false);
        // Flat colour, textures, sprites and interface pictures all show texture times colour, unlit.
        programs[ShaderLibrary.UnlitColor] = unlit;
        programs[ShaderLibrary.UnlitTexture] = unlit;
        programs[ShaderLibrary.Sprite] = unlit;
        programs[ShaderLibrary.Ui] = unlit;
    }

    public Program Lit { get; }

    /// <summary>The program for a shader name; the lit one for names it does not know.</summary>
    public Program For(string shaderName) => programs.GetValueOrDefault(shaderName) ?? Lit;

    public void SetLights(Vector3 ambient, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        RlShader shader = Lit.Material.Shader;
        Raylib_cs.Raylib.SetShaderValue(shader, Lit.AmbientLocation, ambient, ShaderUniformDataType.Vec3);
        int count = System.Math.Min(directions.Length, MaxLights);
        Raylib_cs.Raylib.SetShaderValue(shader, Lit.LightCountLocation, count, ShaderUniformDataType.Int);
        for (int i = 0; i < count; i++)
        {
            Raylib_cs.Raylib.SetShaderValue(shader, Lit.LightDirectionLocations[i], directions[i], ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(shader, Lit.LightColorLocations[i], colors[i], ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>Hands the lit shader the sun's shadow map, or tells it there is none.</summary>
    public void SetShadows(Texture2D? depth, Matrix4x4 lightViewProjection)
    {
        RlShader shader = Lit.Material.Shader;
        Raylib_cs.Raylib.SetShaderValue(shader, Lit.ShadowsEnabledLocation, depth is null ? 0 : 1, ShaderUniformDataType.Int);
        if (depth is { } map)
        {
            Raylib_cs.Raylib.SetShaderValueMatrix(shader, Lit.LightViewProjectionLocation, lightViewProjection);
            Raylib_cs.Raylib.SetShaderValue(shader, Lit.ShadowTexelLocation, 1f / map.Width, ShaderUniformDataType.Float);
            Lit.Material.Maps[(int)MaterialMapIndex.Metalness].Texture = map;
        }
    }

    public void Dispose()
    {
        foreach (Program program in programs.Values.Distinct())
        {
            Raylib_cs.Raylib.UnloadShader(program.Material.Shader);
        }

        programs.Clear();
    }

    private static Program Load(string vertexSource, string fragmentSource, bool lit)
    {
        RlShader shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The renderer's shaders did not compile on this OpenGL driver.");
        }

        Raylib_cs.Material material = Raylib_cs.Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var program = new Program(material);
        if (lit)
        {
            program.AmbientLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientLight");
            program.LightViewProjectionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightViewProjection");
            program.ShadowsEnabledLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowsEnabled");
            program.ShadowTexelLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowTexel");
            program.LightCountLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightCount");
            for (int i = 0; i < MaxLights; i++)
            {
                program.LightDirectionLocations[i] = Raylib_cs.Raylib.GetShaderLocation(shader, $"lightDirections[{i}]");
                program.LightColorLocations[i] = Raylib_cs.Raylib.GetShaderLocation(shader, $"lightColors[{i}]");
            }
        }

        return program;
    }

    internal sealed class Program(Raylib_cs.Material material)
    {
        public Raylib_cs.Material Material { get; } = material;

        public int AmbientLocation { get; set; } = -1;

        public int LightViewProjectionLocation { get; set; } = -1;

        public int ShadowsEnabledLocation { get; set; } = -1;

        public int ShadowTexelLocation { get; set; } = -1;

        public int LightCountLocation { get; set; } = -1;

        public int[] LightDirectionLocations { get; } = new int[MaxLights];

        public int[] LightColorLocations { get; } = new int[MaxLights];
    }
}
