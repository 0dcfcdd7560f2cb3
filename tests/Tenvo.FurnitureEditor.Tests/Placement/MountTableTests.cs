/*
 * Pins down the fixed rules for where furniture is mounted: the home surface of an item, whether
 * it may move to a wall, and which heading is its back. The lookups go by catalogue id, match the
 * exact case and have a defined answer for ids that are not listed. Two calculations stand beside
 * them, one guessing the back from an item's shape and one keeping its base between floor and
 * ceiling. The methods are called directly, without an editor or any shared state, and a full list
 * of entries guards the tables against accidental edits.
 */
namespace Tenvo.FurnitureEditor.Tests.Placement;

public class MountTableTests
{
    /// <summary>
    /// The floor is the answer for whatever is not listed, including null and the empty id. An id
    /// in capitals is not listed either, because case matters. The television is at home on the
    /// floor although it may also hang on a wall.
    /// </summary>
    [Theory]
    [InlineData("", FurnitureMountKind.Floor)]
    [InlineData(null, FurnitureMountKind.Floor)]
    [InlineData("zk-ceiling-fan", FurnitureMountKind.Ceiling)]
    [InlineData("zk-light-chandelier", FurnitureMountKind.Ceiling)]
    [InlineData("zk-lamp-wall", FurnitureMountKind.Wall)]
    [InlineData("zk-curtains-double", FurnitureMountKind.Wall)]
    [InlineData("zk-tv", FurnitureMountKind.Floor)]
    [InlineData("zk-sofa", FurnitureMountKind.Floor)]
    [InlineData("ZK-LAMP-WALL", FurnitureMountKind.Floor)]
    public void HomeOf_reads_the_tables_exactly(string? id, FurnitureMountKind expected) =>
        Assert.Equal(expected, FurnitureMount.HomeOf(id));

    /// <summary>
    /// An item whose home already is the wall answers false, as the wall is no option for it but
    /// its fixed place. Ids in another case and the empty id are false too.
    /// </summary>
    [Theory]
    [InlineData("zk-tv", true)]
    [InlineData("zk-hat-rack", true)]
    [InlineData("zk-lamp-wall", false)]
    [InlineData("zk-TV", false)]
    [InlineData("", false)]
    public void Only_optional_wall_items_may_move_to_a_wall(string id, bool expected) =>
        Assert.Equal(expected, FurnitureMount.CanMoveToWall(id));

    /// <summary>
    /// The thinner side is taken as the depth. An item thin along Z gets 180, one thin along X,
    /// such as 0.5 by 2, gets 270, and a square one falls to 180.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 180f)]
    [InlineData(0.5f, 2f, 270f)]
    [InlineData(2f, 0.5f, 180f)]
    public void The_guessed_back_of_a_wall_item_follows_its_shape(float sizeX, float sizeZ, float expected) =>
        Assert.Equal(expected, FurnitureMount.BackHeading(sizeX, sizeZ));

    /// <summary>
    /// The base is the centre less half the height, then kept in range. 1.5 - 0.3 gives 1.2 as it
    /// is; 2.6 - 0.3 gives 2.3, which is lowered to 2.7 - 0.6 = 2.1; 0.1 - 0.3 is raised to the
    /// floor. An item 3 m high does not fit under 2.7 m, so its upper limit of -0.3 lies below the
    /// floor, and the floor has to win. Math.Clamp would throw on such a reversed range.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0.6f, 0f, 2.7f, 1.2f)]
    [InlineData(2.6f, 0.6f, 0f, 2.7f, 2.1f)]
    [InlineData(1f, 3f, 0f, 2.7f, 0f)]
    [InlineData(0.1f, 0.6f, 0f, 2.7f, 0f)]
    public void ClampedBase_keeps_items_between_floor_and_ceiling(float centerY, float height, float floorY, float ceilingY, float expected) =>
        Assert.Equal(expected, FurnitureMount.ClampedBase(centerY, height, floorY, ceilingY), 5);

    [Fact]
    public void Measured_backs_and_wall_facing_backs_are_looked_up_exactly()
    {
        // A heading of 0 is a real measured value here, while a failed lookup also hands out 0.
        // Callers must go by the returned bool, not by the number.
        Assert.True(FurnitureMount.TryGetMeasuredBack("zk-bathroom-mirror", out float mirror));
        Assert.Equal(0f, mirror);
        Assert.False(FurnitureMount.TryGetMeasuredBack("zk-kitchen-cabinet-upper", out float none));
        Assert.Equal(0f, none);
        // A null id is a plain miss and must not throw, as it would in a direct dictionary lookup.
        Assert.False(FurnitureMount.TryGetMeasuredBack(null, out _));

        // The wall-facing backs are a table of their own, with headings of both 180 and 0, so the
        // value cannot be assumed from the kind of furniture.
        Assert.True(FurnitureWallFacing.TryGetBackHeading("zk-bed-double", out float bed));
        Assert.Equal(180f, bed);
        Assert.True(FurnitureWallFacing.TryGetBackHeading("zk-bench", out float bench));
        Assert.Equal(0f, bench);
        // Two kinds of miss: an id without an entry, and a listed id written in capitals.
        Assert.False(FurnitureWallFacing.TryGetBackHeading("zk-dresser", out _));
        Assert.False(FurnitureWallFacing.TryGetBackHeading("ZK-SOFA", out _));
    }

    /// <summary>Every entry of the five tables, written out: where it hangs, whether it may move to a wall, its measured back and its wall-facing back.</summary>
    public static TheoryData<string, FurnitureMountKind, bool, float?, float?> EveryTableEntry => new()
    {
        { "zk-ceiling-fan", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-ceiling-light", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-lamp-square-ceiling", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-light-ceiling-nnlnaidjih", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-light-ceiling-tooljdo5fi", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-light-ceiling", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-light-ceiling-single", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-light-chandelier", FurnitureMountKind.Ceiling, false, null, null },
        { "zk-lamp-wall", FurnitureMountKind.Wall, false, null, null },
        { "zk-wall-art-02", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-wall-art-03", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-wall-art-05", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-wall-art-06-1u5roixqzam", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-wall-art-06", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-wall-shelf", FurnitureMountKind.Wall, false, null, null },
        { "zk-bathroom-mirror", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-towel-rack", FurnitureMountKind.Wall, false, null, null },
        { "zk-kitchen-cabinet-upper", FurnitureMountKind.Wall, false, null, null },
        { "zk-kitchen-cabinet-upperl", FurnitureMountKind.Wall, false, null, null },
        { "zk-kitchen-cabinet-upperc", FurnitureMountKind.Wall, false, null, null },
        { "zk-kitchen-stove-hood", FurnitureMountKind.Wall, false, 0f, null },
        { "zk-kitchen-hood-large", FurnitureMountKind.Wall, false, null, null },
        { "zk-curtains-double", FurnitureMountKind.Wall, false, null, null },
        { "zk-tv", FurnitureMountKind.Floor, true, null, null },
        { "zk-television", FurnitureMountKind.Floor, true, null, null },
        { "zk-shelf", FurnitureMountKind.Floor, true, null, null },
        { "zk-shelf-small", FurnitureMountKind.Floor, true, null, null },
        { "zk-shelf-small-tfdguv2rye", FurnitureMountKind.Floor, true, null, null },
        { "zk-bathroom-cabinet", FurnitureMountKind.Floor, true, null, null },
        { "zk-coat-rack", FurnitureMountKind.Floor, true, null, null },
        { "zk-hat-rack", FurnitureMountKind.Floor, true, null, null },
        { "zk-toilet", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-toilet-square", FurnitureMountKind.Floor, false, null, 0f },
        { "zk-bed-double", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-bed-king", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-bed-single", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-bench", FurnitureMountKind.Floor, false, null, 0f },
        { "zk-bench-cushion", FurnitureMountKind.Floor, false, null, 0f },
        { "zk-couch-large", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-medium-mwgq94zhdz", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-medium", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-small-1", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-small-x9msj0gtb5", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-small-zopp3kznik", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-small", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-lounge-design-sofa", FurnitureMountKind.Floor, false, null, 0f },
        { "zk-lounge-sofa", FurnitureMountKind.Floor, false, null, 0f },
        { "zk-lounge-sofa-long", FurnitureMountKind.Floor, false, null, 0f },
        { "zk-sofa-x5kqpkzawp", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-sofa-vuo7kbehok", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-sofa", FurnitureMountKind.Floor, false, null, 180f },
        { "zk-couch-7c-wide", FurnitureMountKind.Floor, false, null, 0f },
    };

    /// <summary>
    /// In these rows a null heading means that the table has no entry for the id. Measured backs
    /// occur only with wall items, while wall-facing backs occur only with floor items that may not
    /// move to a wall. A change to one of the tables has to be repeated here, and a new entry needs
    /// its own row.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryTableEntry))]
    public void Every_table_entry_reads_as_written(string id, FurnitureMountKind home, bool movesToWall, float? measuredBack, float? wallFacingBack)
    {
        // Each row is read through all four lookups, so an id that slips into a second table by
        // mistake is noticed as well as one that is missing from its own.
        Assert.Equal(home, FurnitureMount.HomeOf(id));
        Assert.Equal(movesToWall, FurnitureMount.CanMoveToWall(id));
        // A failed lookup is turned into null before comparing. Otherwise its 0 would look the
        // same as a measured heading of 0, as the mirror has.
        Assert.Equal(measuredBack, FurnitureMount.TryGetMeasuredBack(id, out float back) ? back : null);
        // The same distinction matters here: the bench has a heading of 0, while the television
        // has no entry and must come out as null.
        Assert.Equal(wallFacingBack, FurnitureWallFacing.TryGetBackHeading(id, out float facing) ? facing : null);
    }
}
