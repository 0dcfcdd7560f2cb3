using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.ExceptionServices;
using System.Runtime.Intrinsics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Physics;

internal sealed partial class MeshBvh
{
    private const int BinCount = 12;

    // The queries' traversal stack holds three pending lanes a level: 40 levels fit its 128 entries.
    private const int MaxDepth = 40;

    // Ranges of at least SharedRange triangles are split a level at a time by all threads, a chunk
    // each; smaller ones are built whole by one thread. Collapsing hands out subtrees of at most
    // CollapseJob triangles. Smaller pieces cost more to hand over than they take.
    private const int Chunk = 8_192;
    private const int SharedRange = 16_384;
    private const int CollapseJob = 2_048;

    public static MeshBvh Build(Float3[] vertices, int[] indices)
    {
        int count = indices.Length / 3;
        if (count == 0)
        {
            return new MeshBvh([], [], 0, default);
        }

        var builder = new Builder(vertices, indices, count);
        try
        {
            return builder.Run();
        }
        finally
        {
            builder.ReturnScratch();
        }
    }

    /// <summary>
    /// An inner node of the binary hierarchy, kept at the index of its split (the first triangle of its
    /// right half) less one: every split falls between a different pair of neighbouring triangles, so
    /// the slot is the same whichever thread builds the node, and the scratch needs one slot a triangle.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct BinaryNode
    {
        public Vector3 Min;

        /// <summary>The left child's slot, or -1 when it is a leaf.</summary>
        public int Left;

        public Vector3 Max;

        /// <summary>The right child's slot, or -1 when it is a leaf.</summary>
        public int Right;
    }

    /// <summary>
    /// A range of triangles split a level at a time by all threads (a shared range), or one built
    /// whole by one thread (a job); with its bins, filled by its parent's partition.
    /// </summary>
    private struct Range
    {
        public int First, Count, Depth;

        /// <summary>Where its triangles lie: 0 in the triangle array, 1 in the binary slots (see <see cref="Builder.Data"/>).</summary>
        public int Buffer;

        public RangeBounds Bounds;
        public BinArray Bins;

        /// <summary>Its binary node's slot once split (-1 for a leaf).</summary>
        public int Slot;

        /// <summary>A shared range's triangles a bin per chunk, from here in its level's counts (see <see cref="Builder.SplitShared"/>).</summary>
        public int CountsAt;

        /// <summary>A shared range's children, as ranges (-1 for a leaf); its split's last left bin, or -1 when halved.</summary>
        public int Left, Right, Split;
    }

    /// <summary>A chunk of a shared range being partitioned: where it starts, and (once counted) its first left and right places.</summary>
    private struct ChunkWork
    {
        public int Range, Start, Length, LeftAt, RightAt;
    }

    /// <summary>
    /// Builds the binary hierarchy top-down, each split where the binned surface-area cost along the
    /// centroids' longest axis is lowest; a range's partition bins its two children on the way, so
    /// each level reads its triangles once. Large ranges are split a level at a time, all threads
    /// sharing each level's chunks, down to ranges that one thread each builds whole; then the tree
    /// is collapsed to eight-wide nodes the same way. Everything lands in places fixed by triangle
    /// counts alone, so the tree is the same whatever the threads' timing.
    /// </summary>
    private sealed partial class Builder
    {
        private readonly Float3[] vertices;
        private readonly int[] indices;
        private readonly int count;
        private readonly PrimRef[] refs;
        private readonly BinaryNode[] binary;
        private Range[] ranges;
        private int rangeCount;
        private CollapseJobRange[] jobs = [];
        private Node8[] nodes = [];
        private TriangleBlock[] blocks = [];
        private float pad;
        private readonly Crew? crew;

        public Builder(Float3[] vertices, int[] indices, int count)
        {
            this.vertices = vertices;
            this.indices = indices;
            this.count = count;
            refs = ArrayPool<PrimRef>.Shared.Rent(count);

            // A slot a triangle, one more than there are splits: until a range's nodes are written,
            // its slots hold its triangles every other level (see Data).
            binary = ArrayPool<BinaryNode>.Shared.Rent(count);
            ranges = new Range[count / SharedRange + 4];
            crew = count < SharedRange ? null : new Crew(Environment.ProcessorCount - 1);
        }

        public MeshBvh Run()
        {
            RangeBounds root = Prepare();

            // Flat boxes (a level floor) and rays along a box face would fall between the slab
            // tests' comparisons; a hair of padding keeps them inside.
            Vector128<float> extent = Vector128.MaxNative(Vector128.Abs(root.Min), Vector128.Abs(root.Max));
            pad = 1e-6f * MathF.Max(1f, MathF.Max(extent[0], MathF.Max(extent[1], extent[2])));

            int rootRange = count <= MaxLeafTriangles ? -1 : AddRange(0, count, 0, 0, root);
            if (rootRange >= 0)
            {
                SplitShared();
                BuildJobs();
            }

            Collapse(new Candidate(rootRange < 0 ? -1 : ranges[rootRange].Slot, 0, count));
            Vector128<float> padding = Vector128.Create(pad);
            return new MeshBvh(nodes, blocks, count, Aabb.FromMinMax((root.Min - padding).AsVector3(), (root.Max + padding).AsVector3()));
        }

        public void ReturnScratch()
        {
            crew?.Dispose();
            ArrayPool<PrimRef>.Shared.Return(refs);
            ArrayPool<BinaryNode>.Shared.Return(binary);
        }

        /// <summary>A range's triangles where they lie: 0 in the triangle array, 1 in the binary slots.</summary>
        private Span<PrimRef> Data(int buffer, int first, int length) =>
            buffer == 0 ? refs.AsSpan(first, length) : MemoryMarshal.Cast<BinaryNode, PrimRef>(binary.AsSpan(first, length));

        /// <summary>Every triangle's box, and the bounds of them all.</summary>
        private RangeBounds Prepare()
        {
            int chunks = ChunkCount(count);
            RangeBounds[] partial = ArrayPool<RangeBounds>.Shared.Rent(chunks);
            ForEach(chunks, k =>
            {
                (int start, int length) = ChunkOf(0, count, k);
                partial[k] = PrepareChunk(start, length);
            });
            RangeBounds all = RangeBounds.Empty;
            for (int k = 0; k < chunks; k++)
            {
                all.Add(partial[k]);
            }

            ArrayPool<RangeBounds>.Shared.Return(partial);
            return all;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private RangeBounds PrepareChunk(int first, int length)
        {
            ReadOnlySpan<Vector3> corners = MemoryMarshal.Cast<Float3, Vector3>(vertices);
            RangeBounds bounds = RangeBounds.Empty;
            for (int t = first; t < first + length; t++)
            {
                Vector128<float> a = corners[indices[t * 3]].AsVector128();
                Vector128<float> b = corners[indices[t * 3 + 1]].AsVector128();
                Vector128<float> c = corners[indices[t * 3 + 2]].AsVector128();
                ref PrimRef r = ref refs[t];
                r.Min = Vector128.MinNative(a, Vector128.MinNative(b, c)).WithElement(3, BitConverter.Int32BitsToSingle(t));
                r.Max = Vector128.MaxNative(a, Vector128.MaxNative(b, c));
                bounds.Add(r);
            }

            return bounds;
        }

        /// <summary>A range to split later (the list of them may move).</summary>
        private int AddRange(int first, int count, int buffer, int depth, in RangeBounds bounds)
        {
            if (rangeCount == ranges.Length)
            {
                Array.Resize(ref ranges, ranges.Length * 2);
            }

            int index = rangeCount++;
            ranges[index] = new Range { First = first, Count = count, Depth = depth, Buffer = buffer, Bounds = bounds, Slot = -1, Left = -1, Right = -1 };
            return index;
        }

        /// <summary>
        /// Splits the shared ranges a level at a time: each range's split is chosen from its bins,
        /// then every chunk of the level copies its triangles to their side in the other buffer,
        /// binning each child on the way. Where a chunk's triangles go follows from how many of each
        /// bin its range's chunks hold, which the level before counted as it placed them.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void SplitShared()
        {
            // A level's shared ranges are disjoint, each of SharedRange triangles or more.
            int perLevel = count / SharedRange + 1;
            int[] level = ArrayPool<int>.Shared.Rent(perLevel);
            int[] next = ArrayPool<int>.Shared.Rent(perLevel);
            int countsLength = (ChunkCount(count) + perLevel) * BinCount;
            int[] counts = ArrayPool<int>.Shared.Rent(countsLength);
            int[] nextCounts = ArrayPool<int>.Shared.Rent(countsLength);
            int levelCount = 0;
            if (ranges[0].Count >= SharedRange)
            {
                level[levelCount++] = 0;
            }

            ref Range root = ref ranges[0];
            root.CountsAt = 0;
            BinShared(root.First, root.Count, AxisBins.For(root.Count, root.Bounds, 0), ref root.Bins, 0, counts, 0);
            while (levelCount > 0)
            {
                int chunks = 0;
                for (int i = 0; i < levelCount; i++)
                {
                    ref Range r = ref ranges[level[i]];
                    AxisBins axis = AxisBins.For(r.Count, r.Bounds, r.Depth);
                    r.Split = axis.IsNone ? -1 : r.Bins.CheapestSplit();
                    chunks += r.Split >= 0 ? ChunkCount(r.Count) : 0;
                }

                ChunkWork[] work = ArrayPool<ChunkWork>.Shared.Rent(chunks);
                int nextCount = 0, nextCountsUsed = 0;
                for (int i = 0, c = 0; i < levelCount; i++)
                {
                    ref Range r = ref ranges[level[i]];
                    int leftCount = 0;
                    for (int k = 0; r.Split >= 0 && k < ChunkCount(r.Count); k++, c++)
                    {
                        (int start, int length) = ChunkOf(r.First, r.Count, k);
                        int lefts = 0;
                        for (int b = 0; b <= r.Split; b++)
                        {
                            lefts += counts[r.CountsAt + k * BinCount + b];
                        }

                        work[c] = new ChunkWork { Range = level[i], Start = start, Length = length, LeftAt = leftCount, RightAt = start - r.First - leftCount };
                        leftCount += lefts;
                    }

                    (nextCount, nextCountsUsed) = SplitRange(level[i], leftCount, next, nextCount, nextCounts, nextCountsUsed);
                }

                BinArray[] childBins = ArrayPool<BinArray>.Shared.Rent(chunks * 2);
                int[] placed = ArrayPool<int>.Shared.Rent(chunks * 4 * BinCount);
                ForEach(chunks, c => Scatter(work[c], out childBins[c * 2], out childBins[c * 2 + 1], placed.AsSpan(c * 4 * BinCount, 4 * BinCount)));
                for (int c = 0; c < chunks; c++)
                {
                    ref Range r = ref ranges[work[c].Range];
                    AddPlaced(r.Left, work[c].LeftAt, childBins[c * 2], placed.AsSpan(c * 4 * BinCount, 2 * BinCount), nextCounts);
                    AddPlaced(r.Right, work[c].RightAt, childBins[c * 2 + 1], placed.AsSpan((c * 4 + 2) * BinCount, 2 * BinCount), nextCounts);
                }

                ArrayPool<int>.Shared.Return(placed);
                ArrayPool<BinArray>.Shared.Return(childBins);
                ArrayPool<ChunkWork>.Shared.Return(work);
                for (int i = 0; i < levelCount; i++)
                {
                    ref Range r = ref ranges[level[i]];
                    if (r.Split >= 0)
                    {
                        ReturnLeaf(r.Left, r.First, r.Slot + 1 - r.First, r.Buffer);
                        ReturnLeaf(r.Right, r.Slot + 1, r.First + r.Count - r.Slot - 1, r.Buffer);
                    }
                }

                (level, next, levelCount) = (next, level, nextCount);
                (counts, nextCounts) = (nextCounts, counts);
            }

            ArrayPool<int>.Shared.Return(level);
            ArrayPool<int>.Shared.Return(next);
            ArrayPool<int>.Shared.Return(counts);
            ArrayPool<int>.Shared.Return(nextCounts);
        }

        /// <summary>
        /// Copies a chunk's triangles to their side of its range's split in the other buffer, binning
        /// each child, and counting per bin how many land in each of the (at most two) child chunks
        /// its run of each side reaches.
        /// </summary>
        [SkipLocalsInit]
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Scatter(in ChunkWork chunk, out BinArray leftBinsOut, out BinArray rightBinsOut, Span<int> placedOut)
        {
            // Counted on this thread's stack: the chunks' results lie side by side, sharing cache lines.
            BinArray leftBins = default, rightBins = default;
            Span<int> placed = stackalloc int[4 * BinCount];
            ref Range r = ref ranges[chunk.Range];
            AxisBins axis = AxisBins.For(r.Count, r.Bounds, r.Depth);
            (AxisBins leftAxis, AxisBins rightAxis) = (ChildAxis(r.Left), ChildAxis(r.Right));
            int leftCount = r.Slot + 1 - r.First;
            Span<PrimRef> target = Data(1 - r.Buffer, r.First, r.Count);
            placed.Clear();
            int l = chunk.LeftAt, right = chunk.RightAt;
            int leftNext = (l / Chunk + 1) * Chunk, rightNext = (right / Chunk + 1) * Chunk;
            bool leftBinned = !leftAxis.IsNone, rightBinned = !rightAxis.IsNone;
            foreach (ref readonly PrimRef p in Data(r.Buffer, chunk.Start, chunk.Length))
            {
                bool left = axis.Of(p) <= r.Split;
                target[left ? l : leftCount + right] = p;
                if (left ? leftBinned : rightBinned)
                {
                    int bin = left ? leftAxis.Of(p) : rightAxis.Of(p);
                    AxisBins.Add(p, bin, ref left ? ref leftBins : ref rightBins);
                    bool second = left ? l >= leftNext : right >= rightNext;
                    placed[(left ? 0 : 2 * BinCount) + (second ? BinCount : 0) + bin]++;
                }

                l += left ? 1 : 0;
                right += left ? 0 : 1;
            }

            (leftBinsOut, rightBinsOut) = (leftBins, rightBins);
            placed.CopyTo(placedOut);
        }

        /// <summary>A chunk's share of a child: its bins, and its bin counts into the child's chunks from where its run starts.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void AddPlaced(int child, int at, in BinArray bins, ReadOnlySpan<int> placed, int[] nextCounts)
        {
            if (child < 0)
            {
                return;
            }

            ref Range c = ref ranges[child];
            c.Bins.Add(bins);
            for (int k = at / Chunk, half = 0; c.CountsAt >= 0 && half < 2 && k < ChunkCount(c.Count); k++, half++)
            {
                for (int b = 0; b < BinCount; b++)
                {
                    nextCounts[c.CountsAt + k * BinCount + b] += placed[half * BinCount + b];
                }
            }
        }

        /// <summary>
        /// Makes a shared range's children, halving it when its bins give no split (their bounds and
        /// bins then taken here), and queues those that are shared themselves for the next level,
        /// with room for their chunks' bin counts.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private (int NextCount, int CountsUsed) SplitRange(int index, int leftCount, int[] next, int nextCount, int[] nextCounts, int countsUsed)
        {
            ref Range r = ref ranges[index];
            RangeBounds left, right;
            int buffer = r.Buffer;
            if (r.Split >= 0)
            {
                r.Bins.Sides(r.Split, out left, out right);
                buffer = 1 - buffer;
            }
            else
            {
                leftCount = Halve(r.Buffer, r.First, r.Count, out left, out right);
            }

            r.Slot = r.First + leftCount - 1;
            int first = r.First, rightCount = r.Count - leftCount, depth = r.Depth + 1;
            bool halved = r.Split < 0;

            // Leaves are returned once the partition has put their triangles in place.
            int leftRange = leftCount <= MaxLeafTriangles ? -1 : AddRange(first, leftCount, buffer, depth, left);
            int rightRange = rightCount <= MaxLeafTriangles ? -1 : AddRange(first + leftCount, rightCount, buffer, depth, right);
            (ranges[index].Left, ranges[index].Right) = (leftRange, rightRange);
            foreach (int child in (ReadOnlySpan<int>)[leftRange, rightRange])
            {
                if (child < 0)
                {
                    continue;
                }

                ref Range c = ref ranges[child];
                AxisBins axis = AxisBins.For(c.Count, c.Bounds, c.Depth);
                bool shared = c.Count >= SharedRange;
                c.CountsAt = shared && !axis.IsNone ? countsUsed : -1;
                if (c.CountsAt >= 0)
                {
                    nextCounts.AsSpan(countsUsed, ChunkCount(c.Count) * BinCount).Clear();
                    countsUsed += ChunkCount(c.Count) * BinCount;
                }

                if (halved)
                {
                    BinShared(c.First, c.Count, axis, ref c.Bins, c.Buffer, c.CountsAt >= 0 ? nextCounts : null, c.CountsAt);
                }

                if (shared)
                {
                    next[nextCount++] = child;
                }
            }

            return (nextCount, countsUsed);
        }

        private AxisBins ChildAxis(int child) => child < 0 ? default : AxisBins.For(ranges[child].Count, ranges[child].Bounds, ranges[child].Depth);

        /// <summary>A leaf child of a partitioned shared range: its triangles back to the triangle array.</summary>
        private void ReturnLeaf(int child, int first, int length, int partitionedFrom)
        {
            if (child < 0 && partitionedFrom == 0)
            {
                Data(1, first, length).CopyTo(refs.AsSpan(first, length));
            }
        }

        /// <summary>Builds each range below the shared size whole, largest first, then writes the shared ranges' nodes.</summary>
        private void BuildJobs()
        {
            int[] order = ArrayPool<int>.Shared.Rent(rangeCount);
            int jobCount = 0;
            for (int i = 0; i < rangeCount; i++)
            {
                if (ranges[i].Slot < 0)
                {
                    order[jobCount++] = i;
                }
            }

            order.AsSpan(0, jobCount).Sort((a, b) => ranges[a].Count != ranges[b].Count ? ranges[b].Count.CompareTo(ranges[a].Count) : a.CompareTo(b));
            ForEach(jobCount, j =>
            {
                ref Range r = ref ranges[order[j]];
                r.Slot = Subdivide(r.First, r.Count, r.Buffer, r.Bounds, r.Depth, r.Bins);
            });
            ArrayPool<int>.Shared.Return(order);

            // Written last: until then a shared range's slots may hold its children's triangles.
            for (int i = 0; i < rangeCount; i++)
            {
                ref Range r = ref ranges[i];
                if (r.Count >= SharedRange)
                {
                    binary[r.Slot] = new BinaryNode
                    {
                        Min = r.Bounds.Min.AsVector3(),
                        Left = r.Left < 0 ? -1 : ranges[r.Left].Slot,
                        Max = r.Bounds.Max.AsVector3(),
                        Right = r.Right < 0 ? -1 : ranges[r.Right].Slot,
                    };
                }
            }
        }

        /// <summary>
        /// Builds the subtree over a range, given its bins, moving its triangles between the buffers
        /// a level at a time and leaving each leaf's in the triangle array; its root's slot, or -1
        /// for a leaf.
        /// </summary>
        [SkipLocalsInit]
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private int Subdivide(int first, int count, int buffer, in RangeBounds bounds, int depth, in BinArray bins)
        {
            if (count <= MaxLeafTriangles)
            {
                if (buffer == 1)
                {
                    Data(1, first, count).CopyTo(refs.AsSpan(first, count));
                }

                return -1;
            }

            AxisBins axis = AxisBins.For(count, bounds, depth);
            int split = axis.IsNone ? -1 : bins.CheapestSplit();
            int leftCount;
            RangeBounds left, right;
            BinArray leftBins = default, rightBins = default;
            if (split >= 0)
            {
                leftCount = bins.Sides(split, out left, out right);
                Partition(first, count, buffer, axis, split, AxisBins.For(leftCount, left, depth + 1), AxisBins.For(count - leftCount, right, depth + 1), ref leftBins, ref rightBins);
                buffer = 1 - buffer;
            }
            else
            {
                leftCount = Halve(buffer, first, count, out left, out right);
                AxisBins.For(leftCount, left, depth + 1).AddAll(Data(buffer, first, leftCount), ref leftBins);
                AxisBins.For(count - leftCount, right, depth + 1).AddAll(Data(buffer, first + leftCount, count - leftCount), ref rightBins);
            }

            int l = Subdivide(first, leftCount, buffer, left, depth + 1, leftBins);
            int r = Subdivide(first + leftCount, count - leftCount, buffer, right, depth + 1, rightBins);

            // Written last: until then the slot may hold the children's triangles.
            int slot = first + leftCount - 1;
            binary[slot] = new BinaryNode { Min = bounds.Min.AsVector3(), Left = l, Max = bounds.Max.AsVector3(), Right = r };
            return slot;
        }

        /// <summary>Splits a range whose centroids give nothing to choose between (or that is too deep to choose) in half, in the order its triangles lie.</summary>
        private int Halve(int buffer, int first, int count, out RangeBounds left, out RangeBounds right)
        {
            int leftCount = count / 2;
            left = BoundsOf(buffer, first, leftCount);
            right = BoundsOf(buffer, first + leftCount, count - leftCount);
            return leftCount;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private RangeBounds BoundsOf(int buffer, int first, int length)
        {
            RangeBounds bounds = RangeBounds.Empty;
            foreach (ref readonly PrimRef r in Data(buffer, first, length))
            {
                bounds.Add(r);
            }

            return bounds;
        }

        /// <summary>Bins a range along an axis, all threads taking a chunk each; and counts each chunk's bins, if asked.</summary>
        private void BinShared(int first, int count, AxisBins axis, ref BinArray bins, int buffer, int[]? counts, int countsAt)
        {
            if (axis.IsNone)
            {
                return;
            }

            int chunks = ChunkCount(count);
            BinArray[] partial = ArrayPool<BinArray>.Shared.Rent(chunks);
            ForEach(chunks, k =>
            {
                (int start, int length) = ChunkOf(first, count, k);
                BinArray chunkBins = default;
                axis.AddAll(Data(buffer, start, length), ref chunkBins);
                partial[k] = chunkBins;
            });
            for (int k = 0; k < chunks; k++)
            {
                bins.Add(partial[k]);
                for (int b = 0; counts is not null && b < BinCount; b++)
                {
                    counts[countsAt + k * BinCount + b] = partial[k][b].Count;
                }
            }

            ArrayPool<BinArray>.Shared.Return(partial);
        }

        /// <summary>
        /// Copies a range's triangles to their side of a split in the other buffer, the left side
        /// forwards and the right backwards, binning each side for its own split. Written to take
        /// no branch on the side: the sides of neighbouring triangles follow no pattern.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Partition(int first, int count, int buffer, AxisBins axis, int split, AxisBins leftAxis, AxisBins rightAxis, ref BinArray leftBins, ref BinArray rightBins)
        {
            Span<PrimRef> target = Data(1 - buffer, first, count);
            int l = 0, r = count - 1;
            bool leftBinned = !leftAxis.IsNone, rightBinned = !rightAxis.IsNone;
            foreach (ref readonly PrimRef p in Data(buffer, first, count))
            {
                bool left = axis.Of(p) <= split;
                target[left ? l : r] = p;
                l += left ? 1 : 0;
                r -= left ? 0 : 1;
                if (left ? leftBinned : rightBinned)
                {
                    AxisBins.Add(p, left ? leftAxis.Of(p) : rightAxis.Of(p), ref left ? ref leftBins : ref rightBins);
                }
            }
        }

        /// <summary>Runs the items on all threads, or on this one for a small mesh.</summary>
        private void ForEach(int items, Action<int> item)
        {
            if (crew is null || items <= 1)
            {
                for (int i = 0; i < items; i++)
                {
                    item(i);
                }
            }
            else
            {
                crew.For(items, item);
            }
        }

        /// <summary>
        /// The threads that run a build's loops: this one and pool threads that stay for the whole
        /// build, waiting between loops by spinning. The pool wakes its threads one at a time, each
        /// waking the next; on a machine slow to wake an idle processor, loops that each asked the
        /// pool afresh spent more than half of a build waiting for threads to come.
        /// </summary>
        private sealed class Crew : IDisposable
        {
            private Loop? current;
            private volatile bool done;

            public Crew(int helpers)
            {
                for (int i = 0; i < helpers; i++)
                {
                    ThreadPool.UnsafeQueueUserWorkItem(static crew => crew.Help(), this, preferLocal: false);
                }
            }

            /// <summary>Runs the items, taking part itself, and returns once all have run (rethrowing the first failure).</summary>
            public void For(int items, Action<int> item)
            {
                var loop = new Loop(items, item);
                Volatile.Write(ref current, loop);
                loop.Run();
                var spin = new SpinWait();
                while (Volatile.Read(ref loop.Unfinished) > 0)
                {
                    spin.SpinOnce(sleep1Threshold: -1);
                }

                Volatile.Write(ref current, null);
                loop.Failure?.Throw();
            }

            public void Dispose() => done = true;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            private void Help()
            {
                var spin = new SpinWait();
                Loop? last = null;
                while (!done)
                {
                    Loop? loop = Volatile.Read(ref current);
                    if (loop is not null && loop != last)
                    {
                        last = loop;
                        loop.Run();
                        spin.Reset();
                    }
                    else
                    {
                        spin.SpinOnce(sleep1Threshold: -1);
                    }
                }
            }

            private sealed class Loop(int items, Action<int> item)
            {
                private readonly int count = items;
                private int next;
                public int Unfinished = items;
                public ExceptionDispatchInfo? Failure;

                [MethodImpl(MethodImplOptions.AggressiveOptimization)]
                public void Run()
                {
                    for (int i = Interlocked.Increment(ref next) - 1; i < count; i = Interlocked.Increment(ref next) - 1)
                    {
                        try
                        {
                            if (Failure is null)
                            {
                                item(i);
                            }
                        }
                        catch (Exception e)
                        {
                            Interlocked.CompareExchange(ref Failure, ExceptionDispatchInfo.Capture(e), null);
                        }
                        finally
                        {
                            Interlocked.Decrement(ref Unfinished);
                        }
                    }
                }
            }
        }

        private static int ChunkCount(int count) => (count + Chunk - 1) / Chunk;

        private static (int Start, int Length) ChunkOf(int first, int count, int k) =>
            (first + k * Chunk, System.Math.Min(Chunk, count - k * Chunk));
    }
}
