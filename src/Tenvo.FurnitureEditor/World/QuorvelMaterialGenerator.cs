using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor;

/// <summary>The importer's standard material generator, taking for each kind of material the first shader the renderer offers.</summary>
internal sealed class QuorvelMaterialGenerator : GltfMaterialGenerator
{
    private static readonly string[] MetallicRoughnessCandidates = ["glTF/PbrMetallicRoughness", ShaderLibrary.Lit, "Legacy Shaders/Diffuse"];
    private static readonly string[] SpecularGlossinessCandidates = ["glTF/PbrSpecularGlossiness", ShaderLibrary.Lit, "Legacy Shaders/Specular"];
    private static readonly string[] UnlitCandidates = ["glTF/Unlit", ShaderLibrary.UnlitTexture, ShaderLibrary.Sprite, ShaderLibrary.Ui];

    private readonly ILog log;
    private readonly string label;

    public QuorvelMaterialGenerator(ShaderLibrary shaders, ILog log, string label) : base(shaders)
    {
        this.log = log;
        this.label = label;
    }

    public override Shader? FindMetallicRoughnessShader() => FirstAvailable(MetallicRoughnessCandidates);

    public override Shader? FindSpecularGlossinessShader() => FirstAvailable(SpecularGlossinessCandidates);

    public override Shader? FindUnlitShader() => FirstAvailable(UnlitCandidates);

    private Shader? FirstAvailable(string[] candidates)
    {
        foreach (string candidate in candidates)
        {
            if (Shaders.Find(candidate) is { } shader)
            {
                log.Info("TenvoFurnitureEditor[" + label + "]: using shader '" + candidate + "'.");
                return shader;
            }
        }

        log.Warning("TenvoFurnitureEditor[" + label + "]: no compatible runtime shader found.");
        return null;
    }
}
