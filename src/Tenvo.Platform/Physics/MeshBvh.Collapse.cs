/*
 * Flattens a finished binary tree into the node and block arrays that queries walk, counting first
 * so that both arrays are allocated once at their exact size. Collapse runs the same Walk to count
 * and then to write, and both passes must visit children in the same order, because the writing
 * pass relies on totals and job numbers from the counting pass. Walk gets triangle ranges from
 * Children, fills leaves through WriteBlock and stores boxes through SetLane. The passes share the
 * builder's jobs, nodes and blocks.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Tenvo.Platform.Physics;

internal sealed partial class MeshBvh
{
    /// <summary>A child in the making of an eight-wide node: an inner binary node's slot (or -1 for a leaf) and its triangles.</summary>
    private readonly record struct Candidate(int Slot, int First, int Count);

    /// <summary>A subtree collapsed on its own, and where its nodes and blocks start.</summary>
    private struct CollapseJobRange
    {
        /// <summary>
        /// Set by the counting walk of the top, in the order that walk meets the subtrees.
        /// </summary>
        public Candidate Root;
        /// <summary>
        /// Nodes and Blocks come from the subtree's own count; the bases are running sums over the
        /// jobs before it.
        /// </summary>
        public int Nodes, Blocks, NodeBase, BlockBase;
    }

    private sealed partial class Builder
    {
        /// <summary>
        /// Turns the binary tree into eight-wide nodes, each taking up to eight descendants by opening
        /// the largest first, and each leaf into a block. The top is walked once to count its nodes
        /// and to cut the rest into subtrees; the subtrees are counted, then all is written, the
        /// subtrees side by side.
        /// </summary>
        private void Collapse(Candidate root)
        {
            // Only a first guess at the size: the counting walk doubles the array if it fills up.
            jobs = new CollapseJobRange[2 * (count / CollapseJob) + 4];
            (int topNodes, int topBlocks, int jobCount) = Walk(root, 0, 0, CollapseJob, write: false);
            // A limit of 0 keeps a subtree's walk from cutting further jobs, so it touches no
            // entry of jobs but its own.
            ForEach(jobCount, j => (jobs[j].Nodes, jobs[j].Blocks, _) = Walk(jobs[j].Root, 0, 0, 0, write: false));
            // The top's nodes come first, which puts the root at index 0, where queries start.
            // With 3 top nodes and jobs of 5 and 4, the node bases are 3 and 8 and the total is
            // 12.
            int nodeCount = topNodes, blockCount = topBlocks;
            for (int j = 0; j < jobCount; j++)
            {
                (jobs[j].NodeBase, jobs[j].BlockBase) = (nodeCount, blockCount);
                nodeCount += jobs[j].Nodes;
                blockCount += jobs[j].Blocks;
            }

            // Left uninitialised because the writing walks fill every element, empty lanes
            // included.
            nodes = GC.AllocateUninitializedArray<Node8>(nodeCount);
            blocks = GC.AllocateUninitializedArray<TriangleBlock>(blockCount);
            Walk(root, 0, 0, CollapseJob, write: true);
            // The ranges do not overlap, so the order in which subtrees are written does not
            // matter.
            ForEach(jobCount, j => Walk(jobs[j].Root, jobs[j].NodeBase, jobs[j].BlockBase, 0, write: true));
        }

        /// <summary>
        /// Walks a subtree depth first, numbering its nodes from <paramref name="nodeBase"/> and its
        /// blocks from <paramref name="blockBase"/>; inner children of at most
        /// <paramref name="jobLimit"/> triangles are left to jobs, taken in order. Counts, or writes.
        /// </summary>
        [SkipLocalsInit]
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (int Nodes, int Blocks, int Jobs) Walk(Candidate root, int nodeBase, int blockBase, int jobLimit, bool write)
        {
            // Not zeroed on entry, so entries must be written before they are read. A node's index
            // travels with it, since nodes are numbered when pushed, not when popped.
            Span<(Candidate Candidate, int Node)> pending = stackalloc (Candidate, int)[StackSize];
            Span<Candidate> lanes = stackalloc Candidate[8];
            // The node count starts at 1 because the root already holds nodeBase.
            int top = 0, nodeCount = 1, blockCount = 0, jobCount = 0;
            pending[top++] = (root, nodeBase);
            while (top > 0)
            {
                (Candidate candidate, int index) = pending[--top];
                int laneTotal = 0;
                if (candidate.Slot < 0)
                {
                    // Only a root can be a leaf here, as leaves are never pushed; it still gets a
                    // node, with one lane used.
                    lanes[laneTotal++] = candidate;
                }
                else
                {
                    (lanes[0], lanes[1]) = Children(candidate);
                    laneTotal = 2;
                }

                // Opening a lane replaces one child by two, so starting from two children, six
                // openings fill the node.
                while (laneTotal < 8)
                {
                    int widest = -1;
                    float widestArea = 0f;
                    for (int c = 0; c < laneTotal; c++)
                    {
                        if (lanes[c].Slot >= 0)
                        {
                            ref readonly BinaryNode b = ref binary[lanes[c].Slot];
                            float area = HalfArea(b.Min.AsVector128(), b.Max.AsVector128());
                            if (widest < 0 || area > widestArea)
                            {
                                (widest, widestArea) = (c, area);
                            }
                        }
                    }

                    // Only leaves are left, so the node stays with fewer than eight children.
                    if (widest < 0)
                    {
                        break;
                    }

                    (lanes[widest], lanes[laneTotal]) = Children(lanes[widest]);
                    laneTotal++;
                }

                // The counting pass has no node array yet; the null reference is never followed,
                // since each use is guarded by write.
                ref Node8 node = ref write ? ref nodes[index] : ref Unsafe.NullRef<Node8>();
                if (write)
                {
                    node.Low = default;
                    node.High = default;
                    node.Child = Vector256<int>.Zero;
                    // A count of -1 marks a lane empty, and queries mask it out whatever its box
                    // holds.
                    node.Count = Vector256.Create(-1);
                }

                for (int lane = 0; lane < laneTotal; lane++)
                {
                    Candidate c = lanes[lane];
                    int child;
                    if (c.Slot < 0)
                    {
                        // Advances in both passes, so the count matches the blocks written later.
                        child = blockBase + blockCount++;
                        if (write)
                        {
                            (Vector3 min, Vector3 max) = WriteBlock(c, child);
                            SetLane(ref node, lane, min, max, child, c.Count);
                        }

                        continue;
                    }

                    if (c.Count <= jobLimit)
                    {
                        if (!write)
                        {
                            // Reached only while counting the top, on one thread, so replacing the
                            // array here disturbs no other walk.
                            if (jobCount == jobs.Length)
                            {
                                Array.Resize(ref jobs, jobs.Length * 2);
                            }

                            jobs[jobCount] = new CollapseJobRange { Root = c };
                        }

                        // While counting, NodeBase is still 0 and the value goes unused; while
                        // writing, the same visiting order makes jobCount find the entry recorded
                        // for this child.
                        child = jobs[jobCount++].NodeBase;
                    }
                    else
                    {
                        child = nodeBase + nodeCount++;
                        pending[top++] = (c, child);
                    }

                    if (write)
                    {
                        SetLane(ref node, lane, binary[c.Slot].Min, binary[c.Slot].Max, child, 0);
                    }
                }
            }

            return (nodeCount, blockCount, jobCount);
        }

        /// <summary>
        /// An inner node's slot is the position of the last triangle on its left side, so the split
        /// needs no storage. Slot 6 over First 4, Count 8 splits at 7: the left child gets 3
        /// triangles from 4, the right 5 from 7.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private (Candidate Left, Candidate Right) Children(Candidate parent)
        {
            ref readonly BinaryNode node = ref binary[parent.Slot];
            int split = parent.Slot + 1;
            return (new Candidate(node.Left, parent.First, split - parent.First), new Candidate(node.Right, split, parent.First + parent.Count - split));
        }

        /// <summary>
        /// Takes a child's box and grows it by pad on all sides. A leaf must pass at least one
        /// triangle, because queries read a count of 0 as an inner child.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void SetLane(ref Node8 node, int lane, Vector3 min, Vector3 max, int child, int triangles)
        {
            ref LaneBoxes boxes = ref lane < 4 ? ref node.Low : ref node.High;
            // Lane 6, for example, is element 2 of High.
            int at = lane & 3;
            Lane(ref boxes.MinX, at) = min.X - pad;
            Lane(ref boxes.MinY, at) = min.Y - pad;
            Lane(ref boxes.MinZ, at) = min.Z - pad;
            Lane(ref boxes.MaxX, at) = max.X + pad;
            Lane(ref boxes.MaxY, at) = max.Y + pad;
            Lane(ref boxes.MaxZ, at) = max.Z + pad;
            Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref node.Child), lane) = child;
            Unsafe.Add(ref Unsafe.As<Vector256<int>, int>(ref node.Count), lane) = triangles;
        }

        /// <summary>
        /// Has no bounds check: lane must be 0 to 3.
        /// </summary>
        private static ref float Lane(ref Vector128<float> vector, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector128<float>, float>(ref vector), lane);

        /// <summary>A leaf's triangles into its block, and the leaf's box.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (Vector3 Min, Vector3 Max) WriteBlock(Candidate leaf, int index)
        {
            // A leaf may hold no more than MaxLeafTriangles, or the writes below run past the
            // span.
            Span<Triangle> triangles = stackalloc Triangle[MaxLeafTriangles];
            // Starts inside out, so the first triangle's bounds replace both values.
            Vector128<float> boxMin = Vector128.Create(float.MaxValue), boxMax = Vector128.Create(float.MinValue);
            for (int lane = 0; lane < leaf.Count; lane++)
            {
                // A leaf's triangles are consecutive in refs, which maps each position to the
                // triangle's number in the mesh.
                ref readonly PrimRef r = ref refs[leaf.First + lane];
                boxMin = Vector128.MinNative(boxMin, r.Min);
                boxMax = Vector128.MaxNative(boxMax, r.Max);
                int t = r.Triangle;
                Vector3 a = vertices[indices[t * 3]], b = vertices[indices[t * 3 + 1]], c = vertices[indices[t * 3 + 2]];
                triangles[lane] = new Triangle { V0 = a, Edge1 = b - a, Edge2 = c - a };
            }

            blocks[index] = TriangleBlock.From(triangles[..leaf.Count]);
            return (boxMin.AsVector3(), boxMax.AsVector3());
        }
    }
}
