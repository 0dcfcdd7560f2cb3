using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Footprint outlines as flat quads facing up, gathered into one mesh: a solid line just inside
/// each rectangle's edge, or a dashed one. Inside, so a selection plate's rim round the item
/// stays clear of it. The lists are kept for the next mesh.
/// </summary>
internal sealed class PlanOutlineMesh
{
    /// <summary>A dash is this many line widths long, and the gap after it this many.</summary>
    private const float DashLines = 4f;
    private const float GapLines = 3f;

    private readonly List<Float3> vertices = [];
    private readonly List<int> triangles = [];

    public void Clear()
    {
        vertices.Clear();
        triangles.Clear();
    }

    /// <summary>
    /// Adds the outline of a rectangle of this width (along X) and depth (along Z) round
    /// <paramref name="centre"/>, turned and moved into the mesh's frame by <paramref name="turn"/>
    /// and <paramref name="at"/>; its line <paramref name="line"/> wide.
    /// </summary>
    public void Add(float width, float depth, float line, bool dashed, Float3 centre, Rotation turn, Float3 at)
    {
        float hx = width / 2f, hz = depth / 2f;
        // A footprint narrower than two lines is drawn filled.
        float lx = MathF.Min(line, hx), lz = MathF.Min(line, hz);
        Side(-hx, -hz, hx, -hz + lz, alongX: true);
        Side(-hx, hz - lz, hx, hz, alongX: true);
        Side(-hx, -hz + lz, -hx + lx, hz - lz, alongX: false);
        Side(hx - lx, -hz + lz, hx, hz - lz, alongX: false);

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
            vertices.Add(at + turn * (centre + new Float3(xa, 0f, za)));
            vertices.Add(at + turn * (centre + new Float3(xa, 0f, zb)));
            vertices.Add(at + turn * (centre + new Float3(xb, 0f, zb)));
            vertices.Add(at + turn * (centre + new Float3(xb, 0f, za)));
            triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        }
    }

    /// <summary>Writes what was added into the mesh; answers how many vertices it has.</summary>
    public int WriteTo(Mesh mesh)
    {
        mesh.Vertices = [.. vertices];
        mesh.Normals = Enumerable.Repeat(Float3.Up, vertices.Count).ToArray();
        mesh.Triangles = [.. triangles];
        mesh.Uses32BitIndices = vertices.Count > ushort.MaxValue;
        mesh.RecalculateBounds();
        return vertices.Count;
    }
}
