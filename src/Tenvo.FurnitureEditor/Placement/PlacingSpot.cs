using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Where a click puts a catalog item: the point wanted under the pointer, the spot it gets (the
/// nearest free one for a floor item), whether one was free, and the box searched with.
/// </summary>
internal readonly record struct PlacingSpot(Float3 Desired, Float3 Spot, bool Found, Float3 SearchSize, bool FurnitureBlocks)
{
    private const float MovedApartSquaredMeters = 0.0001f;

    /// <summary>The wanted point was taken and the item goes beside it.</summary>
    public bool Moved => Found && (Spot - Desired).SqrMagnitude > MovedApartSquaredMeters;
}
