using System.Numerics;

namespace Tenvo.SampleAssets.Floors;

/// <summary>
/// A gap through a wall: its centre in plan (X, Z) on the wall's footprint, its width along the
/// wall, and the heights of its bottom (sill) and top (head) above the floor.
/// </summary>
public readonly record struct Opening(Vector2 Centre, float Width, float Bottom, float Top)
{
    public static Opening Window(float x, float z, float width) => new(new Vector2(x, z), width, 0.9f, 2.1f);

    public static Opening Door(float x, float z, float width) => new(new Vector2(x, z), width, 0f, 2.1f);
}
