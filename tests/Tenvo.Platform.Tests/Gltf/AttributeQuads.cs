using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;

namespace Tenvo.Platform.Tests.Gltf;

/// <summary>
/// Quads built in code for the vertex attributes past a position, a normal and the first texture
/// coordinates: vertex colours stored as glTF allows them, and maps on the second set.
/// </summary>
internal static class AttributeQuads
{
    /// <summary>A 2 x 2 picture (PNG) that decodes.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEklEQVR42mP4z8DwHwyBNBgAAEnICfcD2WTxAAAAAElFTkSuQmCC");

    /// <summary>The corners of the quad facing +Z, 1 m across, counter-clockwise seen from the front.</summary>
    public static readonly Vector3[] FacingZ = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];

    /// <summary>The first set of texture coordinates at the corners.</summary>
    public static readonly Vector2[] FirstUvs = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];

    /// <summary>The second set: a quarter of the picture, as a baked glow or shadow map takes its part of a shared sheet.</summary>
    public static readonly Vector2[] SecondUvs = [new(0.25f, 0.75f), new(0.5f, 0.75f), new(0.5f, 0.5f), new(0.25f, 0.5f)];

    /// <summary>A quad (two triangles over four corners, counter-clockwise seen from where <paramref name="normal"/> points) with a material of its own, on a node named "Quad".</summary>
    public static (ModelRoot Model, MeshPrimitive Primitive, GltfMaterial Material) Quad(Vector3[] corners, Vector3 normal)
    {
        ModelRoot model = ModelRoot.CreateModel();
        Mesh mesh = model.CreateMesh("Quad");
        MeshPrimitive primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", Attribute(model, corners, AttributeFormat.Float3, 12));
        primitive.SetVertexAccessor("NORMAL", Attribute(model, [normal, normal, normal, normal], AttributeFormat.Float3, 12));
        primitive.SetVertexAccessor("TEXCOORD_0", Attribute(model, FirstUvs, AttributeFormat.Float2, 8));
        int[] indices = [0, 1, 2, 0, 2, 3];
        Accessor indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indexAccessor);
        GltfMaterial material = model.CreateMaterial("Paint");
        material.InitializePBRMetallicRoughness();
        primitive.Material = material;
        SharpGLTF.Schema2.Scene scene = model.UseScene("Scene");
        scene.CreateNode("Quad").Mesh = mesh;
        model.DefaultScene = scene;
        return (model, primitive, material);
    }

    /// <summary>The quad facing +Z with COLOR_0 as normalized unsigned bytes, RGB, each vertex padded to four bytes as glTF aligns attributes.</summary>
    public static ModelRoot WithByteRgbColors(params (byte R, byte G, byte B)[] colors)
    {
        (ModelRoot model, MeshPrimitive primitive, _) = Quad(FacingZ, Vector3.UnitZ);
        byte[] bytes = [.. colors.SelectMany(c => new[] { c.R, c.G, c.B, (byte)0 })];
        primitive.SetVertexAccessor("COLOR_0", Attribute(model, bytes, colors.Length, new AttributeFormat(DimensionType.VEC3, EncodingType.UNSIGNED_BYTE, true), 4));
        return model;
    }

    /// <summary>The quad facing +Z with COLOR_0 as normalized unsigned shorts, RGBA.</summary>
    public static ModelRoot WithShortRgbaColors(params ushort[] rgba)
    {
        (ModelRoot model, MeshPrimitive primitive, _) = Quad(FacingZ, Vector3.UnitZ);
        primitive.SetVertexAccessor("COLOR_0", Attribute(model, MemoryMarshal.AsBytes(rgba.AsSpan()).ToArray(), rgba.Length / 4, new AttributeFormat(DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, true), 8));
        return model;
    }

    /// <summary>The quad facing +Z with COLOR_0 in a form glTF does not allow: two floats a vertex.</summary>
    public static ModelRoot WithTwoComponentColors()
    {
        (ModelRoot model, MeshPrimitive primitive, _) = Quad(FacingZ, Vector3.UnitZ);
        primitive.SetVertexAccessor("COLOR_0", Attribute(model, FirstUvs, AttributeFormat.Float2, 8));
        return model;
    }

    /// <summary>The quad facing +Z with COLOR_0 as floats, RGBA.</summary>
    public static ModelRoot WithFloatRgbaColors(params Vector4[] colors)
    {
        (ModelRoot model, MeshPrimitive primitive, _) = Quad(FacingZ, Vector3.UnitZ);
        primitive.SetVertexAccessor("COLOR_0", Attribute(model, colors, AttributeFormat.Float4, 16));
        return model;
    }

    /// <summary>A quad with COLOR_0 of one colour at every corner, as floats, RGB.</summary>
    public static ModelRoot WithFloatRgbColor(Vector3[] corners, Vector3 normal, Vector3 color)
    {
        (ModelRoot model, MeshPrimitive primitive, _) = Quad(corners, normal);
        primitive.SetVertexAccessor("COLOR_0", Attribute(model, [color, color, color, color], AttributeFormat.Float3, 12));
        return model;
    }

    /// <summary>
    /// The quad facing +Z, its base colour map on the first set and an emissive map (factor
    /// <paramref name="glow"/>) on <paramref name="emissiveSet"/>; it carries TEXCOORD_1.
    /// </summary>
    public static ModelRoot WithEmissiveMapOn(int emissiveSet, Vector3 glow)
    {
        (ModelRoot model, MeshPrimitive primitive, GltfMaterial material) = Quad(FacingZ, Vector3.UnitZ);
        primitive.SetVertexAccessor("TEXCOORD_1", Attribute(model, SecondUvs, AttributeFormat.Float2, 8));
        material.FindChannel("BaseColor")!.Value.SetTexture(0, Picture(model));
        MaterialChannel emissive = material.FindChannel("Emissive")!.Value;
        emissive.SetTexture(emissiveSet, Picture(model));
        emissive.Color = new Vector4(glow, 1f);
        return model;
    }

    private static Image Picture(ModelRoot model)
    {
        Image image = model.CreateImage();
        image.Content = new MemoryImage(Png);
        return image;
    }

    private static Accessor Attribute<T>(ModelRoot model, T[] values, AttributeFormat format, int stride)
        where T : unmanaged =>
        Attribute(model, MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), values.Length, format, stride);

    private static Accessor Attribute(ModelRoot model, byte[] bytes, int count, AttributeFormat format, int stride)
    {
        Accessor accessor = model.CreateAccessor();
        // The library's vertex writer refuses three bytes a vertex, which glTF allows padded to four.
        accessor.SetData(model.UseBufferView(bytes, 0, null, stride, BufferMode.ARRAY_BUFFER), 0, count, format);
        accessor.UpdateBounds();
        return accessor;
    }
}
