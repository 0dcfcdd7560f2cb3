using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The colours of the plan: the top view in the window and the plan picture handed to the host
/// use the same ones, so the two read alike.
/// </summary>
public static class PlanPalette
{
    /// <summary>Walkable floor: a light paper tone.</summary>
    public static readonly Rgba Floor = new(0.93f, 0.92f, 0.90f);

    /// <summary>Walls and anything else standing above the floor's surface: near black.</summary>
    public static readonly Rgba Wall = new(0.16f, 0.17f, 0.19f);

    /// <summary>Beyond the floor: the background around the plan.</summary>
    public static readonly Rgba Outside = new(0.80f, 0.81f, 0.83f);

    /// <summary>An item's footprint, filled lightly so the floor still reads through it.</summary>
    public static readonly Rgba FootprintFill = new(1f, 1f, 1f, 0.55f);

    /// <summary>An item's footprint outline.</summary>
    public static readonly Rgba FootprintOutline = new(0.24f, 0.30f, 0.40f);

    /// <summary>Item names and room labels.</summary>
    public static readonly Rgba Label = new(0.14f, 0.16f, 0.20f);

    /// <summary>Dimension lines and their labels.</summary>
    public static readonly Rgba Dimension = new(0.10f, 0.45f, 0.85f);

    /// <summary>Surfaces higher than this above the walkable level draw as walls.</summary>
    public const float WallHeightMeters = 0.5f;
}
