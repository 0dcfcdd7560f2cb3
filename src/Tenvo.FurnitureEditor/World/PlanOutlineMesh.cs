using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// A footprint's outline as flat quads facing up, centred on the origin: a solid line just inside
/// the rectangle's edge, or a dashed one. Inside, so a selection plate's rim round the item stays clear of it.
/// </summary>
internal static class PlanOutlineMesh
{
    /// <summary>A dash is this many line widths long, and so is the gap after it.</summary>
    private const float DashLines = 4f;
    private const float GapLines = 3f;

    public static Mesh Build(float width, float depth, float line, bool dashed)
    {
        var vertices = new List<Float3>();
        var triangles = new List<int>();
        float hx = width / 2f, hz = depth / 2f;
        // A footprint narrower than two lines is drawn filled.
        float lx = MathF.Min(line, hx), lz = MathF.Min(line, hz);
        Side(-hx, -hz, hx, -hz + lz, alongX: true);
        Side(-hx, hz - lz, hx, hz, alongX: true);
        Side(-hx, -hz + lz, -hx + lx, hz - lz, alongX: false);
        Side(hx - lx, -hz + lz, hx, hz - lz, alongX: false);

        var mesh = new Mesh("PlanOutlineMesh")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Float3.Up, vertices.Count).ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;

        void Side(float xa, float za, float xb, float zb, bool alongX)
        {
            if (xb <= xa || zb <= za)
            {
                return;
            }

            if (!dashed)
            {
                AddQuad(xa, za, xb, zb);
                return;
            }

            float start = alongX ? xa : za, end = alongX ? xb : zb;
            for (float s = start; s < end; s += (DashLines + GapLines) * line)
            {
                float e = MathF.Min(s + DashLines * line, end);
                if (alongX)
                {
                    AddQuad(s, za, e, zb);
                }
                else
                {
                    AddQuad(xa, s, xb, e);
                }
            }
        }

        // Seen from above: clockwise corners.
        void AddQuad(float xa, float za, float xb, float zb)
        {
            int v = vertices.Count;
            vertices.Add(new Float3(xa, 0f, za));
            vertices.Add(new Float3(xa, 0f, zb));
            vertices.Add(new Float3(xb, 0f, zb));
            vertices.Add(new Float3(xb, 0f, za));
            triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        }
    }
}
