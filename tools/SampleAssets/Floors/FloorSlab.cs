using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.SampleAssets.Floors;

/// <summary>The floor a storey stands on: its top at Y = 0, so a floor's elevation lifts it as a whole.</summary>
public static class FloorSlab
{
    private const float Thickness = 0.1f;

    public static void Add(GlbWriter model, Finish finish, FloorRect area) =>
        model.Box(finish, Bottom(area.XMin, area.ZMin), Top(area.XMax, area.ZMax));

    /// <summary>A slab with a hole right through it, e.g. for a stairwell: nothing is drawn over the hole.</summary>
    public static void Add(GlbWriter model, Finish finish, FloorRect area, FloorRect hole) =>
        model.BoxWithHole(finish, Bottom(area.XMin, area.ZMin), Top(area.XMax, area.ZMax), Bottom(hole.XMin, hole.ZMin), Top(hole.XMax, hole.ZMax));

    private static Vector3 Bottom(float x, float z) => new(x, -Thickness, z);

    private static Vector3 Top(float x, float z) => new(x, 0f, z);
}
