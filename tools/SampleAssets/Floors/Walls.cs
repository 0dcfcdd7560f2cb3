using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.SampleAssets.Floors;

/// <summary>Storey-high walls with real thickness, so rays from either side hit a face, and openings cut through them.</summary>
public static class Walls
{
    public const float InteriorThickness = 0.12f;

    private const float Height = 2.7f;
    private const float ExteriorThickness = 0.15f;
    private const float OnWallTolerance = 0.001f;

    /// <summary>The footprint of a wall centred on the line z = <paramref name="z"/> from x0 to x1.</summary>
    public static FloorRect AlongX(float z, float x0, float x1, float thickness) =>
        FloorRect.FromMinMax(x0, z - thickness / 2f, x1, z + thickness / 2f);

    /// <summary>The footprint of a wall centred on the line x = <paramref name="x"/> from z0 to z1.</summary>
    public static FloorRect AlongZ(float x, float z0, float z1, float thickness) =>
        FloorRect.FromMinMax(x - thickness / 2f, z0, x + thickness / 2f, z1);

    /// <summary>
    /// A wall over a plan footprint, running along its longer side, with every opening whose
    /// centre lies on the footprint cut through it.
    /// </summary>
    public static void Straight(GlbWriter model, Finish finish, FloorRect footprint, IReadOnlyList<Opening> openings)
    {
        bool alongX = footprint.Width >= footprint.Depth;
        (float start, float end) = alongX ? (footprint.XMin, footprint.XMax) : (footprint.ZMin, footprint.ZMax);
        (float near, float far) = alongX ? (footprint.ZMin, footprint.ZMax) : (footprint.XMin, footprint.XMax);
        Vector3 At(float along, float y, float across) => alongX ? new Vector3(along, y, across) : new Vector3(across, y, along);
        float Along(Opening o) => alongX ? o.Centre.X : o.Centre.Y;

        Opening[] cuts = openings.Where(o => Holds(footprint, o.Centre)).OrderBy(Along).ToArray();
        if (cuts.Length == 0)
        {
            model.Box(finish, At(start, 0f, near), At(end, Height, far));
            return;
        }

        // One piece of wall per opening, split halfway between neighbouring openings.
        float pieceStart = start;
        for (int i = 0; i < cuts.Length; i++)
        {
            float cutStart = Along(cuts[i]) - cuts[i].Width / 2f;
            float cutEnd = Along(cuts[i]) + cuts[i].Width / 2f;
            float pieceEnd = i + 1 < cuts.Length ? (cutEnd + Along(cuts[i + 1]) - cuts[i + 1].Width / 2f) / 2f : end;
            model.BoxWithHole(finish, At(pieceStart, 0f, near), At(pieceEnd, Height, far), At(cutStart, cuts[i].Bottom, near), At(cutEnd, cuts[i].Top, far));
            pieceStart = pieceEnd;
        }
    }

    /// <summary>
    /// Exterior walls standing just outside an outline whose edges run along X or Z: their inner
    /// faces lie on the edges and the corners are closed, with no two walls overlapping.
    /// </summary>
    public static void AroundOutline(GlbWriter model, Finish finish, IReadOnlyList<Vector2> outline, IReadOnlyList<Opening> openings)
    {
        const float t = ExteriorThickness;

        // Walked counter-clockwise in (x, z), every edge has the outside on its right.
        Vector2[] points = SignedArea(outline) >= 0f ? [.. outline] : [.. outline.Reverse()];
        int n = points.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 previous = points[(i + n - 1) % n], from = points[i], to = points[(i + 1) % n], next = points[(i + 2) % n];
            Vector2 direction = Vector2.Normalize(to - from);
            if (MathF.Abs(direction.X) > 1e-6f && MathF.Abs(direction.Y) > 1e-6f)
            {
                throw new ArgumentException($"The outline edge from {from} to {to} runs along neither X nor Z.", nameof(outline));
            }

            var outward = new Vector2(direction.Y, -direction.X);

            // A wall runs on past a convex corner to close it, and starts past a reflex corner, which the wall before it closes.
            Vector2 wallStart = IsConvex(previous, from, to) ? from : from + direction * t;
            Vector2 wallEnd = IsConvex(from, to, next) ? to + direction * t : to;
            Vector2 min = Vector2.Min(wallStart, wallEnd + outward * t);
            Vector2 max = Vector2.Max(wallStart, wallEnd + outward * t);
            Straight(model, finish, FloorRect.FromMinMax(min.X, min.Y, max.X, max.Y), openings);
        }
    }

    private static bool Holds(FloorRect footprint, Vector2 point) =>
        point.X >= footprint.XMin - OnWallTolerance && point.X <= footprint.XMax + OnWallTolerance
        && point.Y >= footprint.ZMin - OnWallTolerance && point.Y <= footprint.ZMax + OnWallTolerance;

    private static bool IsConvex(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - b) > 0f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float SignedArea(IReadOnlyList<Vector2> outline)
    {
        float twiceArea = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            twiceArea += Cross(outline[i], outline[(i + 1) % outline.Count]);
        }

        return twiceArea / 2f;
    }
}
