using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.Platform.Tests.Physics;

/// <summary>
/// How a mesh's hierarchy is built: every query over it answers as the same query over each
/// triangle alone (a hierarchy of one) does, so its grouping, boxes and padding lose and add
/// nothing; a mesh gives the same tree however its threads run; and a build's scratch is reused.
/// </summary>
public class MeshBvhBuildTests
{
    public static TheoryData<string> MeshNames => [.. Meshes.Names];

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Queries_over_the_hierarchy_answer_as_every_triangle_tested_alone(string name)
    {
        (Float3[] vertices, int[] indices) = Meshes.Create(name);
        MeshBvh bvh = MeshBvh.Build(vertices, indices);
        MeshBvh[] alone = [.. Enumerable.Range(0, indices.Length / 3).Select(t =>
            MeshBvh.Build([vertices[indices[t * 3]], vertices[indices[t * 3 + 1]], vertices[indices[t * 3 + 2]]], [0, 1, 2]))];
        var random = new Random(Array.IndexOf(Meshes.Names, name) + 1);
        Assert.Equal(indices.Length / 3, bvh.TriangleCount);

        // Every triangle is there (a ray through its middle meets it), and inside its boxes (rays
        // through its corners meet it too: of some thousand triangles, for time).
        ReadOnlySpan<Vector3> corners = [new(0.98f, 0.01f, 0.01f), new(0.01f, 0.98f, 0.01f), new(0.01f, 0.01f, 0.98f)];
        for (int t = 0; t < alone.Length; t++)
        {
            int rays = t % System.Math.Max(1, alone.Length / 1000) == 0 ? 4 : 1;
            for (int i = 0; i < rays; i++)
            {
                (Vector3 origin, Vector3 direction) = Meshes.RayThrough(vertices, indices, t, i == 0 ? new Vector3(1f / 3f) : corners[i - 1]);
                var own = new HitList();
                alone[t].RaycastAll(origin, direction, 2f, ref own);
                var all = new HitList();
                bvh.RaycastAll(origin, direction, 2f, ref all);
                Assert.Empty(own.Sorted().Except(all.Sorted()));
            }
        }

        for (int i = 0; i < 120; i++)
        {
            (Vector3 origin, Vector3 direction, float maxT) = Meshes.Ray(vertices, indices, random);
            var expected = new HitList();
            foreach (MeshBvh one in alone)
            {
                one.RaycastAll(origin, direction, maxT, ref expected);
            }

            var actual = new HitList();
            bvh.RaycastAll(origin, direction, maxT, ref actual);
            Assert.Equal(expected.Sorted(), actual.Sorted());
        }

        for (int i = 0; i < 80; i++)
        {
            Parallelepiped box = Meshes.BoxNear(vertices, indices, random);
            Assert.Equal(alone.Any(one => one.OverlapsAny(box)), bvh.OverlapsAny(box));

            Vector3 displacement = (Meshes.Centroid(vertices, indices, random.Next(indices.Length / 3)) - box.Center) * 2f;
            float nearest = float.MaxValue;
            foreach (MeshBvh one in alone)
            {
                if (one.SweepNearest(box, displacement, out float fraction, out _))
                {
                    nearest = MathF.Min(nearest, fraction);
                }
            }

            // A sweep may skip contacts within its pruning slack of the best one found.
            Assert.Equal(nearest < float.MaxValue, bvh.SweepNearest(box, displacement, out float swept, out _));
            Assert.InRange(swept, nearest < float.MaxValue ? nearest : 0f, nearest < float.MaxValue ? nearest + 1.001e-3f : 0f);
        }
    }

    [Fact]
    public void A_mesh_builds_the_same_tree_byte_for_byte_whatever_the_threads_do()
    {
        (Float3[] vertices, int[] indices) = Meshes.Create("room");
        MeshBvh first = MeshBvh.Build(vertices, indices);
        var again = new MeshBvh[6];
        Parallel.For(0, 4, i => again[i] = MeshBvh.Build(vertices, indices));
        again[4] = MeshBvh.Build(vertices, indices);
        again[5] = MeshBvh.Build(vertices, indices);

        foreach (MeshBvh other in again)
        {
            Assert.Equal(first.LocalBounds, other.LocalBounds);
            Assert.True(Bytes(first, "nodes").SequenceEqual(Bytes(other, "nodes")));
            Assert.True(Bytes(first, "blocks").SequenceEqual(Bytes(other, "blocks")));
        }
    }

    [Fact]
    public void A_second_build_allocates_little_beyond_the_tree_it_returns()
    {
        // Small enough to be built on this thread alone, so this thread's count is all of it.
        (Float3[] vertices, int[] indices) = Meshes.Grid(60, 50, 0.05f, new Random(3));
        MeshBvh.Build(vertices, indices);

        long before = GC.GetAllocatedBytesForCurrentThread();
        MeshBvh bvh = MeshBvh.Build(vertices, indices);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        long tree = Bytes(bvh, "nodes").Length + Bytes(bvh, "blocks").Length;
        // The scratch is as large as the tree; a pool trimmed between the builds may cost a few small arrays.
        Assert.InRange(allocated, tree, tree + 32 * 1024);
    }

    [Fact]
    public void A_corner_past_the_vertices_fails_a_build_shared_by_threads_and_the_next_build_still_works()
    {
        (Float3[] vertices, int[] indices) = Meshes.Create("displaced grid");
        int[] broken = [.. indices];
        broken[^2] = vertices.Length;

        Assert.Throws<IndexOutOfRangeException>(() => MeshBvh.Build(vertices, broken));
        Assert.Equal(indices.Length / 3, MeshBvh.Build(vertices, indices).TriangleCount);
    }

    private static byte[] Bytes(MeshBvh bvh, string field)
    {
        var array = (Array)typeof(MeshBvh).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(bvh)!;
        int size = (int)typeof(Unsafe).GetMethod(nameof(Unsafe.SizeOf))!.MakeGenericMethod(array.GetType().GetElementType()!).Invoke(null, null)!;
        return MemoryMarshal.CreateReadOnlySpan(ref MemoryMarshal.GetArrayDataReference(array), array.Length * size).ToArray();
    }

    private struct HitList() : IMeshRayHitSink
    {
        private readonly List<(float T, float X, float Y, float Z)> hits = [];

        public readonly void Add(float t, Vector3 faceNormal) => hits.Add((t, faceNormal.X, faceNormal.Y, faceNormal.Z));

        public readonly List<(float T, float X, float Y, float Z)> Sorted() => [.. hits.Order()];
    }

    /// <summary>Meshes that stress the builder, and queries aimed at their triangles.</summary>
    private static class Meshes
    {
        public static readonly string[] Names = ["displaced grid", "room", "degenerate and duplicate", "flat plane", "few triangles", "on a line", "one split at a time", "one shared split at a time"];

        public static (Float3[] Vertices, int[] Indices) Create(string name) => name switch
        {
            // Over the size that is split by several threads at once, and with noise in every axis.
            "displaced grid" => Grid(150, 150, 0.05f, new Random(1)),
            "room" => Room(),
            "degenerate and duplicate" => DegenerateAndDuplicate(),
            "flat plane" => Grid(100, 100, 0f, new Random(2)),
            "few triangles" => ([new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 1, 1)], [0, 1, 2, 1, 3, 2, 0, 3, 1]),
            "on a line" => ([.. Enumerable.Range(0, 24).Select(i => new Float3(i * 0.1f, 0.5f, 0.25f))], [.. Enumerable.Range(0, 6).SelectMany(i => new[] { i * 4, i * 4 + 1, i * 4 + 3 })]),
            "one split at a time" => Chain(30, 68),

            // Large enough that the peeling is done by all threads at once, a level each.
            "one shared split at a time" => Chain(13, 92),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        /// <summary>A grid of cells (two triangles each) over x and z, its heights noise of the given size.</summary>
        public static (Float3[] Vertices, int[] Indices) Grid(int columns, int rows, float noise, Random random)
        {
            var vertices = new List<Float3>();
            for (int r = 0; r <= rows; r++)
            {
                for (int c = 0; c <= columns; c++)
                {
                    float jitter = noise * 0.2f;
                    vertices.Add(new Float3(
                        c * 0.05f + (float)(random.NextDouble() - 0.5) * jitter,
                        (float)(random.NextDouble() - 0.5) * noise + noise * MathF.Sin(c * 0.3f),
                        r * 0.05f + (float)(random.NextDouble() - 0.5) * jitter));
                }
            }

            var indices = new List<int>();
            AddCells(indices, 0, columns, rows);
            return ([.. vertices], [.. indices]);
        }

        /// <summary>A scanned room's shape: a bumpy floor with a raised platform, and four walls.</summary>
        private static (Float3[] Vertices, int[] Indices) Room()
        {
            var random = new Random(4);
            var vertices = new List<Float3>();
            var indices = new List<int>();
            const int columns = 120, rows = 100;
            for (int r = 0; r <= rows; r++)
            {
                for (int c = 0; c <= columns; c++)
                {
                    float x = c * 0.05f, z = r * 0.05f;
                    float platform = x > 4f && z > 3f ? 0.2f : 0f;
                    vertices.Add(new Float3(x, platform + (float)(random.NextDouble() - 0.5) * 0.01f, z));
                }
            }

            AddCells(indices, 0, columns, rows);
            Vector2[] corners = [new(0, 0), new(6, 0), new(6, 5), new(0, 5)];
            for (int w = 0; w < 4; w++)
            {
                Vector2 from = corners[w], to = corners[(w + 1) % 4];
                int start = vertices.Count;
                const int along = 60, up = 27;
                for (int r = 0; r <= up; r++)
                {
                    for (int c = 0; c <= along; c++)
                    {
                        Vector2 p = Vector2.Lerp(from, to, (float)c / along);
                        vertices.Add(new Float3(p.X, 2.7f * r / up, p.Y));
                    }
                }

                AddCells(indices, start, along, up);
            }

            return ([.. vertices], [.. indices]);
        }

        /// <summary>
        /// A small grid among copies of its triangles, triangles all with one centroid (some of them
        /// points), and zero-area triangles in a row, all in shuffled order.
        /// </summary>
        private static (Float3[] Vertices, int[] Indices) DegenerateAndDuplicate()
        {
            var random = new Random(5);
            (Float3[] gridVertices, int[] gridIndices) = Grid(20, 20, 0.02f, random);
            var vertices = new List<Float3>(gridVertices);
            var triangles = new List<(int, int, int)>();
            for (int t = 0; t < gridIndices.Length / 3; t++)
            {
                var triangle = (gridIndices[t * 3], gridIndices[t * 3 + 1], gridIndices[t * 3 + 2]);
                triangles.Add(triangle);
                if (t % 8 == 0)
                {
                    triangles.AddRange([triangle, triangle, triangle]);
                }
            }

            int AddVertex(Float3 v)
            {
                vertices.Add(v);
                return vertices.Count - 1;
            }

            var centre = new Float3(0.5f, 0.1f, 0.5f);
            int point = AddVertex(centre);
            for (int i = 0; i < 40; i++)
            {
                // Boxes of many sizes about one centre: nothing to split their centroids by.
                float a = i * 0.15f, size = 0.02f + i * 0.005f;
                triangles.Add((
                    AddVertex(centre + new Float3(1f, 1f, 1f) * size),
                    AddVertex(centre - new Float3(1f, 1f, 1f) * size),
                    AddVertex(centre + new Float3(MathF.Cos(a), -MathF.Sin(a), 0f) * size)));
                triangles.Add((point, point, point));
            }

            for (int i = 0; i < 30; i++)
            {
                triangles.Add((AddVertex(new Float3(i * 0.03f, 0.05f, 0.3f)), AddVertex(new Float3(i * 0.03f + 0.01f, 0.05f, 0.3f)), AddVertex(new Float3(i * 0.03f + 0.02f, 0.05f, 0.3f))));
            }

            return ([.. vertices], Shuffled(triangles.SelectMany(t => new[] { t.Item1, t.Item2, t.Item3 }), random));
        }

        /// <summary>
        /// A grid of many small triangles, and beyond it triangles each 16 times farther out and larger
        /// than the last one on its axis, the axes taken in turn: each split peels off only the
        /// farthest. With enough of them the grid lies deeper than surface-area splits may go.
        /// </summary>
        private static (Float3[] Vertices, int[] Indices) Chain(int steps, int gridSide)
        {
            (Float3[] grid, int[] gridIndices) = Grid(gridSide, gridSide, 0.05f, new Random(6));
            var vertices = new List<Float3>(grid);
            var indices = new List<int>(gridIndices);
            for (int k = 0; k < steps; k++)
            {
                float x = 5f * MathF.Pow(16f, k / 3f);
                Vector3 along = k % 3 == 0 ? Vector3.UnitX : k % 3 == 1 ? Vector3.UnitY : Vector3.UnitZ;
                Vector3 across = k % 3 == 0 ? Vector3.UnitZ : Vector3.UnitX, up = Vector3.Cross(along, across);
                indices.AddRange([vertices.Count, vertices.Count + 1, vertices.Count + 2]);
                vertices.AddRange([along * x, along * x * 1.1f + across * x * 0.1f, along * x + up * x * 0.1f]);
            }

            return ([.. vertices], Shuffled(indices, new Random(7)));
        }

        /// <summary>The triangles in random order, so that no triangle's place hints where it ends up.</summary>
        private static int[] Shuffled(IEnumerable<int> indices, Random random) =>
            [.. indices.Chunk(3).OrderBy(_ => random.Next()).SelectMany(t => t)];

        private static void AddCells(List<int> indices, int start, int columns, int rows)
        {
            int stride = columns + 1;
            for (int r = 0; r < rows; r++)
            {
                for (int c = 0; c < columns; c++)
                {
                    int a = start + r * stride + c, b = a + stride, d = a + 1, e = b + 1;
                    indices.AddRange([a, b, e, a, e, d]);
                }
            }
        }

        public static Vector3 Centroid(Float3[] vertices, int[] indices, int t) =>
            ((Vector3)vertices[indices[t * 3]] + (Vector3)vertices[indices[t * 3 + 1]] + (Vector3)vertices[indices[t * 3 + 2]]) / 3f;

        /// <summary>How large a triangle is, and so how far to aim about it.</summary>
        private static float Size(Float3[] vertices, int[] indices, int t) => MathF.Max(1e-3f,
            MathF.Max(Vector3.Distance(vertices[indices[t * 3]], vertices[indices[t * 3 + 1]]), Vector3.Distance(vertices[indices[t * 3]], vertices[indices[t * 3 + 2]])));

        /// <summary>A ray down through a triangle's point of these barycentric weights, meeting it at 1.</summary>
        public static (Vector3 Origin, Vector3 Direction) RayThrough(Float3[] vertices, int[] indices, int t, Vector3 weights)
        {
            Vector3 a = vertices[indices[t * 3]], b = vertices[indices[t * 3 + 1]], c = vertices[indices[t * 3 + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            Vector3 down = normal == Vector3.Zero ? -Vector3.UnitY : -Vector3.Normalize(normal) * Size(vertices, indices, t);
            return (a * weights.X + b * weights.Y + c * weights.Z - down, down);
        }

        /// <summary>Most rays aim at a triangle, from any side; some run straight down, or along an axis.</summary>
        public static (Vector3 Origin, Vector3 Direction, float MaxT) Ray(Float3[] vertices, int[] indices, Random random)
        {
            int t = random.Next(indices.Length / 3);
            Vector3 target = Centroid(vertices, indices, t);
            float size = Size(vertices, indices, t);
            Vector3 origin = target + RandomUnit(random) * size * (1f + (float)random.NextDouble() * 20f);
            Vector3 direction = (random.Next(6)) switch
            {
                0 => -Vector3.UnitY,
                1 => Vector3.UnitX,
                2 => Vector3.Normalize(new Vector3(1f, -0.02f, 0.3f)),
                _ => target - origin + RandomUnit(random) * size * 0.3f,
            };

            return (origin, direction, random.Next(4) == 0 ? Vector3.Distance(origin, target) : 1e6f);
        }

        /// <summary>A turned box about a triangle's size, near it.</summary>
        public static Parallelepiped BoxNear(Float3[] vertices, int[] indices, Random random)
        {
            int t = random.Next(indices.Length / 3);
            float size = Size(vertices, indices, t);
            Vector3 center = Centroid(vertices, indices, t) + RandomUnit(random) * size * (float)random.NextDouble() * 2f;
            var half = new Vector3(0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble(), 0.1f + (float)random.NextDouble()) * size;
            var turn = Quaternion.Normalize(new Quaternion(RandomUnit(random), (float)random.NextDouble() * 2f));
            return Parallelepiped.FromBox(center, half, turn);
        }

        private static Vector3 RandomUnit(Random random) =>
            Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) + new Vector3(1e-4f));
    }
}
