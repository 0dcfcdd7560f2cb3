namespace Tenvo.SampleAssets.Furniture;

/// <summary>A catalog item's size in metres: width along local X, depth along Z, height along Y.</summary>
public readonly record struct ItemSize(float Width, float Depth, float Height)
{
    public float HalfWidth => Width / 2f;

    public float HalfDepth => Depth / 2f;

    /// <summary>The size of the same item a quarter turn round: width and depth exchanged.</summary>
    public ItemSize QuarterTurned => new(Depth, Width, Height);
}
