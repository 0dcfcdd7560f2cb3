using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Placement;

/// <summary>Rooms whose distances are worked out by hand, inside the 10 x 8 m floor of the test sessions.</summary>
internal static class WallDistanceRooms
{
    /// <summary>The 10 x 8 m room with four walls facing in, from (0, 0) to (10, 8).</summary>
    public static Mesh Square() => Walled(new MeshBuilder().Horizontal(0, 0, FloorFixtures.Width, FloorFixtures.Depth, 0f)).Build("square room");

    /// <summary>The same room with its far wall's face turned outward, as a scan may leave one: rays meet its back.</summary>
    public static Mesh WithOutwardFarWall() => Walled(new MeshBuilder().Horizontal(0, 0, FloorFixtures.Width, FloorFixtures.Depth, 0f), farFacing: Float3.Forward)
        .Build("room with an outward far wall");

    /// <summary>The same room with a stair well over x 4 to 6, z 3 to 5 whose lower floor lies 1 m below.</summary>
    public static Mesh WithStairWell() => Walled(new MeshBuilder()
        .FloorWithHole(0, 0, FloorFixtures.Width, FloorFixtures.Depth, 4, 3, 6, 5, 0f)
        .Horizontal(4, 3, 6, 5, -1f)).Build("room with a stair well");

    public static readonly Float3 TurnedCentre = new(5f, 0f, 4f);
    public const float TurnedDegrees = 30f;
    public const float TurnedHalfWidth = 3f;
    public const float TurnedHalfDepth = 2f;

    /// <summary>The turned room's own axes: its width runs along U, its depth along V.</summary>
    public static Float3 U => Rotation.Yaw(TurnedDegrees) * Float3.Right;

    public static Float3 V => Rotation.Yaw(TurnedDegrees) * Float3.Forward;

    /// <summary>A 6 x 4 m room centred on (5, 4) and turned 30 degrees, its walls facing in.</summary>
    public static Mesh Turned()
    {
        Float3 Corner(float u, float v) => TurnedCentre + U * (u * TurnedHalfWidth) + V * (v * TurnedHalfDepth);
        Float3 up = new(0f, 2.6f, 0f);
        var builder = new MeshBuilder().Quad(Corner(-1, -1), Corner(-1, 1), Corner(1, 1), Corner(1, -1), Float3.Up);
        (Float3 From, Float3 To, Float3 Facing)[] walls =
        [
            (Corner(-1, 1), Corner(1, 1), -V),
            (Corner(-1, -1), Corner(1, -1), V),
            (Corner(1, -1), Corner(1, 1), -U),
            (Corner(-1, -1), Corner(-1, 1), U),
        ];
        foreach ((Float3 from, Float3 to, Float3 facing) in walls)
        {
            builder.Quad(from, from + up, to + up, to, facing);
        }

        return builder.Build("turned room");
    }

    private static MeshBuilder Walled(MeshBuilder floor, Float3? farFacing = null) => floor
        .Wall(0, FloorFixtures.Depth, FloorFixtures.Width, FloorFixtures.Depth, 0, 2.6f, farFacing ?? -Float3.Forward)
        .Wall(0, 0, FloorFixtures.Width, 0, 0, 2.6f, Float3.Forward)
        .Wall(0, 0, 0, FloorFixtures.Depth, 0, 2.6f, Float3.Right)
        .Wall(FloorFixtures.Width, 0, FloorFixtures.Width, FloorFixtures.Depth, 0, 2.6f, -Float3.Right);
}
