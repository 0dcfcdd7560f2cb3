using System.Numerics;
using SharpGLTF.Schema2;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>A box 0.8 m on each side in one material, with or without a sheen layer.</summary>
internal static class LayeredBoxModel
{
    public static readonly Vector4 BaseColor = new(0.35f, 0.12f, 0.2f, 1f);

    public static byte[] Plain() => Write(_ => { });

    /// <summary>Velvet: the base colour under a pink sheen.</summary>
    public static byte[] Velvet() => Write(material =>
    {
        material.InitializePBRMetallicRoughness("Sheen");
        MaterialChannel sheen = material.FindChannel("SheenColor")!.Value;
        sheen.Color = new Vector4(1f, 0.55f, 0.8f, 1f);
        material.FindChannel("SheenRoughness")!.Value.SetFactor("RoughnessFactor", 0.5f);
    });

    private static byte[] Write(Action<SharpGLTF.Schema2.Material> layer)
    {
        ModelRoot model = new GlbWriter().Box("fabric", BaseColor, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f)).ToModel("Box");
        SharpGLTF.Schema2.Material material = model.LogicalMaterials[0];
        layer(material);
        // Starting a layer resets the core channels: set them after it.
        MaterialChannel baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = BaseColor;
        MaterialChannel metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
        metallicRoughness.SetFactor("MetallicFactor", 0f);
        metallicRoughness.SetFactor("RoughnessFactor", 0.85f);
        return model.WriteGLB().ToArray();
    }
}
