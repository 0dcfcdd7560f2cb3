using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// A camera's way of drawing the renderers that take its cutaway (the building's own surfaces) as
/// a drawn plan: flat and unlit, what lies more than <see cref="WallHeight"/> above
/// <see cref="Level"/> in <see cref="WallColor"/>, the rest in its own colours blended toward
/// <see cref="FloorColor"/> by <see cref="FloorBlend"/>. While a camera has one, no sun shadows
/// are drawn: a plan has none.
/// </summary>
/// <param name="Level">The world height of the walkable surface.</param>
/// <param name="WallHeight">Metres above the level from which surfaces read as walls.</param>
/// <param name="FloorBlend">0 keeps the surface's own colour, 1 draws it in <see cref="FloorColor"/>.</param>
public readonly record struct PlanShading(float Level, float WallHeight, Rgba WallColor, Rgba FloorColor, float FloorBlend)
{
    /// <summary>The world height above which a surface is drawn as a wall.</summary>
    public float WallFrom => Level + WallHeight;

    /// <summary>Whether the surface at this world height is drawn as a wall.</summary>
    public bool IsWall(float worldY) => worldY > WallFrom;

    /// <summary>The colour a surface of this colour at this world height is drawn in (the lit shader's rule).</summary>
    public Rgba Shade(Rgba own, float worldY) => IsWall(worldY)
        ? WallColor
        : new Rgba(Mix(own.R, FloorColor.R), Mix(own.G, FloorColor.G), Mix(own.B, FloorColor.B), own.A);

    private float Mix(float own, float floor) => own + (floor - own) * FloorBlend;
}
