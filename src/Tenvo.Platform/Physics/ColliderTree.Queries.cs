using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tenvo.Platform.Physics;

/// <summary>Receives the colliders a tree query finds, in no particular order.</summary>
internal interface IColliderVisitor
{
    /// <summary>Whether the query goes on.</summary>
    bool Visit(Collider collider);
}

internal sealed partial class ColliderTree
{
    // A walk keeps at most seven entries a level waiting, and one more.
    private const int StackSize = (Lanes - 1) * MaxLevels + 1;

    /// <summary>Every collider whose box the ray enters before the slab's end.</summary>
    public void Raycast<TVisitor>(in Slab slab, ref TVisitor visitor) where TVisitor : struct, IColliderVisitor =>
        Walk(slab, ref visitor);

    /// <summary>Every collider whose box overlaps or touches the box from min to max.</summary>
    public void Overlap<TVisitor>(Vector3 min, Vector3 max, ref TVisitor visitor) where TVisitor : struct, IColliderVisitor =>
        Walk(new BoxLanes(min, max), ref visitor);

    [SkipLocalsInit]
    private void Walk<TTest, TVisitor>(in TTest test, ref TVisitor visitor) where TTest : struct, ILaneTest where TVisitor : struct, IColliderVisitor
    {
        if (Count == 0)
        {
            return;
        }

        ref Node first = ref MemoryMarshal.GetArrayDataReference(nodes);
        Span<int> stack = stackalloc int[StackSize];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref Node node = ref Unsafe.Add(ref first, stack[--top]);
            uint lanes = test.Lanes(node.Low, node.LowUsed) | (test.Lanes(node.High, node.HighUsed) << HalfLanes);
            while (lanes != 0)
            {
                int child = node.Child[BitOperations.TrailingZeroCount(lanes)];
                lanes &= lanes - 1;
                if (child >= 0)
                {
                    stack[top++] = child;
                }
                else if (!visitor.Visit(leaves[~child]!))
                {
                    return;
                }
            }
        }
    }
}
