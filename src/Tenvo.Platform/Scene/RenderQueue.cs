using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// The order of a frame's blended surfaces. Opaque and cut-out surfaces draw first in any order;
/// then the renderers with transparent materials draw their transparent parts, farthest first by
/// the distance from the camera to the centre of their bounds, so nearer glass blends over
/// farther glass. Reused every frame without allocating.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<(float DistanceSquared, int Order, MeshRenderer Renderer)> keyed = [];
    private readonly List<MeshRenderer> transparent = [];

    /// <summary>The renderers with a transparent material, farthest first.</summary>
    public IReadOnlyList<MeshRenderer> Transparent => transparent;

    public void Build(IReadOnlyList<MeshRenderer> renderers, Float3 cameraPosition)
    {
        keyed.Clear();
        transparent.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            if (HasTransparentMaterial(renderer))
            {
                keyed.Add(((renderer.WorldBounds.Center - cameraPosition).SqrMagnitude, i, renderer));
            }
        }

        // Ties keep the given order, so equally far surfaces do not swap from frame to frame.
        keyed.Sort(static (a, b) => a.DistanceSquared != b.DistanceSquared ? b.DistanceSquared.CompareTo(a.DistanceSquared) : a.Order.CompareTo(b.Order));
        foreach ((_, _, MeshRenderer renderer) in keyed)
        {
            transparent.Add(renderer);
        }
    }

    private static bool HasTransparentMaterial(MeshRenderer renderer)
    {
        foreach (Material material in renderer.SharedMaterials)
        {
            if (material.RenderMode == MaterialRenderMode.Transparent)
            {
                return true;
            }
        }

        return false;
    }
}
