namespace Tenvo.Platform.Ui;

/// <summary>Where text sits in its rectangle: rows upper to lower, columns left to right.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

internal static class TextAnchorFractions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAnchor anchor) => (int)anchor % 3 * 0.5f;

    /// <summary>0 upper, 0.5 middle, 1 lower (measured downward, as layouts count).</summary>
    public static float Downward(this TextAnchor anchor) => (int)anchor / 3 * 0.5f;
}
