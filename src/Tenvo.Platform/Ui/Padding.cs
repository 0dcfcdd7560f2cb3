namespace Tenvo.Platform.Ui;

/// <summary>Inner margins of a layout, in canvas units.</summary>
public readonly record struct Padding(int Left, int Right, int Top, int Bottom)
{
    public static Padding All(int value) => new(value, value, value, value);

    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    public int Along(int axis) => axis == 0 ? Horizontal : Vertical;

    /// <summary>Where children start along an axis: the left margin, or the top one (layouts count downward).</summary>
    public int Start(int axis) => axis == 0 ? Left : Top;
}
