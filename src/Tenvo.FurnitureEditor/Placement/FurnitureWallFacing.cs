namespace Tenvo.FurnitureEditor;

/// <summary>
/// The measured back heading of floor items that wall snapping turns against a wall: 180 puts
/// the back on the item's local -Z side, 0 on its +Z side.
/// </summary>
public static class FurnitureWallFacing
{
    private static readonly Dictionary<string, float> BackHeadingByFurnitureId = new(StringComparer.Ordinal)
    {
        ["zk-toilet"] = 180f,
        ["zk-toilet-square"] = 0f,
        ["zk-bed-double"] = 180f,
        ["zk-bed-king"] = 180f,
        ["zk-bed-single"] = 180f,
        ["zk-bench"] = 0f,
        ["zk-bench-cushion"] = 0f,
        ["zk-couch-large"] = 180f,
        ["zk-couch-medium-mwgq94zhdz"] = 180f,
        ["zk-couch-medium"] = 180f,
        ["zk-couch-small-1"] = 180f,
        ["zk-couch-small-x9msj0gtb5"] = 180f,
        ["zk-couch-small-zopp3kznik"] = 180f,
        ["zk-couch-small"] = 180f,
        ["zk-lounge-design-sofa"] = 0f,
        ["zk-lounge-sofa"] = 0f,
        ["zk-lounge-sofa-long"] = 0f,
        ["zk-sofa-x5kqpkzawp"] = 180f,
        ["zk-sofa-vuo7kbehok"] = 180f,
        ["zk-sofa"] = 180f,
        ["zk-couch-7c-wide"] = 0f,
    };

    public static bool TryGetBackHeading(string? furnitureId, out float backHeadingDegrees)
    {
        backHeadingDegrees = 0f;
        return !string.IsNullOrEmpty(furnitureId) && BackHeadingByFurnitureId.TryGetValue(furnitureId, out backHeadingDegrees);
    }
}
