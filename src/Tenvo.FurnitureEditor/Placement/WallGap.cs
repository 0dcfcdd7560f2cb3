using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The clear distance from an item's footprint to a wall, along the wall's normal, in the floor's
/// frame: from the footprint's point nearest the wall to the wall's point straight across.
/// </summary>
public readonly record struct WallGap(Float3 FootprintPoint, Float3 WallPoint, Float3 Normal, float Meters);
