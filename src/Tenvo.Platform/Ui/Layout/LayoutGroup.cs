using System.Numerics;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Places a node's active children (those not ignoring layout). The layout pass first asks every
/// group, children before parents, for its totals along an axis, then lets each group, parents
/// before children, set its children along it: widths first, then heights.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    private Padding padding;
    private TextAnchor childAlignment = TextAnchor.UpperLeft;
    private readonly float[] totalMin = new float[2];
    private readonly float[] totalPreferred = new float[2];
    private readonly float[] totalFlexible = new float[2];

    // The children in order, refreshed by the layout pass before each use.
    private protected readonly List<RectTransform> Children = [];

    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();

    public Padding Padding { get => padding; set => Set(ref padding, value); }

    public TextAnchor ChildAlignment { get => childAlignment; set => Set(ref childAlignment, value); }

    public int LayoutPriority => 0;

    public float MinWidth => totalMin[0];

    public float PreferredWidth => totalPreferred[0];

    public float FlexibleWidth => totalFlexible[0];

    public float MinHeight => totalMin[1];

    public float PreferredHeight => totalPreferred[1];

    public float FlexibleHeight => totalFlexible[1];

    private protected RectTransform Own => Node.GetComponent<RectTransform>()!;

    /// <summary>Works out the totals along an axis from the children's hints.</summary>
    internal abstract void CalculateLayout(int axis);

    /// <summary>Sizes and places the children along an axis inside this node's rectangle.</summary>
    internal abstract void SetLayout(int axis);

    internal void GatherChildren()
    {
        Children.Clear();
        foreach (SceneNode child in Node.Children)
        {
            if (child.ActiveSelf && !child.IsDestroyed && child.GetComponent<RectTransform>() is { } rect
                && child.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
            {
                Children.Add(rect);
            }
        }
    }

    private protected void SetTotals(int axis, float min, float preferred, float flexible)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    private protected float TotalPreferred(int axis) => totalPreferred[axis];

    private protected float TotalMin(int axis) => totalMin[axis];

    private protected float TotalFlexible(int axis) => totalFlexible[axis];

    /// <summary>0 for the start of the axis, 1 for its end (for heights, the start is the top).</summary>
    private protected float AlignmentOnAxis(int axis) => axis == 0 ? childAlignment.Horizontal() : childAlignment.Downward();

    /// <summary>Where content of the given size starts along an axis once the alignment shares out the room left.</summary>
    private protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + padding.Along(axis);
        float surplus = Own.Rect.SizeAlong(axis) - required;
        return padding.Start(axis) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>
    /// Puts a child at a distance from this node's left (or top) edge, with a size when given;
    /// the child is anchored at the upper-left corner.
    /// </summary>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float? size)
    {
        child.SetLayoutAnchors(new Vector2(0f, 1f));
        float extent = size ?? (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
        if (size is { } set)
        {
            child.SetLayoutSize(axis, set);
        }

        float pivot = axis == 0 ? child.Pivot.X : child.Pivot.Y;
        child.SetLayoutPosition(axis, axis == 0 ? position + extent * pivot : -position - extent * (1f - pivot));
    }

    private protected void Set<T>(ref T field, T value) => this.SetLayoutField(ref field, value);
}
