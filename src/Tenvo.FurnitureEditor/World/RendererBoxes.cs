using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The box around renderers in one node's frame. Each mesh goes through its whole transform into
/// that frame at once: boxing it in the world first and then again in the frame widens the box
/// at every turn, and a turned mesh's own box is wider than its vertices.
/// </summary>
internal static class RendererBoxes
{
    /// <summary>Meshes up to this size are measured by their vertices; larger ones by their box's eight corners, which a turn may widen but which cost the same for any size.</summary>
    private const int MaxVerticesMeasured = 4096;

    /// <summary>The box in the frame <paramref name="toFrame"/> maps the world into; null when no renderer was counted.</summary>
    public static Aabb? InFrame(IEnumerable<MeshRenderer> renderers, Matrix4x4 toFrame)
    {
        Span<Float3> corners = stackalloc Float3[8];
        Float3 min = default, max = default;
        bool any = false;
        foreach (MeshRenderer renderer in renderers)
        {
            Matrix4x4 meshToFrame = renderer.Node.WorldMatrix * toFrame;
            Float3[] vertices = renderer.Mesh.Vertices;
            scoped ReadOnlySpan<Float3> points = vertices;
            if (vertices.Length == 0 || vertices.Length > MaxVerticesMeasured)
            {
                renderer.Mesh.Bounds.GetCorners(corners);
                points = corners;
            }

            foreach (Float3 point in points)
            {
                Float3 p = Vector3.Transform(point, meshToFrame);
                (min, max) = any ? (Float3.Min(min, p), Float3.Max(max, p)) : (p, p);
                any = true;
            }
        }

        return any ? Aabb.FromMinMax(min, max) : null;
    }
}
