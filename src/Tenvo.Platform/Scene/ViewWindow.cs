namespace Tenvo.Platform.Scene;

/// <summary>
/// The viewport's edges as the camera sees them from its axis: on the plane one metre ahead for
/// a perspective camera (tangents of the angles to each edge), in metres for an orthographic one.
/// Symmetric about the axis unless the lens is shifted.
/// </summary>
public readonly record struct ViewWindow(float Left, float Right, float Bottom, float Top)
{
    /// <summary>The point of the window at a fraction of the viewport (0 to 1 from its lower-left corner).</summary>
    public (float X, float Y) At(float fractionX, float fractionY) =>
        (Left + fractionX * (Right - Left), Bottom + fractionY * (Top - Bottom));

    /// <summary>The fraction of the viewport (0 to 1 from its lower-left corner) where a point of the window lies.</summary>
    public (float X, float Y) FractionOf(float x, float y) => ((x - Left) / (Right - Left), (y - Bottom) / (Top - Bottom));
}
