using System.Numerics;

namespace Tenvo.Platform.Physics;

internal sealed partial class MeshBvh
{
    /// <summary>A node of the binary hierarchy the builder makes before it is collapsed to four-wide nodes.</summary>
    private struct BinaryNode
    {
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>First triangle of a leaf, or the left child of an inner node (the right one follows it).</summary>
        public int LeftOrFirst;

        /// <summary>Triangles of a leaf; 0 for an inner node.</summary>
        public int Count;

        public readonly float HalfArea
        {
            get
            {
                Vector3 d = Max - Min;
                return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
            }
        }
    }

    /// <summary>Builds the hierarchy top-down; each split goes where the binned surface-area cost is lowest.</summary>
    private sealed class Builder(Vector3[] centroids, Vector3[] boxMin, Vector3[] boxMax, int[] order)
    {
        private readonly List<BinaryNode> nodes = new(order.Length / 2 + 1);
        private readonly int[] binCounts = new int[BinCount];
        private readonly Vector3[] binMin = new Vector3[BinCount];
        private readonly Vector3[] binMax = new Vector3[BinCount];
        private readonly float[] rightArea = new float[BinCount];
        private readonly int[] rightCount = new int[BinCount];

        public BinaryNode[] Run()
        {
            nodes.Add(default);
            var pending = new Stack<(int Node, int First, int Count, int Depth)>();
            pending.Push((0, 0, order.Length, 0));
            while (pending.Count > 0)
            {
                (int index, int first, int count, int depth) = pending.Pop();
                Bounds(first, count, out Vector3 min, out Vector3 max, out Vector3 centroidMin, out Vector3 centroidMax);
                if (count <= MaxLeafTriangles || depth >= MaxDepth || !TrySplit(first, count, min, max, centroidMin, centroidMax, out int leftCount))
                {
                    nodes[index] = new BinaryNode { Min = min, Max = max, LeftOrFirst = first, Count = count };
                    continue;
                }

                int left = nodes.Count;
                nodes.Add(default);
                nodes.Add(default);
                nodes[index] = new BinaryNode { Min = min, Max = max, LeftOrFirst = left, Count = 0 };
                pending.Push((left + 1, first + leftCount, count - leftCount, depth + 1));
                pending.Push((left, first, leftCount, depth + 1));
            }

            return nodes.ToArray();
        }

        private void Bounds(int first, int count, out Vector3 min, out Vector3 max, out Vector3 centroidMin, out Vector3 centroidMax)
        {
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            centroidMin = min;
            centroidMax = max;
            for (int i = first; i < first + count; i++)
            {
                int t = order[i];
                min = Vector3.Min(min, boxMin[t]);
                max = Vector3.Max(max, boxMax[t]);
                centroidMin = Vector3.Min(centroidMin, centroids[t]);
                centroidMax = Vector3.Max(centroidMax, centroids[t]);
            }
        }

        private bool TrySplit(int first, int count, Vector3 min, Vector3 max, Vector3 centroidMin, Vector3 centroidMax, out int leftCount)
        {
            leftCount = 0;
            Vector3 extent = centroidMax - centroidMin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            float axisMin = centroidMin[axis];
            float axisExtent = extent[axis];
            if (axisExtent <= 0f)
            {
                // Every centroid in one spot: split the range in half so that the tree still terminates.
                leftCount = count / 2;
                return true;
            }

            Array.Clear(binCounts);
            Array.Fill(binMin, new Vector3(float.MaxValue));
            Array.Fill(binMax, new Vector3(float.MinValue));
            float scale = BinCount / axisExtent;
            for (int i = first; i < first + count; i++)
            {
                int t = order[i];
                int bin = System.Math.Min((int)((centroids[t][axis] - axisMin) * scale), BinCount - 1);
                binCounts[bin]++;
                binMin[bin] = Vector3.Min(binMin[bin], boxMin[t]);
                binMax[bin] = Vector3.Max(binMax[bin], boxMax[t]);
            }

            Vector3 runMin = new(float.MaxValue), runMax = new(float.MinValue);
            int running = 0;
            for (int b = BinCount - 1; b > 0; b--)
            {
                running += binCounts[b];
                if (binCounts[b] > 0)
                {
                    runMin = Vector3.Min(runMin, binMin[b]);
                    runMax = Vector3.Max(runMax, binMax[b]);
                }

                rightCount[b] = running;
                rightArea[b] = running > 0 ? HalfArea(runMin, runMax) : 0f;
            }

            float bestCost = float.MaxValue;
            int bestSplit = -1;
            runMin = new Vector3(float.MaxValue);
            runMax = new Vector3(float.MinValue);
            running = 0;
            for (int b = 0; b < BinCount - 1; b++)
            {
                running += binCounts[b];
                if (binCounts[b] > 0)
                {
                    runMin = Vector3.Min(runMin, binMin[b]);
                    runMax = Vector3.Max(runMax, binMax[b]);
                }

                if (running == 0 || rightCount[b + 1] == 0)
                {
                    continue;
                }

                float cost = running * HalfArea(runMin, runMax) + rightCount[b + 1] * rightArea[b + 1];
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestSplit = b;
                }
            }

            if (bestSplit < 0)
            {
                leftCount = count / 2;
                return true;
            }

            float leafCost = count * HalfArea(min, max);
            if (bestCost >= leafCost && count <= MaxLeafTriangles * 2)
            {
                return false;
            }

            int i0 = first, i1 = first + count - 1;
            while (i0 <= i1)
            {
                int bin = System.Math.Min((int)((centroids[order[i0]][axis] - axisMin) * scale), BinCount - 1);
                if (bin <= bestSplit)
                {
                    i0++;
                }
                else
                {
                    (order[i0], order[i1]) = (order[i1], order[i0]);
                    i1--;
                }
            }

            leftCount = i0 - first;
            if (leftCount == 0 || leftCount == count)
            {
                leftCount = count / 2;
            }

            return true;
        }

        private static float HalfArea(Vector3 min, Vector3 max)
        {
            Vector3 d = max - min;
            return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
        }
    }
}
