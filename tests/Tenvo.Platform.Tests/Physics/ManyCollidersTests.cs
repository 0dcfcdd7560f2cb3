/*
 * Checks the ray, overlap and sweep queries of a SceneWorld holding hundreds of colliders. Two
 * tests use the regular grid from Furnish, one dragging a box over it and one adding a box at a
 * NaN position; another fires a ray past rows of boxes that it must not meet. The seeded test
 * changes a list of boxes and the world together, and between changes compares each query with
 * Entry and Inside, which work out the answer for one box from its position and size. Slack leaves
 * near misses and grazes unjudged, so rounding cannot fail a test.
 */
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Tests.Physics.PhysicsFixtures;

namespace Tenvo.Platform.Tests.Physics;

/// <summary>Queries among hundreds of colliders, as a room full of furniture has them, checked against a search of every collider.</summary>
public class ManyCollidersTests
{
    // What a box shrunk by this meets must be found; what one grown by this misses must not be.
    private const float Slack = 1e-3f;

    /// <summary>
    /// The front faces lie at z 1.5 for near, 10 for the wall and 49.5 for far, and each is tried
    /// with a length 0.1 short of it and one 0.1 past it. The names are sorted before comparing, so
    /// the order of the hits is not tested.
    /// </summary>
    [Theory]
    [InlineData(1.4f, new string[0])]
    [InlineData(1.6f, new[] { "near" })]
    [InlineData(9.9f, new[] { "near" })]
    [InlineData(10.1f, new[] { "near", "wall" })]
    [InlineData(49.4f, new[] { "near", "wall" })]
    [InlineData(49.6f, new[] { "far", "near", "wall" })]
    public void A_ray_meets_what_lies_within_its_length_and_nothing_beyond(float length, string[] met)
    {
        var world = new SceneWorld();
        Box(world, new Float3(0, 1, 2), Float3.One, "near");
        Box(world, new Float3(0, 1, 50), Float3.One, "far");
        MeshOn(world, WallFacingMinusZ(4f, 3f, 10f), "wall");
        for (int i = 0; i < 100; i++)
        {
            // These fill x 3 to 12 and z 0 to 45; their nearest sides are at x 2.5, clear of the
            // ray at x 0.
            Box(world, new Float3(3 + i % 10, 1, i / 10 * 5), Float3.One, "aside");
        }

        var ray = new WorldRay(new Float3(0, 1, 0), Float3.Forward);

        Assert.Equal(met, world.Physics.RaycastAll(ray, length).ToArray().Select(h => h.Collider.Node.Name).Order());
    }

    [Fact]
    public void A_box_dragged_across_a_crowded_room_is_met_where_it_is_and_not_where_it_was()
    {
        var world = new SceneWorld();
        Furnish(world);
        BoxCollider dragged = Box(world, new Float3(-1, 2, -1), new Float3(0.3f, 0.3f, 0.3f), "dragged");
        Float3 start = dragged.Node.LocalPosition;
        // Looks for the dragged box alone among the hits, so furniture under the same spot does
        // not matter.
        bool MetAt(Float3 spot) => world.Physics.RaycastAll(new WorldRay(new Float3(spot.X, 5, spot.Z), Float3.Down), 10f).ToArray().Any(h => h.Collider == dragged);

        // Small steps first (it mostly stays inside its node's box), then jumps across the room.
        Float3[] path = [.. Enumerable.Range(1, 200).Select(i => start + new Float3(i * 0.05f, 0, i * 0.04f)),
            new Float3(9, 2, 1), new Float3(1, 2, 6), new Float3(5, 2, 3), start];
        Float3 previous = start;
        foreach (Float3 spot in path)
        {
            // Setting the position is all that is done: the next query has to notice the move by
            // itself.
            dragged.Node.LocalPosition = spot;

            Assert.True(MetAt(spot));
            // A small step is about 0.064 long and the box reaches 0.15 to each side, so it still
            // covers the previous spot. Only after a jump must that spot be empty.
            if (Float3.Distance(spot, previous) > 0.5f)
            {
                Assert.False(MetAt(previous));
            }

            previous = spot;
        }

        // The box was here four stops from the end of the path and has since gone back to the
        // start.
        Assert.False(MetAt(new Float3(9, 2, 1)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Rays_overlaps_and_sweeps_meet_what_a_search_of_every_box_meets_while_boxes_come_move_and_go(int seed)
    {
        var random = new Random(seed);
        var world = new SceneWorld();
        MeshOn(world, Quad(40f, -0.01f), "floor");
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 400; i++)
        {
            boxes.Add(Box(world, RandomSpot(random), RandomSize(random)));
        }

        for (int round = 0; round < 4; round++)
        {
            // Checking comes before changing, so the first round sees the boxes as added and later
            // rounds see what the moves and replacements left.
            AssertRaysMeetAsEveryBox(world, boxes, random);
            AssertOverlapsAndSweepsMeetAsEveryBox(world, boxes, random);
            for (int i = 0; i < 60; i++)
            {
                BoxCollider box = boxes[random.Next(boxes.Count)];
                // A third of the moves jump anywhere in the room; the others nudge the box a few
                // centimetres.
                box.Node.LocalPosition = i % 3 == 0 ? RandomSpot(random) : box.Node.LocalPosition + new Float3(0.05f, 0f, -0.03f);
            }

            for (int i = 0; i < 30; i++)
            {
                int gone = random.Next(boxes.Count);
                boxes[gone].Node.Destroy();
                // The list must lose the box along with the world, or the checks would demand hits
                // on a destroyed one. A new box keeps the number at 400.
                boxes.RemoveAt(gone);
                boxes.Add(Box(world, RandomSpot(random), RandomSize(random)));
            }
        }
    }

    [Fact]
    public void A_box_at_a_NaN_position_is_met_by_nothing_and_hides_none_of_its_neighbours()
    {
        var world = new SceneWorld();
        Furnish(world);
        // Comparisons with NaN are false, so a NaN that spread into bounds shared with other boxes
        // could make queries pass those boxes by.
        BoxCollider lost = Box(world, new Float3(float.NaN, 0.4f, 1f), Float3.One, "lost");
        var found = new Collider[64];

        for (int i = 0; i < 300; i++)
        {
            var spot = new Float3(0.5f + i % 20 * 0.45f, 0, 0.5f + i / 20 * 0.45f);
            RayHit hit = Assert.Single(world.Physics.RaycastAll(new WorldRay(spot + new Float3(0, 3, 0), Float3.Down), 10f).ToArray());
            // From y 3 down to the furniture's top at 0.8 is 2.2.
            Assert.Equal(2.2f, hit.Distance, 3);

            // The query box reaches 0.1 from the centre of one piece, and the next piece starts
            // 0.25 away, so exactly one is met.
            int count = world.Physics.OverlapBox(spot + new Float3(0, 0.4f, 0), new Float3(0.1f, 0.1f, 0.1f), Rotation.Identity, found);
            Assert.Equal(1, count);
            Assert.NotSame(lost, found[0]);
        }
    }

    /// <summary>Three hundred boxes 0.4 m a side, 0.8 m tall, on a 0.45 m grid, as in the benchmarks' room.</summary>
    private static void Furnish(SceneWorld world)
    {
        for (int i = 0; i < 300; i++)
        {
            Box(world, new Float3(0.5f + i % 20 * 0.45f, 0.4f, 0.5f + i / 20 * 0.45f), new Float3(0.4f, 0.8f, 0.4f), "furniture");
        }
    }

    private static void AssertRaysMeetAsEveryBox(SceneWorld world, List<BoxCollider> boxes, Random random)
    {
        for (int i = 0; i < 50; i++)
        {
            var ray = new WorldRay(RandomSpot(random) + new Float3(0, 1, 0), RandomDirection(random));
            float length = 1f + (float)random.NextDouble() * 15f;
            // The floor is hit too, but the search below knows only boxes.
            RayHit[] hits = world.Physics.RaycastAll(ray, length).ToArray().Where(h => h.Collider is BoxCollider).ToArray();
            Assert.Equal(hits.Length, hits.Select(h => h.Collider).Distinct().Count());
            foreach (BoxCollider box in boxes)
            {
                (Vector3 min, Vector3 max) = BoundsOf(box);
                // Cast to a nullable so that a box without a hit gives null, not a default RayHit.
                RayHit? hit = hits.Cast<RayHit?>().FirstOrDefault(h => h!.Value.Collider == box);
                // A box holding the ray's origin, or within Slack of doing so, is not judged: this
                // test fails for it, and the next does as well, since Entry gives 0 there and not
                // null.
                if (Entry(ray.Origin, ray.Direction, min + new Vector3(Slack), max - new Vector3(Slack), length) is not null
                    && !Inside(ray.Origin, min - new Vector3(Slack), max + new Vector3(Slack)))
                {
                    Assert.NotNull(hit);
                    Assert.Equal(Entry(ray.Origin, ray.Direction, min, max, length)!.Value, hit.Value.Distance, 3);
                }
                else if (Entry(ray.Origin, ray.Direction, min - new Vector3(Slack), max + new Vector3(Slack), length) is null)
                {
                    Assert.Null(hit);
                }
            }
        }
    }

    private static void AssertOverlapsAndSweepsMeetAsEveryBox(SceneWorld world, List<BoxCollider> boxes, Random random)
    {
        // Larger than the 400 boxes and the floor together, so a full buffer cannot cut an answer
        // short.
        var found = new Collider[512];
        for (int i = 0; i < 50; i++)
        {
            Float3 center = RandomSpot(random) + new Float3(0, 0.5f, 0);
            Float3 half = RandomSize(random) * 0.5f;
            Collider[] overlapping = found[..world.Physics.OverlapBox(center, half, Rotation.Identity, found)];
            Float3 direction = i % 2 == 0 ? Float3.Right : Float3.Forward;
            float distance = 0.5f + (float)random.NextDouble() * 5f;
            Collider[] swept = world.Physics.BoxCastAll(center, half, direction, Rotation.Identity, distance).ToArray()
                .Select(h => h.Collider).ToArray();
            foreach (BoxCollider box in boxes)
            {
                (Vector3 min, Vector3 max) = BoundsOf(box);
                // Growing the box by the query's half size turns box against box into point
                // against box, and a sweep into a ray. On one axis, a box from 1 to 2 and a half
                // size of 0.3 give 0.7 to 2.3, which a centre at 0.8 is inside. This holds only
                // while both are axis-aligned.
                Vector3 grownMin = min - (Vector3)half, grownMax = max + (Vector3)half;
                AssertMetBetween(overlapping, box, Inside(center, grownMin + new Vector3(Slack), grownMax - new Vector3(Slack)),
                    Inside(center, grownMin - new Vector3(Slack), grownMax + new Vector3(Slack)));
                // Unlike a ray's origin, a sweep that starts in contact is judged: Entry gives 0,
                // so the box must be reported.
                AssertMetBetween(swept, box, Entry(center, direction, grownMin + new Vector3(Slack), grownMax - new Vector3(Slack), distance) is not null,
                    Entry(center, direction, grownMin - new Vector3(Slack), grownMax + new Vector3(Slack), distance) is not null);
            }
        }
    }

    private static void AssertMetBetween(Collider[] met, Collider box, bool required, bool allowed)
    {
        if (required)
        {
            Assert.Contains(box, met);
        }
        else if (!allowed)
        {
            Assert.DoesNotContain(box, met);
        }
    }

    private static (Vector3 Min, Vector3 Max) BoundsOf(BoxCollider box)
    {
        // Right only for a box centred on its node, with no turn, scale or parent offset; a test
        // that adds any of these needs another way to get the bounds.
        Vector3 center = box.Node.LocalPosition, half = (Vector3)box.Size * 0.5f;
        return (center - half, center + half);
    }

    /// <summary>Where a ray from the origin first enters the box within the length, 0 when it starts inside.</summary>
    private static float? Entry(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, float length)
    {
        float enter = 0f, exit = length;
        for (int axis = 0; axis < 3; axis++)
        {
            // Sweeps run along one axis, so two components are zero. Dividing by them would give
            // infinities, or NaN for an origin on a face; instead the origin must lie between the
            // two faces, and the axis then sets no limit.
            if (direction[axis] == 0f)
            {
                if (origin[axis] < min[axis] || origin[axis] > max[axis])
                {
                    return null;
                }

                continue;
            }

            float t1 = (min[axis] - origin[axis]) / direction[axis], t2 = (max[axis] - origin[axis]) / direction[axis];
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }

        // Towards a box 2 to 3 ahead, a length of 2.5 gives enter 2 and exit 2.5, so 2; a length
        // of 1.5 gives exit 1.5, so null.
        return enter <= exit ? enter : null;
    }

    /// <summary>
    /// Clamping leaves a point unchanged only when it is within the box, faces included.
    /// </summary>
    private static bool Inside(Vector3 point, Vector3 min, Vector3 max) =>
        Vector3.Clamp(point, min, max) == point;

    private static Float3 RandomSpot(Random random) => new((float)random.NextDouble() * 12f, (float)random.NextDouble() * 0.5f, (float)random.NextDouble() * 10f);

    /// <summary>
    /// Sides run from 0.2 to 1.2, so shrinking a box by Slack never turns it inside out.
    /// </summary>
    private static Float3 RandomSize(Random random) => new(0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble());

    /// <summary>
    /// The y component runs from -1.5 to 0.5, so about three rays in four head down towards the
    /// boxes. The vector is not of unit length.
    /// </summary>
    private static Float3 RandomDirection(Random random) =>
        new((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1.5f, (float)random.NextDouble() * 2f - 1f);
}
