namespace Tenvo.Platform.Scene;

/// <summary>A rectangle of whole pixels, origin at the lower-left corner, the maxima excluded.</summary>
public readonly record struct PixelBounds(int XMin, int YMin, int XMax, int YMax)
{
    public static PixelBounds Empty => default;

    public bool IsEmpty => XMax <= XMin || YMax <= YMin;

    public int Width => IsEmpty ? 0 : XMax - XMin;

    public int Height => IsEmpty ? 0 : YMax - YMin;

    public long Area => (long)Width * Height;

    /// <summary>The smallest rectangle holding both; an empty one adds nothing.</summary>
    public PixelBounds Union(PixelBounds other) =>
        IsEmpty ? other
        : other.IsEmpty ? this
        : new(System.Math.Min(XMin, other.XMin), System.Math.Min(YMin, other.YMin), System.Math.Max(XMax, other.XMax), System.Math.Max(YMax, other.YMax));

    public bool Intersects(PixelBounds other) =>
        !IsEmpty && !other.IsEmpty && XMin < other.XMax && other.XMin < XMax && YMin < other.YMax && other.YMin < YMax;
}
