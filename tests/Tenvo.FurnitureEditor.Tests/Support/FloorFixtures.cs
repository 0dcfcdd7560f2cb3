using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Floor models built in code, in a 10 x 8 m room from (0, 0) to (10, 8).</summary>
public static class FloorFixtures
{
    public const float Width = 10f;
    public const float Depth = 8f;

    public static Mesh Flat() => new MeshBuilder().Horizontal(0, 0, Width, Depth, 0f).Build("flat floor");

    /// <summary>A floor at 0 with a 0.2 m platform over x 2 to 10 (most of the samples).</summary>
    public static Mesh RaisedPlatform() => new MeshBuilder()
        .Horizontal(0, 0, 2, Depth, 0f)
        .Horizontal(2, 0, Width, Depth, 0.2f)
        .Wall(2, 0, 2, Depth, 0f, 0.2f, -Float3.Right)
        .Build("raised platform");

    /// <summary>A floor at 0 with a stair well over x 4 to 6, z 3 to 5 whose lower floor lies 1 m below.</summary>
    public static Mesh StairWell() => new MeshBuilder()
        .FloorWithHole(0, 0, Width, Depth, 4, 3, 6, 5, 0f)
        .Horizontal(4, 3, 6, 5, -1f)
        .Build("stair well");

    /// <summary>A room: floor, four walls facing in, a 0.9 m counter along the far wall and a roof 2.7 m up.</summary>
    public static Mesh RoomWithCounterAndRoof(float ceilingHeight = 2.7f) => new MeshBuilder()
        .Horizontal(0, 0, Width, Depth, 0f)
        .Wall(0, 0, Width, 0, 0, ceilingHeight, Float3.Forward)
        .Wall(0, Depth, Width, Depth, 0, ceilingHeight, -Float3.Forward)
        .Wall(0, 0, 0, Depth, 0, ceilingHeight, Float3.Right)
        .Wall(Width, 0, Width, Depth, 0, ceilingHeight, -Float3.Right)
        .Box(new Float3(6f, 0f, 7.4f), new Float3(9f, 0.9f, 8f))
        .Horizontal(0, 0, Width, Depth, ceilingHeight, facingUp: false)
        .Build("room");

    /// <summary>
    /// A room whose walls are part of the floor model: a far wall (z = 8) and a right wall
    /// (x = 10) at a right angle, both facing in; an exterior wall at x = 0 built as a 0.2 m slab;
    /// a near wall leaning back by 40 degrees; a 2 m cupboard in front of the far wall at x 4 to 5;
    /// and, when asked for, a ceiling 2.6 m up over x below 5 and one 2.0 m up over the rest.
    /// Seen from above, ceilings stand between the camera and the walls.
    /// </summary>
    public static Mesh Apartment(bool withCeilings = false)
    {
        MeshBuilder room = new MeshBuilder()
            .Horizontal(0, 0, Width, Depth, 0f)
            .Wall(0, Depth, Width, Depth, 0, 2.6f, -Float3.Forward)
            .Wall(Width, 0, Width, Depth, 0, 2.6f, -Float3.Right)
            .Box(new Float3(-0.2f, 0f, 0f), new Float3(0f, 2.6f, Depth))
            .Quad(new Float3(0, 0, 0), new Float3(0, 2.6f, -2.18f), new Float3(Width, 2.6f, -2.18f), new Float3(Width, 0, 0), new Float3(0f, 0.64f, 0.77f))
            .Box(new Float3(4f, 0f, 7.4f), new Float3(5f, 2f, Depth));
        if (withCeilings)
        {
            room.Horizontal(0, 0, 5, Depth, 2.6f, facingUp: false).Horizontal(5, 0, Width, Depth, 2.0f, facingUp: false);
        }

        return room.Build("apartment");
    }
}
