namespace Tenvo.FurnitureEditor.Tests.Placement;

public class MountTableTests
{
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

    [Theory]
    [InlineData("zk-tv", true)]
    [InlineData("zk-hat-rack", true)]
    [InlineData("zk-lamp-wall", false)]
    [InlineData("zk-TV", false)]
    [InlineData("", false)]
    public void Only_optional_wall_items_may_move_to_a_wall(string id, bool expected) =>
        Assert.Equal(expected, FurnitureMount.CanMoveToWall(id));

    [Theory]
    [InlineData(1f, 1f, 180f)]
    [InlineData(0.5f, 2f, 270f)]
    [InlineData(2f, 0.5f, 180f)]
    public void The_guessed_back_of_a_wall_item_follows_its_shape(float sizeX, float sizeZ, float expected) =>
        Assert.Equal(expected, FurnitureMount.BackHeading(sizeX, sizeZ));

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
        Assert.True(FurnitureMount.TryGetMeasuredBack("zk-bathroom-mirror", out float mirror));
        Assert.Equal(0f, mirror);
        Assert.False(FurnitureMount.TryGetMeasuredBack("zk-kitchen-cabinet-upper", out float none));
        Assert.Equal(0f, none);
        Assert.False(FurnitureMount.TryGetMeasuredBack(null, out _));

        Assert.True(FurnitureWallFacing.TryGetBackHeading("zk-bed-double", out float bed));
        Assert.Equal(180f, bed);
        Assert.True(FurnitureWallFacing.TryGetBackHeading("zk-bench", out float bench));
        Assert.Equal(0f, bench);
        Assert.False(FurnitureWallFacing.TryGetBackHeading("zk-dresser", out _));
        Assert.False(FurnitureWallFacing.TryGetBackHeading("ZK-SOFA", out _));
    }
}
