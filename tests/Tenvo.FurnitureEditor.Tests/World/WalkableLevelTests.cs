/*
 * Checks how a floor's walkable level is taken from its model: heights are sampled at 81 points
 * and the most common one wins. Each case loads a mesh through the harness and reads the level and
 * the logged number of hits.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

public class WalkableLevelTests
{
    /// <summary>
    /// Three bands of equal width tie on samples, so the result shows that the first height met,
    /// 0.4, is kept.
    /// </summary>
    private static Mesh ThreeBands() => new MeshBuilder()
        .Horizontal(0, 0, 10f / 3f, 8, 0.4f)
        .Horizontal(10f / 3f, 0, 20f / 3f, 8, 0f)
        .Horizontal(20f / 3f, 0, 10, 8, 0.2f)
        .Build("three bands");

    /// <summary>
    /// Upright faces give no sample a hit; the level is then 0 but still counts as measured.
    /// </summary>
    private static Mesh WallsOnly() => new MeshBuilder()
        .Wall(0, 0, 10, 0, 0, 2.5f, Float3.Forward)
        .Wall(0, 8, 10, 8, 0, 2.5f, -Float3.Forward)
        .Build("walls only");

    public static TheoryData<string, Mesh, float, int> Floors => new()
    {
        { "flat", FloorFixtures.Flat(), 0f, 81 },
        { "platform over most samples", FloorFixtures.RaisedPlatform(), 0.2f, 81 },
        { "three equal bands: the first met wins", ThreeBands(), 0.4f, 81 },
        { "roof and counter", FloorFixtures.RoomWithCounterAndRoof(), 0f, 81 },
        { "nothing faces up", WallsOnly(), 0f, 0 },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void The_walkable_level_is_the_height_most_samples_share(string situation, Mesh model, float level, int hits)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.OneFloor());
        harness.Start();

        FloorRuntime floor = harness.LoadFloorModel("g", model);

        Assert.True(floor.WalkableLevelMeasured, situation);
        Assert.Equal(level, floor.WalkableLevel, 4);
        Assert.Contains($"TenvoFurnitureEditor: floor g walkable level={level:F2} ({hits} of 81 samples hit)", harness.Log.At(LogLevel.Info));
    }

    [Fact]
    public void A_floor_that_is_not_shown_is_measured_when_it_becomes_active()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.Build(["g", "up"]));
        TenvoFurnitureEditorController controller = harness.Start();

        FloorRuntime upper = harness.LoadFloorModel("up", FloorFixtures.RaisedPlatform());
        // Loading alone does not measure a floor that is not active; SetActiveFloor does it within
        // the call, without a frame.
        Assert.False(upper.WalkableLevelMeasured);

        controller.SetActiveFloor("up");
        Assert.True(upper.WalkableLevelMeasured);
        Assert.Equal(0.2f, upper.WalkableLevel, 4);
    }
}
