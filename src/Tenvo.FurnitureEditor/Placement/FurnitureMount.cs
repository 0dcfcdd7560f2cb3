namespace Tenvo.FurnitureEditor;

/// <summary>Where an item is seated.</summary>
public enum FurnitureMountKind
{
    Floor = 0,
    Wall = 1,
    Ceiling = 2,
}

/// <summary>
/// Which catalog items hang from the ceiling, live on a wall or may move onto one, and which wall
/// items have a measured back. Keys are catalog IDs, matched exactly.
/// </summary>
public static class FurnitureMount
{
    private static readonly HashSet<string> CeilingIds = new(StringComparer.Ordinal)
    {
        "zk-ceiling-fan",
        "zk-ceiling-light",
        "zk-lamp-square-ceiling",
        "zk-light-ceiling-nnlnaidjih",
        "zk-light-ceiling-tooljdo5fi",
        "zk-light-ceiling",
        "zk-light-ceiling-single",
        "zk-light-chandelier",
    };

    private static readonly HashSet<string> WallIds = new(StringComparer.Ordinal)
    {
        "zk-lamp-wall",
        "zk-wall-art-02",
        "zk-wall-art-03",
        "zk-wall-art-05",
        "zk-wall-art-06-1u5roixqzam",
        "zk-wall-art-06",
        "zk-wall-shelf",
        "zk-bathroom-mirror",
        "zk-towel-rack",
        "zk-kitchen-cabinet-upper",
        "zk-kitchen-cabinet-upperl",
        "zk-kitchen-cabinet-upperc",
        "zk-kitchen-stove-hood",
        "zk-kitchen-hood-large",
        "zk-curtains-double",
    };

    private static readonly HashSet<string> OptionalWallIds = new(StringComparer.Ordinal)
    {
        "zk-tv",
        "zk-television",
        "zk-shelf",
        "zk-shelf-small",
        "zk-shelf-small-tfdguv2rye",
        "zk-bathroom-cabinet",
        "zk-coat-rack",
        "zk-hat-rack",
    };

    private static readonly Dictionary<string, float> MeasuredBacks = new(StringComparer.Ordinal)
    {
        ["zk-bathroom-mirror"] = 0f,
        ["zk-kitchen-stove-hood"] = 0f,
        ["zk-wall-art-02"] = 0f,
        ["zk-wall-art-03"] = 0f,
        ["zk-wall-art-05"] = 0f,
        ["zk-wall-art-06"] = 0f,
        ["zk-wall-art-06-1u5roixqzam"] = 0f,
    };

    /// <summary>The measured back heading of a wall item.</summary>
    public static bool TryGetMeasuredBack(string? furnitureId, out float backHeadingDegrees)
    {
        backHeadingDegrees = 0f;
        return !string.IsNullOrEmpty(furnitureId) && MeasuredBacks.TryGetValue(furnitureId, out backHeadingDegrees);
    }

    public static FurnitureMountKind HomeOf(string? furnitureId)
    {
        if (string.IsNullOrEmpty(furnitureId))
        {
            return FurnitureMountKind.Floor;
        }

        if (CeilingIds.Contains(furnitureId))
        {
            return FurnitureMountKind.Ceiling;
        }

        return WallIds.Contains(furnitureId) ? FurnitureMountKind.Wall : FurnitureMountKind.Floor;
    }

    /// <summary>Whether items of a kind hang (on a wall or from the ceiling) rather than stand on the floor.</summary>
    public static bool Hangs(FurnitureMountKind kind) => kind switch
    {
        FurnitureMountKind.Floor => false,
        FurnitureMountKind.Wall => true,
        FurnitureMountKind.Ceiling => true,
    };

    /// <summary>Whether a floor item may be moved onto a wall and back.</summary>
    public static bool CanMoveToWall(string? furnitureId) =>
        !string.IsNullOrEmpty(furnitureId) && OptionalWallIds.Contains(furnitureId);

    /// <summary>The guessed back of a wall item: its local -Z side (180) when at least as wide as deep, else -X (270).</summary>
    public static float BackHeading(float sizeX, float sizeZ) => sizeX >= sizeZ ? 180f : 270f;

    /// <summary>
    /// The height of an item's underside for a wanted centre height: never below the floor, never
    /// through the ceiling, and on the floor when the item is taller than the room.
    /// </summary>
    public static float ClampedBase(float centerY, float itemHeight, float floorY, float ceilingY)
    {
        float top = MathF.Max(floorY, ceilingY - itemHeight);
        float bottom = centerY - itemHeight * 0.5f;
        return bottom < floorY ? floorY : bottom > top ? top : bottom;
    }
}
