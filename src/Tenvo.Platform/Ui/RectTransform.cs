using System.Numerics;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// The rectangle of an interface node: anchors are fractions of the parent's rectangle with (0, 0)
/// at its lower-left corner, the pivot a fraction of the node's own rectangle, and the anchored
/// position and size delta in canvas units (the offsets are another view of the same values).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // Filled by the layout pass, per axis, with the anchored position it was worked out from.
    private float rectMinX, rectMinY, rectMaxX, rectMaxY;
    private Vector2 resolvedPosition;

    // Layout hints gathered by the layout pass, per axis (0 = width, 1 = height).
    internal readonly float[] MinSize = new float[2];
    internal readonly float[] PreferredSize = new float[2];
    internal readonly float[] FlexibleSize = new float[2];

    // Attaching changes what the canvas lays out and draws, like any of its settings.
    protected override void OnAttached() => this.NotifyLayoutChanged();

    /// <summary>Creates a node carrying a rectangle below the parent (keeping its local layout values).</summary>
    public static RectTransform CreateNode(SceneWorld world, string name, SceneNode? parent)
    {
        SceneNode node = world.CreateNode(name, parent);
        return node.AddComponent(new RectTransform());
    }

    public Vector2 AnchorMin { get => anchorMin; set => Set(ref anchorMin, value); }

    public Vector2 AnchorMax { get => anchorMax; set => Set(ref anchorMax, value); }

    public Vector2 Pivot { get => pivot; set => Set(ref pivot, value); }

    public Vector2 AnchoredPosition { get => anchoredPosition; set => Set(ref anchoredPosition, value); }

    public Vector2 SizeDelta { get => sizeDelta; set => Set(ref sizeDelta, value); }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            Vector2 offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Changed();
        }
    }

    /// <summary>Where the node lies on its canvas after the last layout pass, in canvas units.</summary>
    public UiRect Rect => new(rectMinX, rectMinY, rectMaxX, rectMaxY);

    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    /// <summary>How far the node was moved since the last layout pass (its rectangle is that much behind).</summary>
    internal Vector2 MovedSinceLayout => anchoredPosition - resolvedPosition;

    /// <summary>Sets the size along an axis as the anchors now stand (the parent's current size counts).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        float parentSize = ParentRect?.Rect.SizeAlong(axis) ?? 0f;
        Vector2 delta = sizeDelta;
        float anchorSpan = axis == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y;
        SetComponent(ref delta, axis, size - parentSize * anchorSpan);
        SizeDelta = delta;
    }

    internal void SetLayoutSize(int axis, float size) => SetComponent(ref sizeDelta, axis, size);

    internal void SetLayoutPosition(int axis, float position) => SetComponent(ref anchoredPosition, axis, position);

    internal void SetLayoutAnchors(Vector2 anchor)
    {
        anchorMin = anchor;
        anchorMax = anchor;
    }

    /// <summary>Works out the rectangle along one axis from the parent's (the layout pass calls it top-down).</summary>
    internal void Resolve(int axis, float parentMin, float parentMax)
    {
        float parentSize = parentMax - parentMin;
        float aMin = axis == 0 ? anchorMin.X : anchorMin.Y;
        float aMax = axis == 0 ? anchorMax.X : anchorMax.Y;
        float size = (axis == 0 ? sizeDelta.X : sizeDelta.Y) + parentSize * (aMax - aMin);
        float p = axis == 0 ? pivot.X : pivot.Y;
        float pivotAt = parentMin + parentSize * (aMin + (aMax - aMin) * p) + (axis == 0 ? anchoredPosition.X : anchoredPosition.Y);
        float min = pivotAt - size * p;
        if (axis == 0)
        {
            resolvedPosition.X = anchoredPosition.X;
            rectMinX = min;
            rectMaxX = min + size;
        }
        else
        {
            resolvedPosition.Y = anchoredPosition.Y;
            rectMinY = min;
            rectMaxY = min + size;
        }
    }

    internal void ResolveAsRoot(float width, float height)
    {
        rectMinX = 0f;
        rectMinY = 0f;
        rectMaxX = width;
        rectMaxY = height;
    }

    private static void SetComponent(ref Vector2 vector, int axis, float value)
    {
        if (axis == 0)
        {
            vector.X = value;
        }
        else
        {
            vector.Y = value;
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        field = value;
        Changed();
    }

    private void Changed() => this.NotifyLayoutChanged();
}
