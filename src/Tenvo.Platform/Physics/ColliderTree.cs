using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tenvo.Platform.Physics;

/// <summary>
/// Colliders by their world boxes in an eight-wide R-tree: each node holds up to eight boxes,
/// tested four at a time, and the colliders sit in the bottom nodes, all at one depth. A full
/// node that takes one more splits in two, so the tree stays balanced however the colliders
/// arrive. Adding, removing or moving a collider walks one path between a bottom node and the
/// root; a collider that moves within its node's box only refits that path. Eight wide rather
/// than four, a ray down through three hundred pieces of furniture opens four nodes instead of
/// five, and one at a grazing angle eleven instead of eighteen; a node's two four-box tests do
/// not wait on each other.
/// </summary>
internal sealed partial class ColliderTree
{
    private const int Lanes = 8;
    private const int HalfLanes = 4;
    private const int EmptyLane = int.MinValue;
    private const int None = -1;

    // Every node but the root holds three entries or more (the root two), so a tree of n
    // colliders is at most log3(n / 2) + 1 levels deep: under 20 for as many as an array holds.
    private const int MinEntries = 3;
    private const int MaxLevels = 20;

    private Node[] nodes = new Node[4];

    // Per node: its parent's slot (parent * 8 + lane), None for the root; for a free node, the next free one.
    private int[] up = new int[4];
    private int nodeCount;
    private int freeNode = None;
    private int root;
    private int levels = 1;

    private Collider?[] leaves = new Collider?[4];

    // Per leaf: its slot (node * 8 + lane); for a free leaf, the next free one.
    private int[] leafSlot = new int[4];
    private int leafCount;
    private int freeLeaf = None;

    public ColliderTree()
    {
        root = NewNode();
        up[root] = None;
    }

    /// <summary>Per lane: a child node, the complement of a leaf (so below zero), or <see cref="EmptyLane"/>.</summary>
    [InlineArray(Lanes)]
    private struct Children
    {
        private int first;
    }

    private struct Node
    {
        public LaneBoxes Low, High;
        public Children Child;

        public readonly Vector128<float> LowUsed => Used(0);

        public readonly Vector128<float> HighUsed => Used(HalfLanes);

        public readonly int UsedCount => BitOperations.PopCount(LowUsed.ExtractMostSignificantBits() | (HighUsed.ExtractMostSignificantBits() << HalfLanes));

        public readonly void Get(int lane, out Vector3 min, out Vector3 max) =>
            (lane < HalfLanes ? Low : High).Get(lane % HalfLanes, out min, out max);

        public void Set(int lane, Vector3 min, Vector3 max)
        {
            if (lane < HalfLanes)
            {
                Low.Set(lane, min, max);
            }
            else
            {
                High.Set(lane - HalfLanes, min, max);
            }
        }

        public readonly void Union(out Vector3 min, out Vector3 max)
        {
            Low.Union(out Vector3 lowMin, out Vector3 lowMax);
            High.Union(out Vector3 highMin, out Vector3 highMax);
            min = Vector3.Min(lowMin, highMin);
            max = Vector3.Max(lowMax, highMax);
        }

        private readonly Vector128<float> Used(int from) =>
            (~Vector128.Equals(Vector128.Create<int>(((ReadOnlySpan<int>)Child).Slice(from, HalfLanes)), Vector128.Create(EmptyLane))).AsSingle();
    }

    /// <summary>How many colliders the tree holds.</summary>
    public int Count { get; private set; }

    /// <summary>Node levels from the root down to the bottom nodes, which hold the colliders.</summary>
    public int Levels => levels;

    /// <summary>Every collider the tree holds, in no particular order; free leaves are null.</summary>
    public ReadOnlySpan<Collider?> Leaves => leaves.AsSpan(0, leafCount);

    /// <summary>Adds a collider with its world box and answers its leaf, which names it to <see cref="Move"/> and <see cref="Remove"/>.</summary>
    public int Add(Collider collider, Vector3 min, Vector3 max)
    {
        int leaf = freeLeaf;
        if (leaf != None)
        {
            freeLeaf = leafSlot[leaf];
        }
        else
        {
            if (leafCount == leaves.Length)
            {
                Array.Resize(ref leaves, leafCount * 2);
                Array.Resize(ref leafSlot, leafCount * 2);
            }

            leaf = leafCount++;
        }

        leaves[leaf] = collider;
        Count++;
        Pad(ref min, ref max);
        Insert(~leaf, 0, min, max);
        return leaf;
    }

    public void Remove(int leaf)
    {
        Detach(leaf);
        leaves[leaf] = null;
        leafSlot[leaf] = freeLeaf;
        freeLeaf = leaf;
        Count--;
    }

    /// <summary>Takes over a collider's new world box: in place while it stays inside its node's box, else by inserting it anew.</summary>
    public void Move(int leaf, Vector3 min, Vector3 max)
    {
        Pad(ref min, ref max);
        int slot = leafSlot[leaf];
        int node = slot / Lanes;
        if (up[node] == None || Contains(up[node], min, max))
        {
            nodes[node].Set(slot % Lanes, min, max);
            Refit(node);
            return;
        }

        Detach(leaf);
        Insert(~leaf, 0, min, max);
    }

    /// <summary>
    /// The box a collider is filed under: a hair larger than its own, since a ray along a face,
    /// edge or corner would otherwise fall between the slab test's roundings (the collider's own
    /// test decides). A box with a NaN in it (a node at a NaN pose) would spread to every box
    /// above it and hide its neighbours, so it is filed as an empty box, which widens none.
    /// </summary>
    private static void Pad(ref Vector3 min, ref Vector3 max)
    {
        if (HasNaN(min) || HasNaN(max))
        {
            (min, max) = (new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
            return;
        }

        Vector3 extent = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max));
        var pad = new Vector3(1e-6f * MathF.Max(1f, MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z))));
        min -= pad;
        max += pad;

        static bool HasNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);
    }

    /// <summary>
    /// Puts an entry (a leaf's complement at height 0, or a node at its height, the bottom nodes'
    /// being 1) into the node one level up, reached through the boxes that grow least.
    /// </summary>
    private void Insert(int entry, int height, Vector3 min, Vector3 max)
    {
        int node = root;
        for (int level = levels; level > height + 1; level--)
        {
            node = nodes[node].Child[LeastGrowingLane(node, min, max)];
        }

        Place(node, entry, min, max);
    }

    private int LeastGrowingLane(int node, Vector3 min, Vector3 max)
    {
        int best = -1;
        float bestGrowth = float.MaxValue, bestArea = float.MaxValue;
        ref Node n = ref nodes[node];
        for (int lane = 0; lane < Lanes; lane++)
        {
            if (n.Child[lane] == EmptyLane)
            {
                continue;
            }

            n.Get(lane, out Vector3 laneMin, out Vector3 laneMax);
            float area = HalfArea(laneMin, laneMax);
            float growth = HalfArea(Vector3.Min(laneMin, min), Vector3.Max(laneMax, max)) - area;
            if (best < 0 || growth < bestGrowth || (growth == bestGrowth && area < bestArea))
            {
                (best, bestGrowth, bestArea) = (lane, growth, area);
            }
        }

        return best;
    }

    /// <summary>Puts an entry into a node; a full node splits, and the new part goes into the parent the same way.</summary>
    private void Place(int node, int entry, Vector3 min, Vector3 max)
    {
        while (true)
        {
            int lane = FirstEmptyLane(node);
            if (lane >= 0)
            {
                SetLane(node, lane, entry, min, max);
                Refit(node);
                return;
            }

            int sibling = Split(node, entry, min, max);
            nodes[sibling].Union(out min, out max);
            if (up[node] == None)
            {
                int newRoot = NewNode();
                up[newRoot] = None;
                nodes[node].Union(out Vector3 nodeMin, out Vector3 nodeMax);
                SetLane(newRoot, 0, node, nodeMin, nodeMax);
                SetLane(newRoot, 1, sibling, min, max);
                root = newRoot;
                levels++;
                return;
            }

            int parent = up[node] / Lanes;
            Refit(node);
            (node, entry) = (parent, sibling);
        }
    }

    /// <summary>
    /// Shares a full node's eight entries and one more between it and a new sibling: ordered by
    /// their centres along one axis and cut in two, taking the axis and the cut whose two boxes
    /// have the least area together, which is what a ray passing by is least likely to open.
    /// </summary>
    [SkipLocalsInit]
    private int Split(int node, int entry, Vector3 min, Vector3 max)
    {
        const int Entries = Lanes + 1;
        Span<int> entries = stackalloc int[Entries], order = stackalloc int[Entries], bestOrder = stackalloc int[Entries];
        Span<Vector3> mins = stackalloc Vector3[Entries], maxs = stackalloc Vector3[Entries];
        Span<Vector3> restMins = stackalloc Vector3[Entries], restMaxs = stackalloc Vector3[Entries];
        Span<float> centers = stackalloc float[Entries];
        for (int lane = 0; lane < Lanes; lane++)
        {
            entries[lane] = nodes[node].Child[lane];
            nodes[node].Get(lane, out mins[lane], out maxs[lane]);
        }

        (entries[Lanes], mins[Lanes], maxs[Lanes]) = (entry, min, max);
        for (int i = 0; i < Entries; i++)
        {
            bestOrder[i] = i;
        }

        int bestCut = Entries / 2;
        float best = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < Entries; i++)
            {
                order[i] = i;
                centers[i] = mins[i][axis] + maxs[i][axis];
            }

            for (int i = 1; i < Entries; i++)
            {
                for (int j = i; j > 0 && centers[order[j]] < centers[order[j - 1]]; j--)
                {
                    (order[j], order[j - 1]) = (order[j - 1], order[j]);
                }
            }

            (restMins[Entries - 1], restMaxs[Entries - 1]) = (mins[order[Entries - 1]], maxs[order[Entries - 1]]);
            for (int i = Entries - 2; i >= 0; i--)
            {
                restMins[i] = Vector3.Min(restMins[i + 1], mins[order[i]]);
                restMaxs[i] = Vector3.Max(restMaxs[i + 1], maxs[order[i]]);
            }

            Vector3 firstMin = new(float.PositiveInfinity), firstMax = new(float.NegativeInfinity);
            for (int cut = 1; cut <= Entries - MinEntries; cut++)
            {
                firstMin = Vector3.Min(firstMin, mins[order[cut - 1]]);
                firstMax = Vector3.Max(firstMax, maxs[order[cut - 1]]);
                float cost = HalfArea(firstMin, firstMax) + HalfArea(restMins[cut], restMaxs[cut]);
                if (cut >= MinEntries && cost < best)
                {
                    (best, bestCut) = (cost, cut);
                    order.CopyTo(bestOrder);
                }
            }
        }

        int sibling = NewNode();
        ClearLanes(node);
        for (int i = 0; i < Entries; i++)
        {
            int e = bestOrder[i];
            SetLane(i < bestCut ? node : sibling, i < bestCut ? i : i - bestCut, entries[e], mins[e], maxs[e]);
        }

        return sibling;
    }

    /// <summary>
    /// Takes a leaf out of its node. A node left with fewer than three entries leaves its parent
    /// and its other entries go back in at their own level, which keeps the depth within the
    /// logarithm of the colliders held; a root left with one child node hands over to it.
    /// </summary>
    [SkipLocalsInit]
    private void Detach(int leaf)
    {
        const int MaxOrphans = (MinEntries - 1) * MaxLevels;
        Span<int> orphans = stackalloc int[MaxOrphans], orphanHeights = stackalloc int[MaxOrphans];
        Span<Vector3> orphanMins = stackalloc Vector3[MaxOrphans], orphanMaxs = stackalloc Vector3[MaxOrphans];
        int orphanCount = 0;
        int slot = leafSlot[leaf];
        int node = slot / Lanes, height = 1;
        ClearLane(node, slot % Lanes);
        while (up[node] != None && nodes[node].UsedCount < MinEntries)
        {
            for (int lane = 0; lane < Lanes; lane++)
            {
                if (nodes[node].Child[lane] != EmptyLane)
                {
                    orphans[orphanCount] = nodes[node].Child[lane];
                    orphanHeights[orphanCount] = height - 1;
                    nodes[node].Get(lane, out orphanMins[orphanCount], out orphanMaxs[orphanCount]);
                    orphanCount++;
                }
            }

            int parentSlot = up[node];
            FreeNode(node);
            node = parentSlot / Lanes;
            ClearLane(node, parentSlot % Lanes);
            height++;
        }

        Refit(node);
        for (int i = 0; i < orphanCount; i++)
        {
            Insert(orphans[i], orphanHeights[i], orphanMins[i], orphanMaxs[i]);
        }

        while (levels > 1 && nodes[root].UsedCount == 1)
        {
            int child = nodes[root].Child[FirstUsedLane(root)];
            FreeNode(root);
            root = child;
            up[root] = None;
            levels--;
        }

        if (nodes[root].UsedCount == 0)
        {
            levels = 1;
        }
    }

    /// <summary>Carries a node's changed box up through its ancestors, as far as it changes theirs.</summary>
    private void Refit(int node)
    {
        while (up[node] != None)
        {
            int slot = up[node];
            int parent = slot / Lanes, lane = slot % Lanes;
            nodes[node].Union(out Vector3 min, out Vector3 max);
            nodes[parent].Get(lane, out Vector3 oldMin, out Vector3 oldMax);
            if (min == oldMin && max == oldMax)
            {
                return;
            }

            nodes[parent].Set(lane, min, max);
            node = parent;
        }
    }

    private bool Contains(int slot, Vector3 min, Vector3 max)
    {
        nodes[slot / Lanes].Get(slot % Lanes, out Vector3 boxMin, out Vector3 boxMax);
        return Vector3.Min(min, boxMin) == boxMin && Vector3.Max(max, boxMax) == boxMax;
    }

    private void SetLane(int node, int lane, int entry, Vector3 min, Vector3 max)
    {
        nodes[node].Child[lane] = entry;
        nodes[node].Set(lane, min, max);
        if (entry >= 0)
        {
            up[entry] = node * Lanes + lane;
        }
        else
        {
            leafSlot[~entry] = node * Lanes + lane;
        }
    }

    /// <summary>Empties a lane; its box runs from +infinity to -infinity, which overlaps nothing and adds nothing to a union.</summary>
    private void ClearLane(int node, int lane)
    {
        nodes[node].Child[lane] = EmptyLane;
        nodes[node].Set(lane, new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
    }

    private void ClearLanes(int node)
    {
        for (int lane = 0; lane < Lanes; lane++)
        {
            ClearLane(node, lane);
        }
    }

    private int FirstEmptyLane(int node) => ((ReadOnlySpan<int>)nodes[node].Child).IndexOf(EmptyLane);

    private int FirstUsedLane(int node) => ((ReadOnlySpan<int>)nodes[node].Child).IndexOfAnyExcept(EmptyLane);

    private int NewNode()
    {
        int node = freeNode;
        if (node != None)
        {
            freeNode = up[node];
        }
        else
        {
            if (nodeCount == nodes.Length)
            {
                Array.Resize(ref nodes, nodeCount * 2);
                Array.Resize(ref up, nodeCount * 2);
            }

            node = nodeCount++;
        }

        ClearLanes(node);
        return node;
    }

    private void FreeNode(int node)
    {
        up[node] = freeNode;
        freeNode = node;
    }

    private static float HalfArea(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }
}
