using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>
/// An upright, double-sided panel 1 m tall and 1.2 m long along Z, standing on its lower edge:
/// the shape of a lattice screen or a glass pane, with the material the caller gives it.
/// </summary>
internal static class UprightPanelModel
{
    public const float HeightMeters = 1f;
    public const float LengthMeters = 1.2f;

    // 8 x 8 grey pixels: the four columns of u < 0.5 clear, the other four opaque.
    private static readonly byte[] HalfClearPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAgAAAAICAYAAADED76LAAAAFUlEQVR42mM4ceIEAxr+j4wZRoYCAOocteEam9IEAAAAAElFTkSuQmCC");

    /// <summary>A cut-out panel whose -Z half (u below 0.5) is clear.</summary>
    public static byte[] HalfClearLattice() => Write(material =>
    {
        material.Alpha = AlphaMode.MASK;
        material.AlphaCutoff = 0.5f;
        Image image = material.LogicalParent.CreateImage();
        image.Content = new MemoryImage(HalfClearPng);
        material.FindChannel("BaseColor")!.Value.SetTexture(0, image, null, TextureWrapMode.CLAMP_TO_EDGE, TextureWrapMode.CLAMP_TO_EDGE,
            TextureMipMapFilter.NEAREST, TextureInterpolationFilter.NEAREST);
    });

    /// <summary>A panel of blended glass, a quarter opaque.</summary>
    public static byte[] Glass() => Write(material =>
    {
        material.Alpha = AlphaMode.BLEND;
        MaterialChannel baseColor = material.FindChannel("BaseColor")!.Value;
        baseColor.Color = new Vector4(0.8f, 0.9f, 1f, 0.25f);
    });

    /// <summary>A pane of clear glass as exporters write it: opaque, letting 90 % of the light through.</summary>
    public static byte[] TransmittingGlass() => Write(material =>
    {
        material.InitializePBRMetallicRoughness("Transmission");
        material.DoubleSided = true;
        material.FindChannel("MetallicRoughness")!.Value.SetFactor("MetallicFactor", 0f);
        material.FindChannel("Transmission")!.Value.SetFactor("TransmissionFactor", 0.9f);
    });

    private static byte[] Write(Action<SharpGLTF.Schema2.Material> finish)
    {
        ModelRoot model = ModelRoot.CreateModel();
        SharpGLTF.Schema2.Material material = model.CreateMaterial("panel");
        material.InitializePBRMetallicRoughness();
        material.DoubleSided = true;
        material.FindChannel("MetallicRoughness")!.Value.SetFactor("MetallicFactor", 0f);
        finish(material);

        float half = LengthMeters / 2f;
        MeshPrimitive primitive = model.CreateMesh("Panel").CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", GlbWriter.VectorAccessor(model, [new(0f, 0f, -half), new(0f, 0f, half), new(0f, HeightMeters, half), new(0f, HeightMeters, -half)]));
        primitive.SetVertexAccessor("NORMAL", GlbWriter.VectorAccessor(model, Enumerable.Repeat(Vector3.UnitX, 4)));
        Vector2[] uvs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];
        Accessor uvAccessor = model.CreateAccessor();
        uvAccessor.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(uvs.AsSpan()).ToArray(), 0, null, 8, BufferMode.ARRAY_BUFFER), 0, uvs.Length, AttributeFormat.Float2);
        primitive.SetVertexAccessor("TEXCOORD_0", uvAccessor);
        int[] indices = [0, 1, 2, 0, 2, 3];
        Accessor indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;

        Scene scene = model.UseScene("Scene");
        scene.CreateNode("Panel").Mesh = primitive.LogicalParent;
        model.DefaultScene = scene;
        return model.WriteGLB().ToArray();
    }
}
