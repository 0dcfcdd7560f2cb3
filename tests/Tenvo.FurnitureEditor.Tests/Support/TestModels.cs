using System.Numerics;
using SharpGLTF.Schema2;
using Tenvo.SampleAssets;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Small GLB models for load tests.</summary>
public static class TestModels
{
    private static readonly Vector4 Grey = new(0.7f, 0.7f, 0.7f, 1f);

    /// <summary>One box from min to max (scene frame).</summary>
    public static byte[] Box(Vector3 min, Vector3 max) => new GlbWriter().Box("body", Grey, min, max).ToGlb("Body");

    /// <summary>A floor slab over (0, 0)-(width, depth) whose top lies at the given height, with one wall along z = 0.</summary>
    public static byte[] Floor(float width, float depth, float topY) => new GlbWriter()
        .Box("floor", Grey, new Vector3(0f, topY - 0.1f, 0f), new Vector3(width, topY, depth))
        .Box("wall", Vector4.One, new Vector3(0f, topY, -0.15f), new Vector3(width, topY + 2.7f, 0f))
        .ToGlb("Floor");

    /// <summary>
    /// A round table top: an octagon of the given radius, its corners on the axes and diagonals,
    /// on a node turned 45° about Y inside a parent turned 30°. Turned 75° in all, its corners
    /// reach radius · cos 15° along X and Z; its own square box turned so reaches radius · (cos 75° + sin 75°).
    /// </summary>
    public static byte[] TurnedOctagonTop(float radius)
    {
        ModelRoot model = new GlbWriter().Frustum(new Finish("top", Grey), new Vector3(0f, 0.7f, 0f), 0.04f, new Vector2(radius), new Vector2(radius), 8).ToModel("Table");
        Node holder = model.DefaultScene.VisualChildren.Single();
        Mesh top = holder.Mesh;
        holder.Mesh = null;
        holder.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 6f), Vector3.Zero);
        Node turned = holder.CreateNode("Top");
        turned.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), Vector3.Zero);
        turned.Mesh = top;
        return model.WriteGLB().ToArray();
    }

    /// <summary>A scene of nodes without meshes.</summary>
    public static byte[] EmptyNodes()
    {
        ModelRoot model = ModelRoot.CreateModel();
        Scene scene = model.UseScene("Scene");
        scene.CreateNode("Empty").CreateNode("AlsoEmpty");
        model.DefaultScene = scene;
        return model.WriteGLB().ToArray();
    }

    /// <summary>A unit box plus the given number of point primitives, each of which the importer reports and skips.</summary>
    public static byte[] BoxWithPointClouds(int pointClouds)
    {
        ModelRoot model = new GlbWriter().Box("body", Grey, Vector3.Zero, Vector3.One).ToModel("Body");
        Mesh mesh = model.LogicalMeshes[0];
        for (int i = 0; i < pointClouds; i++)
        {
            MeshPrimitive primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", GlbWriter.VectorAccessor(model, [Vector3.Zero, Vector3.One]));
            primitive.DrawPrimitiveType = PrimitiveType.POINTS;
        }

        return model.WriteGLB().ToArray();
    }

    /// <summary>A box in the text form: the .gltf file, naming its one buffer <paramref name="bufferUri"/>, and the buffer's bytes.</summary>
    public static (byte[] Gltf, byte[] Buffer) TextBox(Vector3 min, Vector3 max, string bufferUri)
    {
        ModelRoot model = new GlbWriter().Box("body", Grey, min, max).ToModel("Body");
        model.MergeBuffers();
        var written = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        WriteContext.CreateFromDictionary(written).WithTextSettings().WriteTextSchema2("box.gltf", model);
        string bin = written.Keys.Single(k => k.EndsWith(".bin", StringComparison.Ordinal));
        string text = System.Text.Encoding.UTF8.GetString(written["box.gltf"]).Replace("\"" + bin + "\"", "\"" + bufferUri + "\"", StringComparison.Ordinal);
        return (System.Text.Encoding.UTF8.GetBytes(text), written[bin].ToArray());
    }
}
