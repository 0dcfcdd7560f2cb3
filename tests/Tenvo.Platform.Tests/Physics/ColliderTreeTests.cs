/*
 * Checks ColliderTree against answers worked out without it. Two tests use fixed layouts, one for
 * a ray's length limit and one for the tree's depth; the third runs a seeded mix of adds, moves
 * and removals, with a dictionary beside the tree that records each collider's leaf handle and
 * exact box. AssertAnswersAsFullSearch sends random rays and boxes through the tree, and
 * AssertBetween judges the candidates by RayMeets and Overlap, which look at one box at a time.
 * The dictionary must change in step with the tree, or the comparison means nothing.
 */
using System.Numerics;
using Tenvo.Platform.Physics;

namespace Tenvo.Platform.Tests.Physics;

public class ColliderTreeTests
{
    // The tree may file a box a hair larger than given; the oracle below requires what a box
    // shrunk by this meets and allows what one grown by this meets.
    private const float Slack = 1e-4f;

    /// <summary>
    /// The near box spans z 0.5 to 1.5 and the far one 49.5 to 50.5, so a ray of 49.4 stops 0.1
    /// short of the far box and one of 49.6 ends 0.1 inside it, both well clear of Slack.
    /// </summary>
    [Theory]
    [InlineData(2f, 1)]
    [InlineData(49.4f, 1)]
    [InlineData(49.6f, 2)]
    public void A_ray_visits_only_the_colliders_within_its_length(float length, int visited)
    {
        var tree = new ColliderTree();
        Collider near = new BoxCollider(), far = new BoxCollider();
        tree.Add(near, new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, 0.5f, 1.5f));
        tree.Add(far, new Vector3(-0.5f, -0.5f, 49.5f), new Vector3(0.5f, 0.5f, 50.5f));

        List<Collider> found = RayCandidates(tree, Vector3.Zero, Vector3.UnitZ, length);

        // False sorts before true, so near comes first whatever order the tree visited the two in.
        Assert.Equal(new[] { near, far }.Take(visited), found.OrderBy(c => c == far));
    }

    /// <summary>Every node but the root holds three entries or more (the root two): the bound the walk's fixed stack is sized by.</summary>
    [Fact]
    public void Boxes_added_in_rows_and_mostly_taken_away_again_leave_the_tree_within_log3_of_half_their_number_plus_one_levels()
    {
        var tree = new ColliderTree();
        var leaves = new List<int>();
        for (int i = 0; i < 10_000; i++)
        {
            var min = new Vector3(i % 100 * 0.5f, 0f, i / 100 * 0.5f);
            leaves.Add(tree.Add(new BoxCollider(), min, min + new Vector3(0.4f)));
        }

        Assert.InRange(tree.Levels, 1, MostLevels(tree.Count));
        // The bound is checked after each removal, so it tightens as boxes go: 8 levels at 10,000
        // boxes, 3 at the last 20.
        foreach (int leaf in leaves.Skip(20))
        {
            tree.Remove(leaf);
            Assert.InRange(tree.Levels, 1, MostLevels(tree.Count));
        }

        // L levels hold at least 2 * 3^(L-1) boxes, solved here for L: 20 boxes give log3(10) =
        // 2.09, so 3 levels. Raising the count to 2 gives an almost empty tree one level.
        static int MostLevels(int count) => 1 + (int)System.Math.Log(System.Math.Max(count, 2) / 2.0, 3);
    }

    /// <summary>
    /// Thousands of adds, drags, jumps and removals in a seeded order, checked now and then
    /// against a search of every filed box: splits, refits, re-insertions and the removal of
    /// thinned nodes all keep the tree's answers whole. Rows added in order are the input that
    /// makes a careless tree deep; the walk's fixed stack would overflow on one.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_order_of_adds_moves_and_removals_leaves_every_query_answered_as_a_full_search_answers(int seed)
    {
        var random = new Random(seed);
        var tree = new ColliderTree();
        var filed = new Dictionary<Collider, (int Leaf, Vector3 Min, Vector3 Max)>();
        // A collider is either spare or filed, 600 in all. The add branch is reached only with a
        // spare left or with nothing filed, so its Pop finds one.
        var spare = new Stack<Collider>();
        for (int i = 0; i < 600; i++)
        {
            spare.Push(new BoxCollider());
        }

        for (int i = 0; i < 400; i++)
        {
            Collider row = spare.Pop();
            Vector3 min = new(i % 40 * 0.5f, 0f, i / 40 * 0.5f);
            filed[row] = (tree.Add(row, min, min + new Vector3(0.4f)), min, min + new Vector3(0.4f));
        }

        AssertAnswersAsFullSearch(tree, filed, random);
        for (int step = 0; step < 4000; step++)
        {
            Collider[] held = filed.Keys.ToArray();
            int action = random.Next(10);
            if (held.Length > 0 && action < 4)
            {
                Collider moved = held[random.Next(held.Length)];
                (int leaf, Vector3 min, Vector3 max) = filed[moved];
                // Actions 0 to 2 drag by up to 0.05 on each axis; 3 jumps, where taking min away
                // lands the box's low corner on the random point. The size is kept.
                Vector3 offset = action < 3 ? RandomVector(random, 0.05f) : RandomPoint(random) - min;
                tree.Move(leaf, min + offset, max + offset);
                // The leaf handle outlives a move, so the old one is stored again with the new
                // box.
                filed[moved] = (leaf, min + offset, max + offset);
            }
            else if (held.Length > 0 && (action < 7 || spare.Count == 0))
            {
                // Actions 4 to 6 remove, and 7 to 9 do so too once no spare is left to add.
                Collider removed = held[random.Next(held.Length)];
                tree.Remove(filed[removed].Leaf);
                filed.Remove(removed);
                spare.Push(removed);
            }
            else
            {
                Collider added = spare.Pop();
                Vector3 min = RandomPoint(random), max = min + new Vector3(0.1f) + Vector3.Abs(RandomVector(random, 0.7f));
                filed[added] = (tree.Add(added, min, max), min, max);
            }

            if (step % 250 == 0)
            {
                AssertAnswersAsFullSearch(tree, filed, random);
            }
        }

        AssertAnswersAsFullSearch(tree, filed, random);
        foreach ((int leaf, _, _) in filed.Values)
        {
            tree.Remove(leaf);
        }

        Assert.Equal(0, tree.Count);
        Assert.Empty(OverlapCandidates(tree, new Vector3(-100f), new Vector3(100f)));
    }

    private static void AssertAnswersAsFullSearch(ColliderTree tree, Dictionary<Collider, (int Leaf, Vector3 Min, Vector3 Max)> filed, Random random)
    {
        Assert.Equal(filed.Count, tree.Count);
        // OfType drops null entries, and sorting by InstanceId takes the order of the leaves out
        // of the comparison.
        Assert.Equal(filed.Keys.OrderBy(c => c.InstanceId), tree.Leaves.ToArray().OfType<Collider>().OrderBy(c => c.InstanceId));
        for (int i = 0; i < 40; i++)
        {
            Vector3 origin = RandomPoint(random);
            // Every fourth ray is pulled steeply downwards. Normalizing makes length a true
            // distance.
            Vector3 direction = Vector3.Normalize(RandomVector(random, 1f) + (i % 4 == 0 ? new Vector3(0f, -10f, 0f) : Vector3.Zero));
            float length = 0.5f + (float)random.NextDouble() * 20f;
            AssertBetween(RayCandidates(tree, origin, direction, length), filed, (min, max) => RayMeets(min, max, origin, direction, length));

            Vector3 corner = RandomPoint(random), size = Vector3.Abs(RandomVector(random, 2f));
            AssertBetween(OverlapCandidates(tree, corner, corner + size), filed, (min, max) => Overlap(min, max, corner, corner + size));
        }
    }

    private static void AssertBetween(List<Collider> found, Dictionary<Collider, (int Leaf, Vector3 Min, Vector3 Max)> filed, Func<Vector3, Vector3, bool> meets)
    {
        // A collider may be visited once at most, which the Contains checks below would not
        // notice.
        Assert.Equal(found.Count, found.Distinct().Count());
        foreach ((Collider collider, (_, Vector3 min, Vector3 max)) in filed)
        {
            // A box whose edge the query passes within Slack falls between the two branches and
            // may be found or not.
            if (meets(min + new Vector3(Slack), max - new Vector3(Slack)))
            {
                Assert.Contains(collider, found);
            }
            else if (!meets(min - new Vector3(Slack), max + new Vector3(Slack)))
            {
                Assert.DoesNotContain(collider, found);
            }
        }
    }

    private static List<Collider> RayCandidates(ColliderTree tree, Vector3 origin, Vector3 direction, float length)
    {
        var found = new Found([]);
        tree.Raycast(new Slab(origin, Slab.SafeInverse(direction), length), ref found);
        return found.Colliders;
    }

    private static List<Collider> OverlapCandidates(ColliderTree tree, Vector3 min, Vector3 max)
    {
        var found = new Found([]);
        tree.Overlap(min, max, ref found);
        return found.Colliders;
    }

    private static bool RayMeets(Vector3 min, Vector3 max, Vector3 origin, Vector3 direction, float length)
    {
        // Starting enter at 0 rejects boxes behind the origin, whose exit is negative. On one
        // axis, origin 0, direction 0.5 and faces 2 and 3 give 4 and 6; a negative direction swaps
        // them, hence the Min and Max.
        float enter = 0f, exit = length;
        for (int axis = 0; axis < 3; axis++)
        {
            float t1 = (min[axis] - origin[axis]) / direction[axis], t2 = (max[axis] - origin[axis]) / direction[axis];
            enter = MathF.Max(enter, MathF.Min(t1, t2));
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }

        return enter <= exit;
    }

    private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>
    /// Points fall in a 20 by 3 by 20 space that also covers the starting rows, so queries and
    /// moved boxes land among the others.
    /// </summary>
    private static Vector3 RandomPoint(Random random) => new((float)random.NextDouble() * 20f, (float)random.NextDouble() * 3f, (float)random.NextDouble() * 20f);

    private static Vector3 RandomVector(Random random, float scale) =>
        new(((float)random.NextDouble() * 2f - 1f) * scale, ((float)random.NextDouble() * 2f - 1f) * scale, ((float)random.NextDouble() * 2f - 1f) * scale);

    private readonly struct Found(List<Collider> colliders) : IColliderVisitor
    {
        public List<Collider> Colliders => colliders;

        public bool Visit(Collider collider)
        {
            colliders.Add(collider);
            // True lets the walk go on; the tests need the whole set of candidates, not the first.
            return true;
        }
    }
}
