using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace Tenvo.SampleAssets;

/// <summary>
/// Writes simple models as GLB: one node whose mesh has a coloured primitive per finish.
/// Geometry is given in the scene's frame (left-handed, +Z forward) and mirrored along X into
/// glTF's right-handed frame, so that importing it gives back the same geometry.
/// </summary>
public sealed class GlbWriter
{
    private const float SolidThickness = 1e-5f;

    private readonly List<PartGroup> groups = [];

    /// <summary>Triangles written so far.</summary>
    public int TriangleCount => groups.Sum(g => g.Triangles.Count / 3);

    /// <summary>The smallest box around every vertex written so far.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (Vector3 v in groups.SelectMany(g => g.Vertices))
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            return (min, max);
        }
    }

    /// <summary>A flat convex polygon of corners in order around its edge, front face toward <paramref name="facing"/>.</summary>
    public GlbWriter Polygon(Finish finish, Vector3 facing, params ReadOnlySpan<Vector3> corners)
    {
        PartGroup group = Group(finish);
        Vector3 normal = Vector3.Normalize(facing);
        bool reversed = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), facing) < 0f;
        int first = group.Vertices.Count;
        for (int i = 0; i < corners.Length; i++)
        {
            group.Vertices.Add(corners[reversed ? corners.Length - 1 - i : i]);
            group.Normals.Add(normal);
        }

        for (int i = 1; i + 1 < corners.Length; i++)
        {
            group.Triangles.AddRange([first, first + i, first + i + 1]);
        }

        return this;
    }

    /// <summary>A closed box from min to max with outward faces.</summary>
    public GlbWriter Box(string material, Vector4 color, Vector3 min, Vector3 max) => Box(new Finish(material, color), min, max);

    /// <summary>A closed box between two opposite corners (in either order) with outward faces.</summary>
    public GlbWriter Box(Finish finish, Vector3 corner, Vector3 oppositeCorner)
    {
        Vector3 min = Vector3.Min(corner, oppositeCorner);
        Vector3 max = Vector3.Max(corner, oppositeCorner);
        Vector3 p(float x, float y, float z) => new(x, y, z);
        Polygon(finish, Vector3.UnitY, p(min.X, max.Y, min.Z), p(min.X, max.Y, max.Z), p(max.X, max.Y, max.Z), p(max.X, max.Y, min.Z));
        Polygon(finish, -Vector3.UnitY, p(min.X, min.Y, min.Z), p(min.X, min.Y, max.Z), p(max.X, min.Y, max.Z), p(max.X, min.Y, min.Z));
        Polygon(finish, -Vector3.UnitZ, p(min.X, min.Y, min.Z), p(min.X, max.Y, min.Z), p(max.X, max.Y, min.Z), p(max.X, min.Y, min.Z));
        Polygon(finish, Vector3.UnitZ, p(min.X, min.Y, max.Z), p(min.X, max.Y, max.Z), p(max.X, max.Y, max.Z), p(max.X, min.Y, max.Z));
        Polygon(finish, -Vector3.UnitX, p(min.X, min.Y, min.Z), p(min.X, max.Y, min.Z), p(min.X, max.Y, max.Z), p(min.X, min.Y, max.Z));
        Polygon(finish, Vector3.UnitX, p(max.X, min.Y, min.Z), p(max.X, max.Y, min.Z), p(max.X, max.Y, max.Z), p(max.X, min.Y, max.Z));
        return this;
    }

    /// <summary>
    /// The box from min to max less the box from holeMin to holeMax, as up to six closed boxes:
    /// beside the hole along X, then below and above it, then before and behind it along Z.
    /// </summary>
    public GlbWriter BoxWithHole(Finish finish, Vector3 min, Vector3 max, Vector3 holeMin, Vector3 holeMax)
    {
        Vector3 lo = Vector3.Clamp(holeMin, min, max);
        Vector3 hi = Vector3.Clamp(holeMax, min, max);
        SolidBox(finish, min, new Vector3(lo.X, max.Y, max.Z));
        SolidBox(finish, new Vector3(hi.X, min.Y, min.Z), max);
        SolidBox(finish, new Vector3(lo.X, min.Y, min.Z), new Vector3(hi.X, lo.Y, max.Z));
        SolidBox(finish, new Vector3(lo.X, hi.Y, min.Z), new Vector3(hi.X, max.Y, max.Z));
        SolidBox(finish, new Vector3(lo.X, lo.Y, min.Z), new Vector3(hi.X, hi.Y, lo.Z));
        SolidBox(finish, new Vector3(lo.X, lo.Y, hi.Z), new Vector3(hi.X, hi.Y, max.Z));
        return this;
    }

    /// <summary>
    /// A closed upright solid whose bottom and top are polygons of <paramref name="sides"/> corners on
    /// ellipses (radii on X and Z): a prism when both radii match, a tapering frustum otherwise.
    /// The first corner lies on +X, so with a multiple of four sides the radii are the extents.
    /// </summary>
    public GlbWriter Frustum(Finish finish, Vector3 baseCenter, float height, Vector2 bottomRadii, Vector2 topRadii, int sides)
    {
        var bottom = new Vector3[sides];
        var top = new Vector3[sides];
        for (int k = 0; k < sides; k++)
        {
            float angle = 2f * MathF.PI * k / sides;
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            bottom[k] = baseCenter + direction * new Vector3(bottomRadii.X, 0f, bottomRadii.Y);
            top[k] = baseCenter + direction * new Vector3(topRadii.X, 0f, topRadii.Y) + new Vector3(0f, height, 0f);
        }

        for (int k = 0; k < sides; k++)
        {
            int next = (k + 1) % sides;
            Vector3 outward = (bottom[k] + bottom[next]) / 2f - baseCenter;
            Vector3 normal = Vector3.Cross(top[next] - bottom[k], top[k] - bottom[next]);
            Polygon(finish, Vector3.Dot(normal, outward) < 0f ? -normal : normal, bottom[k], bottom[next], top[next], top[k]);
        }

        Polygon(finish, -Vector3.UnitY, bottom);
        Polygon(finish, Vector3.UnitY, top);
        return this;
    }

    /// <summary>Turns everything written so far about the Y axis; each quarter turn takes -Z to -X.</summary>
    public GlbWriter TurnAboutY(int quarterTurns)
    {
        int turns = ((quarterTurns % 4) + 4) % 4;
        foreach (PartGroup group in groups)
        {
            for (int i = 0; i < group.Vertices.Count; i++)
            {
                for (int t = 0; t < turns; t++)
                {
                    group.Vertices[i] = QuarterTurn(group.Vertices[i]);
                    group.Normals[i] = QuarterTurn(group.Normals[i]);
                }
            }
        }

        return this;
    }

    /// <summary>The model as GLB bytes: one mesh on one node named <paramref name="nodeName"/>.</summary>
    public byte[] ToGlb(string nodeName) => ToModel(nodeName).WriteGLB().ToArray();

    /// <summary>The model in memory: one mesh on one node named <paramref name="nodeName"/>.</summary>
    public ModelRoot ToModel(string nodeName)
    {
        ModelRoot model = ModelRoot.CreateModel();
        Mesh mesh = model.CreateMesh(nodeName);
        foreach (PartGroup group in groups.Where(g => g.Triangles.Count > 0))
        {
            MeshPrimitive primitive = mesh.CreatePrimitive();
            primitive.SetVertexAccessor("POSITION", VectorAccessor(model, group.Vertices.Select(Mirror)));
            primitive.SetVertexAccessor("NORMAL", VectorAccessor(model, group.Normals.Select(Mirror)));

            // Mirroring X turns the winding around; reversing each triangle keeps its front face.
            var indices = new int[group.Triangles.Count];
            for (int i = 0; i < indices.Length; i += 3)
            {
                (indices[i], indices[i + 1], indices[i + 2]) = (group.Triangles[i], group.Triangles[i + 2], group.Triangles[i + 1]);
            }

            Accessor indexAccessor = model.CreateAccessor();
            indexAccessor.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, indices.Length, IndexEncodingType.UNSIGNED_INT);
            primitive.SetIndexAccessor(indexAccessor);

            SharpGLTF.Schema2.Material material = model.CreateMaterial(group.Finish.Name);
            material.InitializePBRMetallicRoughness();
            MaterialChannel baseColor = material.FindChannel("BaseColor")!.Value;
            baseColor.Color = group.Finish.Color;
            MaterialChannel metallicRoughness = material.FindChannel("MetallicRoughness")!.Value;
            metallicRoughness.SetFactor("MetallicFactor", 0f);
            metallicRoughness.SetFactor("RoughnessFactor", 0.85f);
            primitive.Material = material;
        }

        Scene scene = model.UseScene("Scene");
        scene.CreateNode(nodeName).Mesh = mesh;
        model.DefaultScene = scene;
        return model;
    }

    private void SolidBox(Finish finish, Vector3 min, Vector3 max)
    {
        Vector3 size = max - min;
        if (size.X > SolidThickness && size.Y > SolidThickness && size.Z > SolidThickness)
        {
            Box(finish, min, max);
        }
    }

    private PartGroup Group(Finish finish)
    {
        PartGroup? group = groups.Find(g => g.Finish.Name == finish.Name);
        if (group is null)
        {
            group = new PartGroup(finish);
            groups.Add(group);
        }
        else if (group.Finish.Color != finish.Color)
        {
            // One material per name: a second colour under the same name would be lost silently.
            throw new ArgumentException($"The material '{finish.Name}' already has the colour {group.Finish.Color}.", nameof(finish));
        }

        return group;
    }

    private static Vector3 QuarterTurn(Vector3 v) => new(v.Z, v.Y, -v.X);

    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A vertex accessor of three-component floats over a buffer of its own.</summary>
    public static Accessor VectorAccessor(ModelRoot model, IEnumerable<Vector3> values)
    {
        Vector3[] data = values.ToArray();
        Accessor accessor = model.CreateAccessor();
        BufferView view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 12, BufferMode.ARRAY_BUFFER);
        accessor.SetVertexData(view, 0, data.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        accessor.UpdateBounds();
        return accessor;
    }

    private sealed class PartGroup(Finish finish)
    {
        public Finish Finish { get; } = finish;
        public List<Vector3> Vertices { get; } = [];
        public List<Vector3> Normals { get; } = [];
        public List<int> Triangles { get; } = [];
    }
}
