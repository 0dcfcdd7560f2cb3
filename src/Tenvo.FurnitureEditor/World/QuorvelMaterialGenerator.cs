using Tenvo.Platform.Gltf;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The importer's standard material generator, taking for each kind of material the first shader
/// the renderer offers. It says which one it took into the load's record, so every placement of
/// the model logs the choice under its own label.
/// </summary>
internal sealed class QuorvelMaterialGenerator : GltfMaterialGenerator
{
    private static readonly string[] MetallicRoughnessCandidates = ["glTF/PbrMetallicRoughness", ShaderLibrary.Lit, "Legacy Shaders/Diffuse"];
    private static readonly string[] SpecularGlossinessCandidates = ["glTF/PbrSpecularGlossiness", ShaderLibrary.Lit, "Legacy Shaders/Specular"];
    private static readonly string[] UnlitCandidates = ["glTF/Unlit", ShaderLibrary.UnlitTexture, ShaderLibrary.Sprite, ShaderLibrary.Ui];

    private readonly ModelLoadRecord record;

    public QuorvelMaterialGenerator(ShaderLibrary shaders, ModelLoadRecord record) : base(shaders)
    {
        this.record = record;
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
                record.LabelledInfo("using shader '" + candidate + "'.");
                return shader;
            }
        }

        record.LabelledWarning("no compatible runtime shader found.");
        return null;
    }
}
