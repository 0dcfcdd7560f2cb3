/*
 * Generates in memory the mesh that the hierarchy benchmark builds from. Create scales a reference
 * grid to the requested count, appends the floor's vertices and triangles to two lists, then has
 * AddWall append four walls to the same lists. Indices are absolute positions in the shared vertex
 * list, so each wall has to offset its own.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Bench;

/// <summary>
/// A generated floor model like a scanned room: a bumpy height field with a raised platform over
/// x above 6.5 and z above 5, and walls all round, as finely meshed as a scan of that many triangles.
/// </summary>
public static class ScannedRoom
{
    public const float Width = 10f;
    public const float Depth = 8f;
    public const float WallHeight = 2.7f;

    // A 500 x 400 floor grid with 5 cm wall cells; a denser scan shrinks both cells alike.
    private const int BaseFloorColumns = 500;
    private const int BaseFloorRows = 400;
    private const float BaseWallCell = 0.05f;
    /// <summary>
    /// 400,000 floor triangles (500 x 400 x 2) plus 77,760 in the walls: 54 rows by 200 + 160 + 200
    /// + 160 columns, 2 a cell. Recompute it when a base size or a room dimension changes, or the
    /// requested count is missed.
    /// </summary>
    private const int BaseTriangles = 477_760;

    /// <summary>A room of about <paramref name="triangleCount"/> triangles (within a percent).</summary>
    public static Mesh Create(int triangleCount = 500_000)
    {
        // Triangles grow with the square of the cells per side, hence the root. For 500,000 the
        // scale is about 1.023, giving 512 x 409 floor cells and, with the walls, 501,472
        // triangles.
        double scale = Math.Sqrt((double)triangleCount / BaseTriangles);
        int floorColumns = (int)Math.Round(BaseFloorColumns * scale), floorRows = (int)Math.Round(BaseFloorRows * scale);
        float wallCell = (float)(BaseWallCell / scale);
        var vertices = new List<Float3>();
        var triangles = new List<int>();
        var random = new Random(7);

        float dx = Width / floorColumns, dz = Depth / floorRows;
        for (int r = 0; r <= floorRows; r++)
        {
            for (int c = 0; c <= floorColumns; c++)
            {
                float x = c * dx, z = r * dz;
                float bump = (float)(random.NextDouble() - 0.5) * 0.01f;
                // No upright face is made for the step: cells straddling the platform's edge climb
                // the 0.2 m within their own width.
                float platform = x > 6.5f && z > 5f ? 0.2f : 0f;
                vertices.Add(new Float3(x, bump + platform, z));
            }
        }

        int stride = floorColumns + 1;
        for (int r = 0; r < floorRows; r++)
        {
            for (int c = 0; c < floorColumns; c++)
            {
                int a = r * stride + c, b = a + stride, d = a + 1, e = b + 1;
                triangles.AddRange([a, b, e, a, e, d]);
            }
        }

        AddWall(vertices, triangles, new Float3(0, 0, 0), new Float3(Width, 0, 0), wallCell);
        AddWall(vertices, triangles, new Float3(Width, 0, 0), new Float3(Width, 0, Depth), wallCell);
        AddWall(vertices, triangles, new Float3(Width, 0, Depth), new Float3(0, 0, Depth), wallCell);
        AddWall(vertices, triangles, new Float3(0, 0, Depth), new Float3(0, 0, 0), wallCell);

        var mesh = new Mesh("ScannedRoom") { Vertices = vertices.ToArray(), Triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        return mesh;
    }

    private static void AddWall(List<Float3> vertices, List<int> triangles, Float3 from, Float3 to, float cell)
    {
        // Rounding up means cells shrink to fit the wall exactly and none is longer than the
        // requested size.
        int columns = (int)MathF.Ceiling(Float3.Distance(from, to) / cell);
        int rows = (int)MathF.Ceiling(WallHeight / cell);
        // Must be read before this wall adds vertices, as it shifts the indices past the floor and
        // earlier walls.
        int start = vertices.Count;
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                Float3 p = Float3.Lerp(from, to, (float)c / columns);
                vertices.Add(new Float3(p.X, WallHeight * r / rows, p.Z));
            }
        }

        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = start + r * stride + c, b = a + stride, d = a + 1, e = b + 1;
                triangles.AddRange([a, b, e, a, e, d]);
            }
        }
    }
}
