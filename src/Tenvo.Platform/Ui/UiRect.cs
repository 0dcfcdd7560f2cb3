/*
 * Stores a rectangle by its edges and derives size, centre and overlap from them, without ever
 * reordering an edge.
 */
using System.Numerics;

namespace Tenvo.Platform.Ui;

/// <summary>An axis-aligned rectangle in canvas units, y up.</summary>
public readonly record struct UiRect(float XMin, float YMin, float XMax, float YMax)
{
    public float Width => XMax - XMin;

    public float Height => YMax - YMin;

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new((XMin + XMax) * 0.5f, (YMin + YMax) * 0.5f);

    public float Min(int axis) => axis == 0 ? XMin : YMin;

    public float Max(int axis) => axis == 0 ? XMax : YMax;

    public float SizeAlong(int axis) => axis == 0 ? Width : Height;

    /// <summary>Edges count as inside.</summary>
    public bool Contains(Vector2 point) => point.X >= XMin && point.X <= XMax && point.Y >= YMin && point.Y <= YMax;

    /// <summary>
    /// Rectangles that lie apart give crossed edges: x from 0 to 2 with 5 to 8 gives XMin 5, XMax 2
    /// and Width -3, so test IsEmpty before using the size.
    /// </summary>
    public UiRect Intersect(UiRect other) => new(
        MathF.Max(XMin, other.XMin), MathF.Max(YMin, other.YMin), MathF.Min(XMax, other.XMax), MathF.Min(YMax, other.YMax));

    public bool IsEmpty => XMax <= XMin || YMax <= YMin;
}
