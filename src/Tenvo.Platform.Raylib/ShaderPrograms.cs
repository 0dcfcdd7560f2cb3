using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;
using RlShader = Raylib_cs.Shader;

namespace Tenvo.Platform.Raylib;

/// <summary>What a lit draw needs of the lit shader; each set of them is a program of its own.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    BaseColorMap = 1,
    MetallicRoughnessMap = 2,
    NormalMap = 4,
    OcclusionMap = 8,
    EmissionMap = 16,
    Specular = 32,
    Reflection = 64,

    /// <summary>Cuts out where the colour is too transparent. Only cut-outs get it: a program that may discard loses the early depth test, and so shades hidden pixels too.</summary>
    AlphaCutout = 128,

    /// <summary>
    /// Leaves out what the camera's cutaway cuts. Only the parts of the renderers that take it
    /// that it may cut get it: llvmpipe runs a program that may discard about a fifth slower.
    /// </summary>
    Cutaway = 256,

    /// <summary>Draws the camera's plan instead of lighting (<see cref="PlanShading"/>): only the base colour map, the vertex colours and the cut-out rule still count.</summary>
    Plan = 512,

    /// <summary>Multiplies the vertices' colours into the base colour; only meshes that have them get it.</summary>
    VertexColor = 1024,

    // Each map that reads the mesh's second set of texture coordinates; only meshes that carry one get these.
    BaseColorUv2 = 2048,
    MetallicRoughnessUv2 = 4096,
    NormalUv2 = 8192,
    OcclusionUv2 = 16384,
    EmissionUv2 = 32768,

    /// <summary>Adds a rim of the sheen colour toward the outline, as velvet shows.</summary>
    Sheen = 65536,
}

/// <summary>
/// The GPU programs behind the shader library's names. The lit shader is compiled once for each
/// set of features a draw uses (on first use): llvmpipe runs both sides of a branch on a uniform
/// flag, so a matte, untextured floor would otherwise pay for every texture and highlight it
/// skips. So too a second set of texture coordinates and vertex colours: only the meshes that
/// have them pass them from vertex to pixel. The unlit shader takes only those two of the
/// features. A program's uniforms are set while it is in use (see <see cref="MeshDrawing"/>).
/// </summary>
internal sealed unsafe class ShaderPrograms : IDisposable
{
    public const int MaxLights = 2;

    // Vertex attribute locations: raylib binds the attribute names to these when it links a program.
    public const uint PositionAttribute = 0;
    public const uint TexCoordAttribute = 1;
    public const uint NormalAttribute = 2;
    public const uint ColorAttribute = 3;
    public const uint TexCoord2Attribute = 5;

    /// <summary>The features the unlit programs take.</summary>
    public const LitFeatures UnlitFeatures = LitFeatures.VertexColor | LitFeatures.BaseColorUv2;

    // Texture units of the lit programs, as raylib's material map slots number them.
    public const int BaseColorSlot = (int)MaterialMapIndex.Albedo;
    public const int MetallicRoughnessSlot = (int)MaterialMapIndex.Metalness;
    public const int NormalSlot = (int)MaterialMapIndex.Normal;
    public const int OcclusionSlot = (int)MaterialMapIndex.Occlusion;
    public const int EmissionSlot = (int)MaterialMapIndex.Emission;
    public const int ShadowSlot = (int)MaterialMapIndex.Brdf;

    // The attributes only some meshes have, passed on to the pixels, each where the defines ask for it.
    private const string VertexExtras = """
        #ifdef SECOND_UV
        in vec2 vertexTexCoord2;
        out vec2 fragTexCoord2;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 vertexColor;
        out vec4 fragColor;
        #endif
        void PassExtras()
        {
        #ifdef SECOND_UV
            fragTexCoord2 = vertexTexCoord2;
        #endif
        #ifdef VERTEX_COLOR
            fragColor = vertexColor;
        #endif
        }

        """;

    private const string FragmentExtras = """
        #ifdef SECOND_UV
        in vec2 fragTexCoord2;
        #endif
        #ifdef VERTEX_COLOR
        in vec4 fragColor;
        #endif

        """;

    private const string VertexSource = """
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
            PassExtras();
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitVertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProjection;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragLightPosition;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord;
            PassExtras();
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = world.xyz;
            fragLightPosition = lightViewProjection * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Metallic-roughness shading: Lambert diffuse and GGX specular from up to two directional
    // lights, the first (the sun) dimmed where the shadow map sees something nearer to it,
    // softened over nine samples. Ambient light comes from a sky-to-ground gradient around the
    // flat ambient colour; its reflection, blurred by roughness and weighted by an analytic fit
    // of the split-sum environment term, keeps metals from going black. Light colours carry the
    // factor pi, so the diffuse term is colour times light. Colour textures are sRGB, data
    // textures linear. The lights sum past 1 on a sunlit face, so a soft exposure curve maps
    // light to the display without burning to white; it gives display values directly, the
    // look the scenes' plain colours were chosen under.
    private const string LitFragmentSource = """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragLightPosition;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D occlusionMap;
        uniform sampler2D emissionMap;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 ambientLight;
        uniform vec3 cameraPosition;
        uniform int lightCount;
        uniform vec3 lightDirections[2];
        uniform vec3 lightColors[2];
        uniform int shadowsEnabled;
        uniform float shadowTexel;
        uniform vec4 surface;
        uniform vec3 detail;
        uniform vec3 emission;
        uniform vec4 sheen;
        uniform vec2 alphaRule;
        uniform vec4 cutaway;
        uniform vec3 cutawayCentre;
        uniform vec3 cutawayEye;
        out vec4 finalColor;
        float SunVisibility(vec3 normal)
        {
            vec3 p = fragLightPosition.xyz / fragLightPosition.w * 0.5 + 0.5;
            if (shadowsEnabled == 0 || p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0)
            {
                return 1.0;
            }
            // Slope-scaled: a face turned from the light by an angle a gains tan(a) texels of depth
            // a texel, and the filter's farthest read lies 1.5 texels off along each axis (its
            // reach plus the texel the point falls in), 2.12 tan(a) texels of depth away at most.
            // Half a texel more covers curved faces; faces past tan(a) = 10 get almost no sun anyway.
            float facing = clamp(dot(normal, -lightDirections[0]), 0.0, 1.0);
            float slope = min(sqrt(1.0 - facing * facing) / max(facing, 1e-4), 10.0);
            float bias = shadowTexel * (0.5 + 2.2 * slope);
            float visible = 0.0;
            for (int x = -1; x <= 1; x++)
            {
                for (int y = -1; y <= 1; y++)
                {
                    float nearest = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    visible += p.z - bias > nearest ? 0.0 : 1.0;
                }
            }
            return visible / 9.0;
        }
        #ifdef NORMAL_MAP
        // The meshes carry no tangents: the frame comes from how position and texture coordinates
        // change across the screen. Pictures run +v downwards while their normals point +Y up them.
        vec3 MappedNormal(vec3 normal)
        {
            vec3 dpx = dFdx(fragPosition);
            vec3 dpy = dFdy(fragPosition);
            vec2 duvx = dFdx(NORMAL_UV);
            vec2 duvy = dFdy(NORMAL_UV);
            vec3 acrossY = cross(dpy, normal);
            vec3 acrossX = cross(normal, dpx);
            vec3 tangent = acrossY * duvx.x + acrossX * duvy.x;
            vec3 bitangent = acrossY * duvx.y + acrossX * duvy.y;
            float scale = inversesqrt(max(max(dot(tangent, tangent), dot(bitangent, bitangent)), 1e-24));
            vec3 m = texture(texture2, NORMAL_UV).xyz * 2.0 - 1.0;
            m.xy *= detail.x;
            return normalize((tangent * m.x - bitangent * m.y) * scale + normal * m.z);
        }
        #endif
        #ifdef REFLECTION
        vec3 EnvironmentBrdf(vec3 f0, float roughness, float nv)
        {
            vec4 r = roughness * vec4(-1.0, -0.0275, -0.572, 0.022) + vec4(1.0, 0.0425, 1.04, -0.04);
            float a004 = min(r.x * r.x, exp2(-9.28 * nv)) * r.x + r.y;
            vec2 scaleBias = vec2(-1.04, 1.04) * a004 + r.zw;
            return f0 * scaleBias.x + scaleBias.y;
        }
        #endif
        void main()
        {
            vec3 unitNormal = normalize(fragNormal);
        #ifdef CUTAWAY
            // The rule is Cutaway.Hides: cutaway.xy is the horizontal direction towards the
            // camera, z the side plane's offset, w the height.
            float toCentre = dot(cutawayCentre - fragPosition, unitNormal);
            if (fragPosition.y > cutaway.w && dot(fragPosition.xz, cutaway.xy) + cutaway.z > 0.0
                && (abs(unitNormal.y) >= CUTAWAY_UPRIGHT_NORMAL_Y
                    || (abs(dot(unitNormal.xz, cutaway.xy)) >= CUTAWAY_EDGE_ON_FACING
                        && dot(cutawayEye - fragPosition, unitNormal) * toCentre < 0.0 && abs(toCentre) > CUTAWAY_MARGIN)))
            {
                discard;
            }
        #endif
            vec4 baseColor = colDiffuse;
        #ifdef BASE_COLOR_MAP
            vec4 texel = texture(texture0, BASE_COLOR_UV);
            baseColor *= vec4(pow(texel.rgb, vec3(2.2)), texel.a);
        #endif
        #ifdef VERTEX_COLOR
            baseColor *= fragColor;
        #endif
            float metallic = surface.x;
            float roughness = surface.y;
        #ifdef METALLIC_ROUGHNESS_MAP
            vec4 metalRough = texture(texture1, METALLIC_ROUGHNESS_UV);
            roughness *= metalRough.g;
            metallic *= metalRough.b;
        #endif
            // Back faces reach the shader only on double-sided materials; the scene's front faces
            // wind clockwise on screen, which OpenGL calls back-facing.
            vec3 geometric = gl_FrontFacing ? -unitNormal : unitNormal;
        #ifdef NORMAL_MAP
            vec3 normal = MappedNormal(geometric);
        #else
            vec3 normal = geometric;
        #endif
        #ifdef OCCLUSION_MAP
            float occlusion = 1.0 + detail.y * (texture(occlusionMap, OCCLUSION_UV).r - 1.0);
        #else
            float occlusion = 1.0;
        #endif
            vec3 diffuseColor = baseColor.rgb * (1.0 - metallic);
            vec3 f0 = mix(vec3(0.04), baseColor.rgb, metallic);
            vec3 view = normalize(cameraPosition - fragPosition);
            float nv = max(dot(normal, view), 1e-4);
            float alpha = max(roughness * roughness, 0.003);
            vec3 diffuse = ambientLight * (1.0 + detail.z * normal.y) * occlusion;
            vec3 specular = vec3(0.0);
            float sun = SunVisibility(geometric);
            for (int i = 0; i < lightCount; i++)
            {
                vec3 toLight = -lightDirections[i];
                float nl = max(dot(normal, toLight), 0.0);
                vec3 incoming = lightColors[i] * (nl * (i == 0 ? sun : 1.0));
                diffuse += incoming;
        #ifdef SPECULAR
                vec3 halfway = normalize(toLight + view);
                float nh = max(dot(normal, halfway), 0.0);
                float a2 = alpha * alpha;
                float d = nh * nh * (a2 - 1.0) + 1.0;
                float visibility = 0.5 / (nl * (nv * (1.0 - alpha) + alpha) + nv * (nl * (1.0 - alpha) + alpha) + 1e-5);
                float grazing = 1.0 - max(dot(view, halfway), 0.0);
                float grazing2 = grazing * grazing;
                vec3 fresnel = f0 + (1.0 - f0) * (grazing2 * grazing2 * grazing);
                specular += incoming * fresnel * (a2 / (d * d) * visibility);
        #endif
            }
            vec3 color = diffuseColor * diffuse + specular * surface.z;
        #ifdef SHEEN
            // Velvet's fibres catch the light where the surface turns away: a rim of the sheen
            // colour, lit as the diffuse part is, spreading inward as the sheen gets rougher.
            color += sheen.rgb * (pow(1.0 - nv, mix(4.0, 1.5, sheen.w)) * diffuse);
        #endif
        #ifdef REFLECTION
            vec3 reflected = reflect(-view, normal);
            float spread = max(roughness * roughness, 0.05);
            vec3 surroundings = ambientLight * (1.0 + detail.z * clamp(reflected.y / spread, -1.0, 1.0));
            color += surroundings * EnvironmentBrdf(f0, roughness, nv) * (surface.w * occlusion);
        #endif
            vec3 glow = emission;
        #ifdef EMISSION_MAP
            glow *= pow(texture(emissionMap, EMISSION_UV).rgb, vec3(2.2));
        #endif
            color += glow;
        #ifdef ALPHA_CUTOUT
            if (baseColor.a < alphaRule.x)
            {
                discard;
            }
        #endif
            finalColor = vec4(vec3(1.0) - exp(-1.6 * color), max(baseColor.a, alphaRule.y));
        }
        """;

    // The plan's rule is PlanShading.Shade: plan.x the height walls start at, plan.y how far the
    // floor's own colour blends toward the plan's. Colours are display values, as the plan's are.
    private const string PlanFragmentSource = """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragLightPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 alphaRule;
        uniform vec2 plan;
        uniform vec3 planWall;
        uniform vec3 planFloor;
        out vec4 finalColor;
        void main()
        {
            vec4 own = colDiffuse;
        #ifdef BASE_COLOR_MAP
            own *= texture(texture0, BASE_COLOR_UV);
        #endif
        #ifdef VERTEX_COLOR
            own *= fragColor;
        #endif
        #ifdef ALPHA_CUTOUT
            if (own.a < alphaRule.x)
            {
                discard;
            }
        #endif
            vec3 color = fragPosition.y > plan.x ? planWall : mix(own.rgb, planFloor, plan.y);
            finalColor = vec4(color, max(own.a, alphaRule.y));
        }
        """;

    private const string UnlitFragmentSource = """
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 alphaRule;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, BASE_COLOR_UV) * colDiffuse;
        #ifdef VERTEX_COLOR
            color *= fragColor;
        #endif
            if (color.a < alphaRule.x)
            {
                discard;
            }
            finalColor = vec4(color.rgb, max(color.a, alphaRule.y));
        }
        """;

    private static readonly (LitFeatures Feature, string Name)[] FeatureDefines =
    [
        (LitFeatures.BaseColorMap, "BASE_COLOR_MAP"),
        (LitFeatures.MetallicRoughnessMap, "METALLIC_ROUGHNESS_MAP"),
        (LitFeatures.NormalMap, "NORMAL_MAP"),
        (LitFeatures.OcclusionMap, "OCCLUSION_MAP"),
        (LitFeatures.EmissionMap, "EMISSION_MAP"),
        (LitFeatures.Specular, "SPECULAR"),
        (LitFeatures.Reflection, "REFLECTION"),
        (LitFeatures.AlphaCutout, "ALPHA_CUTOUT"),
        (LitFeatures.Cutaway, "CUTAWAY"),
        (LitFeatures.VertexColor, "VERTEX_COLOR"),
        (LitFeatures.Sheen, "SHEEN"),
    ];

    /// <summary>Each map's texture coordinates, in the source by its name: the second set's where the feature says, the first's otherwise.</summary>
    private static readonly (LitFeatures SecondSet, string Name)[] MapUvDefines =
    [
        (LitFeatures.BaseColorUv2, "BASE_COLOR_UV"),
        (LitFeatures.MetallicRoughnessUv2, "METALLIC_ROUGHNESS_UV"),
        (LitFeatures.NormalUv2, "NORMAL_UV"),
        (LitFeatures.OcclusionUv2, "OCCLUSION_UV"),
        (LitFeatures.EmissionUv2, "EMISSION_UV"),
    ];

    private const LitFeatures AnySecondUv = LitFeatures.BaseColorUv2 | LitFeatures.MetallicRoughnessUv2 | LitFeatures.NormalUv2 | LitFeatures.OcclusionUv2
        | LitFeatures.EmissionUv2;

    private readonly Dictionary<LitFeatures, Program> litPrograms = [];
    private readonly Dictionary<LitFeatures, Program> unlitPrograms = [];
    private readonly Vector3[] lightDirections = new Vector3[MaxLights];
    private readonly Vector3[] lightColors = new Vector3[MaxLights];
    private Vector3 ambient;
    private Vector3 cameraPosition;
    private int lightCount;
    private bool shadowsAvailable;
    private Matrix4x4 lightViewProjection;
    private float shadowTexel;
    private Vector4 cutaway;
    private Vector3 cutawayCentre;
    private Vector3 cutawayEye;
    private Vector2 plan;
    private Vector3 planWall;
    private Vector3 planFloor;
    private int frameVersion;

    public ShaderPrograms()
    {
        unlitPrograms[LitFeatures.None] = LoadUnlit(LitFeatures.None);
    }

    /// <summary>raylib's 1 x 1 white texture.</summary>
    public static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>
    /// The unlit program for a shader name with these of the <see cref="UnlitFeatures"/>, compiled on
    /// first use; null for the lit shader and for names it does not know, which draw lit.
    /// </summary>
    public Program? UnlitFor(string shaderName, LitFeatures features)
    {
        if (shaderName is not (ShaderLibrary.UnlitColor or ShaderLibrary.UnlitTexture or ShaderLibrary.Sprite or ShaderLibrary.Ui))
        {
            return null;
        }

        features &= UnlitFeatures;
        if (!unlitPrograms.TryGetValue(features, out Program? program))
        {
            program = LoadUnlit(features);
            unlitPrograms[features] = program;
        }

        return program;
    }

    /// <summary>The lit program with these features, compiled on first use.</summary>
    public Program LitFor(LitFeatures features)
    {
        if (!litPrograms.TryGetValue(features, out Program? program))
        {
            program = LoadLit(features);
            litPrograms[features] = program;
        }

        return program;
    }

    /// <summary>The lights, ambient light and eye of this frame; true when they differ from the last frame's.</summary>
    public bool SetLights(Vector3 ambientLight, Vector3 camera, ReadOnlySpan<Vector3> directions, ReadOnlySpan<Vector3> colors)
    {
        int count = System.Math.Min(directions.Length, MaxLights);
        bool changed = ambientLight != ambient || camera != cameraPosition || count != lightCount
            || !directions[..count].SequenceEqual(lightDirections.AsSpan(0, count)) || !colors[..count].SequenceEqual(lightColors.AsSpan(0, count));
        if (changed)
        {
            ambient = ambientLight;
            cameraPosition = camera;
            lightCount = count;
            directions[..count].CopyTo(lightDirections);
            colors[..count].CopyTo(lightColors);
            frameVersion++;
        }

        return changed;
    }

    /// <summary>Tells the lit programs where the sun's shadow map lies, or that there is none; true when that changed.</summary>
    public bool SetShadows(bool available, Matrix4x4 viewProjection, float texel)
    {
        if (available == shadowsAvailable && (!available || (viewProjection == lightViewProjection && texel == shadowTexel)))
        {
            return false;
        }

        shadowsAvailable = available;
        lightViewProjection = viewProjection;
        shadowTexel = texel;
        frameVersion++;
        return true;
    }

    /// <summary>The camera's cutaway for the lit programs, in OpenGL's frame; true when it changed.</summary>
    public bool SetCutaway(Cutaway cut)
    {
        Vector3 toward = GlConversions.ToGl(cut.TowardCamera);
        var packed = cut.IsActive ? new Vector4(toward.X, toward.Z, cut.SideOffset, cut.Height) : Vector4.Zero;
        Vector3 centre = GlConversions.ToGl(cut.Centre), eye = GlConversions.ToGl(cut.Eye);
        if (packed == cutaway && centre == cutawayCentre && eye == cutawayEye)
        {
            return false;
        }

        cutaway = packed;
        cutawayCentre = centre;
        cutawayEye = eye;
        frameVersion++;
        return true;
    }

    /// <summary>The camera's plan for the plan programs; true when it changed.</summary>
    public bool SetPlan(PlanShading? shading)
    {
        PlanShading p = shading ?? default;
        var values = new Vector2(p.WallFrom, p.FloorBlend);
        Vector3 wall = new(p.WallColor.R, p.WallColor.G, p.WallColor.B), floor = new(p.FloorColor.R, p.FloorColor.G, p.FloorColor.B);
        if (values == plan && wall == planWall && floor == planFloor)
        {
            return false;
        }

        plan = values;
        planWall = wall;
        planFloor = floor;
        frameVersion++;
        return true;
    }

    /// <summary>Sends the frame's lights and shadow (or plan) to a program that is in use, unless it holds them already.</summary>
    public void PrepareFrame(Program program)
    {
        if (program.FrameVersion == frameVersion)
        {
            return;
        }

        if (program.PlanLocation >= 0)
        {
            Vector2 values = plan;
            Rlgl.SetUniform(program.PlanLocation, &values, (int)ShaderUniformDataType.Vec2, 1);
            SetVector(program.PlanWallLocation, planWall);
            SetVector(program.PlanFloorLocation, planFloor);
            program.FrameVersion = frameVersion;
            return;
        }

        if (program.AmbientLocation < 0)
        {
            return;
        }

        SetVector(program.AmbientLocation, ambient);
        SetVector(program.CameraPositionLocation, cameraPosition);
        int count = lightCount;
        Rlgl.SetUniform(program.LightCountLocation, &count, (int)ShaderUniformDataType.Int, 1);
        for (int i = 0; i < lightCount; i++)
        {
            SetVector(program.LightDirectionLocations[i], lightDirections[i]);
            SetVector(program.LightColorLocations[i], lightColors[i]);
        }

        if (shadowsAvailable)
        {
            Rlgl.SetUniformMatrix(program.LightViewProjectionLocation, lightViewProjection);
            float texel = shadowTexel;
            Rlgl.SetUniform(program.ShadowTexelLocation, &texel, (int)ShaderUniformDataType.Float, 1);
        }

        if (program.CutawayLocation >= 0)
        {
            Vector4 cut = cutaway;
            Rlgl.SetUniform(program.CutawayLocation, &cut, (int)ShaderUniformDataType.Vec4, 1);
            SetVector(program.CutawayCentreLocation, cutawayCentre);
            SetVector(program.CutawayEyeLocation, cutawayEye);
        }

        program.FrameVersion = frameVersion;
    }

    /// <summary>The lit surface of a draw, for the lit program in use.</summary>
    public void SetSurface(Program program, in LitSurface surface)
    {
        var values = new Vector4(surface.Metallic, surface.Roughness, surface.Specular, surface.Reflection);
        Rlgl.SetUniform(program.SurfaceLocation, &values, (int)ShaderUniformDataType.Vec4, 1);
        SetVector(program.DetailLocation, new Vector3(surface.NormalScale, surface.OcclusionStrength, surface.AmbientGradient));
        SetVector(program.EmissionLocation, new Vector3(surface.Emission.R, surface.Emission.G, surface.Emission.B));
        if (program.SheenLocation >= 0)
        {
            var sheen = new Vector4(surface.Sheen.R, surface.Sheen.G, surface.Sheen.B, surface.SheenRoughness);
            Rlgl.SetUniform(program.SheenLocation, &sheen, (int)ShaderUniformDataType.Vec4, 1);
        }

        int shadows = shadowsAvailable && surface.ReceivesShadows ? 1 : 0;
        Rlgl.SetUniform(program.ShadowsEnabledLocation, &shadows, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// How the program in use treats coverage: pixels below the cutoff are dropped and coverage is
    /// raised to at least the floor (1 for opaque surfaces).
    /// </summary>
    public static void SetAlphaRule(Program program, (float Cutoff, float Floor) rule)
    {
        var values = new Vector2(rule.Cutoff, rule.Floor);
        Rlgl.SetUniform(program.AlphaRuleLocation, &values, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Dispose()
    {
        foreach (Program program in litPrograms.Values.Concat(unlitPrograms.Values))
        {
            Raylib_cs.Raylib.UnloadShader(program.Shader);
        }

        litPrograms.Clear();
        unlitPrograms.Clear();
    }

    private static void SetVector(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    /// <summary>The version line and the defines of a program with these features, which its vertex and fragment sources both begin with.</summary>
    private static string Header(LitFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        defines.Append(CultureInfo.InvariantCulture, $"#define CUTAWAY_UPRIGHT_NORMAL_Y {Cutaway.UprightNormalY:0.0###}\n");
        defines.Append(CultureInfo.InvariantCulture, $"#define CUTAWAY_EDGE_ON_FACING {Cutaway.EdgeOnFacing:0.0###}\n");
        defines.Append(CultureInfo.InvariantCulture, $"#define CUTAWAY_MARGIN {Cutaway.MarginMeters:0.0###}\n");
        foreach ((LitFeatures feature, string name) in FeatureDefines)
        {
            if (features.HasFlag(feature))
            {
                defines.Append("#define ").Append(name).Append('\n');
            }
        }

        if ((features & AnySecondUv) != 0)
        {
            defines.Append("#define SECOND_UV\n");
        }

        foreach ((LitFeatures secondSet, string name) in MapUvDefines)
        {
            defines.Append("#define ").Append(name).Append(features.HasFlag(secondSet) ? " fragTexCoord2\n" : " fragTexCoord\n");
        }

        return defines.ToString();
    }

    private static RlShader Compile(LitFeatures features, string vertexSource, string fragmentSource)
    {
        string header = Header(features);
        return Compile(header + VertexExtras + vertexSource, header + FragmentExtras + fragmentSource);
    }

    private Program LoadUnlit(LitFeatures features) => new(Compile(features, VertexSource, UnlitFragmentSource));

    private Program LoadLit(LitFeatures features)
    {
        if (features.HasFlag(LitFeatures.Plan))
        {
            return LoadPlan(features);
        }

        RlShader shader = Compile(features, LitVertexSource, LitFragmentSource);
        // raylib finds texture0 to texture2 itself; the further slots are told where their samplers are.
        shader.Locs[(int)ShaderLocationIndex.MapOcclusion] = Raylib_cs.Raylib.GetShaderLocation(shader, "occlusionMap");
        shader.Locs[(int)ShaderLocationIndex.MapEmission] = Raylib_cs.Raylib.GetShaderLocation(shader, "emissionMap");
        shader.Locs[(int)ShaderLocationIndex.MapBrdf] = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowMap");
        var program = new Program(shader)
        {
            AmbientLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "ambientLight"),
            CameraPositionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "cameraPosition"),
            LightViewProjectionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightViewProjection"),
            ShadowsEnabledLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowsEnabled"),
            ShadowTexelLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "shadowTexel"),
            LightCountLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "lightCount"),
            SurfaceLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "surface"),
            DetailLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "detail"),
            EmissionLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "emission"),
            SheenLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "sheen"),
            CutawayLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "cutaway"),
            CutawayCentreLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "cutawayCentre"),
            CutawayEyeLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "cutawayEye"),
            FrameVersion = frameVersion - 1,
        };
        for (int i = 0; i < MaxLights; i++)
        {
            program.LightDirectionLocations[i] = Raylib_cs.Raylib.GetShaderLocation(shader, $"lightDirections[{i}]");
            program.LightColorLocations[i] = Raylib_cs.Raylib.GetShaderLocation(shader, $"lightColors[{i}]");
        }

        return program;
    }

    private Program LoadPlan(LitFeatures features)
    {
        RlShader shader = Compile(features, LitVertexSource, PlanFragmentSource);
        return new Program(shader)
        {
            PlanLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "plan"),
            PlanWallLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "planWall"),
            PlanFloorLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "planFloor"),
            FrameVersion = frameVersion - 1,
        };
    }

    private static RlShader Compile(string vertexSource, string fragmentSource)
    {
        RlShader shader = Raylib_cs.Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!Raylib_cs.Raylib.IsShaderValid(shader))
        {
            throw new InvalidOperationException("The renderer's shaders did not compile on this OpenGL driver.");
        }

        return shader;
    }

    internal sealed class Program
    {
        public Program(RlShader shader)
        {
            Shader = shader;
            AlphaRuleLocation = Raylib_cs.Raylib.GetShaderLocation(shader, "alphaRule");
            MvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            ModelLocation = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
            NormalMatrixLocation = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
            ColorLocation = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        }

        public RlShader Shader { get; }

        public int MvpLocation { get; }

        public int ModelLocation { get; }

        public int NormalMatrixLocation { get; }

        public int ColorLocation { get; }

        public int AlphaRuleLocation { get; }

        public int AmbientLocation { get; init; } = -1;

        public int CameraPositionLocation { get; init; } = -1;

        public int LightViewProjectionLocation { get; init; } = -1;

        public int ShadowsEnabledLocation { get; init; } = -1;

        public int ShadowTexelLocation { get; init; } = -1;

        public int LightCountLocation { get; init; } = -1;

        public int SurfaceLocation { get; init; } = -1;

        public int DetailLocation { get; init; } = -1;

        public int EmissionLocation { get; init; } = -1;

        public int SheenLocation { get; init; } = -1;

        public int CutawayLocation { get; init; } = -1;

        public int CutawayCentreLocation { get; init; } = -1;

        public int CutawayEyeLocation { get; init; } = -1;

        public int PlanLocation { get; init; } = -1;

        public int PlanWallLocation { get; init; } = -1;

        public int PlanFloorLocation { get; init; } = -1;

        public int[] LightDirectionLocations { get; } = new int[MaxLights];

        public int[] LightColorLocations { get; } = new int[MaxLights];

        /// <summary>Whether each texture unit has been tied to the sampler of its slot (done once, in use).</summary>
        public bool SamplersSet { get; set; }

        /// <summary>Which frame's lights and shadow the program holds.</summary>
        public int FrameVersion { get; set; }

        /// <summary>Which model matrices the program holds (see <see cref="MeshDrawing"/>).</summary>
        public long ModelStamp { get; set; } = -1;
    }
}
