/*
 * Stores the minimum corner and the size, and derives the far edges and the centre from them.
 */
namespace Tenvo.Platform.Math;

/// <summary>A rectangle in a floor's local X/Z plane, metres.</summary>
public readonly record struct FloorRect(float XMin, float ZMin, float Width, float Depth)
{
    public float XMax => XMin + Width;
    public float ZMax => ZMin + Depth;
    public float CenterX => XMin + Width / 2f;
    public float CenterZ => ZMin + Depth / 2f;

    /// <summary>
    /// Edges are not reordered: xMin 3 with xMax 1 gives a Width of -2.
    /// </summary>
    public static FloorRect FromMinMax(float xMin, float zMin, float xMax, float zMax) =>
        new(xMin, zMin, xMax - xMin, zMax - zMin);
}
