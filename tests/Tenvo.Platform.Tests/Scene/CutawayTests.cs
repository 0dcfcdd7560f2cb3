/*
 * Checks which surface points a Cutaway hides and which boxes it may cut, for one fixed room and
 * eye shared by the theories. Hides takes a world point and its normal, while MayCut takes a box
 * and the matrix that places it in the world. Each row holds the expected answer; Cutaway.None and
 * an eye straight overhead serve as the cases that cut nothing.
 */
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

public sealed class CutawayTests
{
    // A 10 x 8 m room from the origin, seen from beyond its z = 0 wall: the eye is south of the
    // room, a little west of it, looking at its centre over the south wall.
    private static readonly Float3 Centre = new(5f, 1.2f, 4f);
    private static readonly Float3 Eye = new(-1f, 9f, -10f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Centre and Eye. The stub
    /// is 0.3 high: the near wall is kept at y = 0.2 and cut at y = 1.5.
    /// </summary>
    private static readonly Cutaway Cut = new(Centre, Eye, 0.3f);

    private static readonly Float3 North = new(0f, 0f, 1f);
    private static readonly Float3 East = new(1f, 0f, 0f);

    /// <summary>
    /// Lying towards the eye is not enough to be cut. The side wall's point is (5, -3.5) from the
    /// centre in x and z and the eye (-6, -14), a dot product of -30 + 49 = 19, yet it stays.
    /// </summary>
    public static TheoryData<string, Float3, Float3, bool> Surfaces => new()
    {
        // case, point, normal -> cut
        { "near wall, room side, above the stub", new(5f, 1.5f, 0f), North, true },
        { "near wall, outer face", new(5f, 1.5f, -0.15f), -North, true },
        { "near wall within the stub", new(5f, 0.2f, 0f), North, false },
        { "near wall's top", new(5f, 2.7f, -0.07f), Float3.Up, true },
        { "far wall", new(5f, 1.5f, 8f), -North, false },
        { "far wall's top", new(5f, 2.7f, 8.07f), Float3.Up, false },
        { "side wall on the camera's side, looked at from inside the room", new(10f, 1.5f, 0.5f), -East, false },
        { "wall on the camera's side, seen nearly edge-on", new(3.5f, 1.5f, 0.5f), new Float3(0.791f, 0f, -0.611f), false },
        { "wall just in front of the centre", new(5f, 1.5f, 3.9f), North, false },
        { "ceiling just in front of the centre", new(5f, 2.6f, 3.9f), Float3.Down, false },
        { "wall on the camera's side whose plane runs through the centre", new(2f, 1.5f, 1f), new Float3(0.672f, 0f, -0.74f), false },
        { "floor on the camera's side", new(5f, 0f, 1f), Float3.Up, false },
        { "ceiling on the camera's side", new(5f, 2.6f, 1f), Float3.Down, true },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void What_stands_between_the_eye_and_the_centre_above_the_stub_is_cut(string situation, Float3 point, Float3 normal, bool cut)
    {
        Assert.True(Cut.Hides(point, normal) == cut, situation);
    }

    /// <summary>
    /// The last two rows fail if the frame is ignored: z from 8 to 8.15 moved by -8.15 becomes
    /// -0.15 to 0, and a top at 2.7 lowered by 2.5 ends at 0.2, under the stub.
    /// </summary>
    public static TheoryData<string, Float3, Float3, Float3, bool> Boxes => new()
    {
        // case, box min, box max, where its frame lies in the world -> may be cut
        { "the floor under the stub", new(0f, -0.1f, 0f), new(10f, 0.25f, 8f), Float3.Zero, false },
        { "the near wall", new(0f, 0f, -0.15f), new(10f, 2.7f, 0f), Float3.Zero, true },
        { "the far wall", new(0f, 0f, 8f), new(10f, 2.7f, 8.15f), Float3.Zero, false },
        { "a far wall in a frame moved to the near side", new(0f, 0f, 8f), new(10f, 2.7f, 8.15f), new(0f, 0f, -8.15f), true },
        { "the near wall in a frame lowered under the stub", new(0f, 0f, -0.15f), new(10f, 2.7f, 0f), new(0f, -2.5f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_may_be_cut_when_some_of_it_is_above_the_stub_and_some_on_the_cameras_side(string situation, Float3 min, Float3 max, Float3 frame, bool mayCut)
    {
        Assert.True(Cut.MayCut(Aabb.FromMinMax(min, max), Matrix4x4.CreateTranslation(frame)) == mayCut, situation);
        Assert.False(Cutaway.None.MayCut(Aabb.FromMinMax(min, max), Matrix4x4.CreateTranslation(frame)));
    }

    [Fact]
    public void No_cutaway_and_an_eye_straight_above_the_centre_cut_nothing()
    {
        // Cut hides this same point in the first row of Surfaces, so a false here is due to the
        // cutaway, not the point.
        var nearWall = new Float3(5f, 1.5f, 0f);

        Assert.False(Cutaway.None.Hides(nearWall, North));
        // This eye has no horizontal offset from the centre, so no side of the room is the
        // camera's.
        Assert.False(new Cutaway(Centre, Centre + new Float3(0f, 20f, 0f), 0.3f).Hides(nearWall, North));
    }
}
