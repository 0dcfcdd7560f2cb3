using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Builds test floor models from quads and boxes, each face wound toward the side it faces.</summary>
public sealed class MeshBuilder
{
    private readonly List<Float3> vertices = [];
    private readonly List<int> triangles = [];

    /// <summary>A quad of four corners in order around its edge, front face toward <paramref name="facing"/>.</summary>
    public MeshBuilder Quad(Float3 a, Float3 b, Float3 c, Float3 d, Float3 facing)
    {
        if (Float3.Dot(Float3.Cross(b - a, c - a), facing) < 0f)
        {
            (b, d) = (d, b);
        }

        int v = vertices.Count;
        vertices.AddRange([a, b, c, d]);
        triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        return this;
    }

    /// <summary>A horizontal rectangle at height y, facing up (a floor) or down (a ceiling).</summary>
    public MeshBuilder Horizontal(float x0, float z0, float x1, float z1, float y, bool facingUp = true) => Quad(
        new Float3(x0, y, z0), new Float3(x0, y, z1), new Float3(x1, y, z1), new Float3(x1, y, z0), facingUp ? Float3.Up : Float3.Down);

    /// <summary>A floor at height y over a rectangle with a rectangular hole cut out of it.</summary>
    public MeshBuilder FloorWithHole(float x0, float z0, float x1, float z1, float hx0, float hz0, float hx1, float hz1, float y) =>
        Horizontal(x0, z0, hx0, z1, y).Horizontal(hx1, z0, x1, z1, y).Horizontal(hx0, z0, hx1, hz0, y).Horizontal(hx0, hz1, hx1, z1, y);

    /// <summary>A vertical wall along the segment (x0, z0) to (x1, z1), from y0 up to y1, facing the given side.</summary>
    public MeshBuilder Wall(float x0, float z0, float x1, float z1, float y0, float y1, Float3 facing) => Quad(
        new Float3(x0, y0, z0), new Float3(x0, y1, z0), new Float3(x1, y1, z1), new Float3(x1, y0, z1), facing);

    /// <summary>
    /// A surface of columns x rows cells, each a quad wound toward <paramref name="facing"/>,
    /// whose corners <paramref name="corner"/> places by column and row: how a scan meshes a
    /// wall or a floor.
    /// </summary>
    public MeshBuilder Cells(int columns, int rows, Func<int, int, Float3> corner, Float3 facing)
    {
        for (int c = 0; c < columns; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                Quad(corner(c, r), corner(c, r + 1), corner(c + 1, r + 1), corner(c + 1, r), facing);
            }
        }

        return this;
    }

    /// <summary>A closed box with outward faces.</summary>
    public MeshBuilder Box(Float3 min, Float3 max)
    {
        Horizontal(min.X, min.Z, max.X, max.Z, max.Y);
        Horizontal(min.X, min.Z, max.X, max.Z, min.Y, facingUp: false);
        Wall(min.X, min.Z, max.X, min.Z, min.Y, max.Y, -Float3.Forward);
        Wall(min.X, max.Z, max.X, max.Z, min.Y, max.Y, Float3.Forward);
        Wall(min.X, min.Z, min.X, max.Z, min.Y, max.Y, -Float3.Right);
        Wall(max.X, min.Z, max.X, max.Z, min.Y, max.Y, Float3.Right);
        return this;
    }

    public Mesh Build(string name = "FixtureMesh")
    {
        var mesh = new Mesh(name) { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }
}
