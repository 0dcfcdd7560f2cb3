using System.Numerics;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Shapes several archetypes share.</summary>
public static class Parts
{
    /// <summary>Multipliers for a part and its mirror image across X = 0 (or Z = 0).</summary>
    public static readonly float[] BothSides = [-1f, 1f];

    /// <summary>Four square legs from the floor to <paramref name="top"/>, their outer faces <paramref name="inset"/> inside the item's edges.</summary>
    public static void CornerLegs(GlbWriter model, Finish finish, ItemSize size, float inset, float thickness, float top)
    {
        float outerX = size.HalfWidth - inset;
        float outerZ = size.HalfDepth - inset;
        foreach (float x in BothSides)
        {
            foreach (float z in BothSides)
            {
                model.Box(finish, new Vector3(x * outerX, 0f, z * outerZ), new Vector3(x * (outerX - thickness), top, z * (outerZ - thickness)));
            }
        }
    }

    /// <summary>An upright round solid of twelve sides, the same radius top and bottom.</summary>
    public static void Cylinder(GlbWriter model, Finish finish, Vector3 baseCenter, float height, float radius) =>
        model.Frustum(finish, baseCenter, height, new Vector2(radius), new Vector2(radius), 12);
}
