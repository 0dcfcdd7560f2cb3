/*
 * Turns a tree of nodes into final rectangles in two rounds, one per axis. Each round climbs from
 * the leaves, writing minimum, preferred and flexible sizes onto the RectTransforms, then descends
 * from the root and reads them back. Height hints may depend on widths the first round has
 * settled, as when a grid counts its columns, so the axes can't be swapped or merged. The class
 * holds no state of its own: results live in the RectTransforms and in each group's child list and
 * totals.
 */
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Lays a canvas out: for widths and then heights, gathers every node's hints children first
/// (a layout's totals come from its children, a text's height from its width), then places nodes
/// parents first: a node's rectangle follows from its parent's, its fitter sizes it, and its
/// layout sizes and places its children.
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root, float width, float height)
    {
        // SetAlongAxis skips resolving and fitting for the root, so its rectangle has to come from
        // here before any child reads it.
        root.ResolveAsRoot(width, height);
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateHints(root.Node, axis);
            SetAlongAxis(root.Node, axis, isRoot: true);
        }
    }

    private static void CalculateHints(SceneNode node, int axis)
    {
        foreach (SceneNode child in node.Children)
        {
            if (child.ActiveSelf)
            {
                CalculateHints(child, axis);
            }
        }

        if (node.GetComponent<RectTransform>() is not { } rect)
        {
            return;
        }

        if (node.GetComponent<LayoutGroup>() is { } group)
        {
            // The group is itself an ILayoutElement, so its totals must be fresh before the loop
            // below reads them. SetLayout reuses the gathered list later in the round.
            group.GatherChildren();
            group.CalculateLayout(axis);
        }

        float min = 0f, preferred = 0f, flexible = 0f;
        // Starting at the lowest priority lets any first non-negative hint win; a size nobody
        // speaks for stays 0.
        int minPriority = int.MinValue, preferredPriority = int.MinValue, flexiblePriority = int.MinValue;
        foreach (Component component in node.Components)
        {
            if (component is not ILayoutElement element || component.IsDestroyed)
            {
                continue;
            }

            int priority = element.LayoutPriority;
            Take(axis == 0 ? element.MinWidth : element.MinHeight, priority, ref min, ref minPriority);
            Take(axis == 0 ? element.PreferredWidth : element.PreferredHeight, priority, ref preferred, ref preferredPriority);
            Take(axis == 0 ? element.FlexibleWidth : element.FlexibleHeight, priority, ref flexible, ref flexiblePriority);
        }

        rect.MinSize[axis] = min;
        rect.PreferredSize[axis] = MathF.Max(min, preferred);
        rect.FlexibleSize[axis] = flexible;
    }

    /// <summary>The highest priority that says something wins; within it, the largest value.</summary>
    private static void Take(float value, int priority, ref float current, ref int currentPriority)
    {
        if (value < 0f || priority < currentPriority)
        {
            return;
        }

        // A preferred width of 64 at priority 0 gives way to 30 at priority 1, but stays when the
        // higher one says -1.
        if (priority > currentPriority || value > current)
        {
            current = value;
            currentPriority = priority;
        }
    }

    private static void SetAlongAxis(SceneNode node, int axis, bool isRoot)
    {
        RectTransform? rect = node.GetComponent<RectTransform>();
        if (rect is not null && !isRoot)
        {
            Resolve(rect, axis);
            if (node.GetComponent<ContentSizeFitter>() is { } fitter && fitter.FitAlong(axis) != FitMode.Unconstrained)
            {
                float size = fitter.FitAlong(axis) == FitMode.MinSize ? rect.MinSize[axis] : rect.PreferredSize[axis];
                SetSizeKeepingAnchors(rect, axis, size);
                // The group and the children below read this rectangle, which still had the size
                // from before fitting.
                Resolve(rect, axis);
            }
        }

        if (rect is not null && node.GetComponent<LayoutGroup>() is { } group)
        {
            group.SetLayout(axis);
        }

        foreach (SceneNode child in node.Children)
        {
            if (child.ActiveSelf)
            {
                SetAlongAxis(child, axis, isRoot: false);
            }
        }
    }

    private static void Resolve(RectTransform rect, int axis)
    {
        UiRect parent = rect.ParentRect?.Rect ?? default;
        rect.Resolve(axis, parent.Min(axis), parent.Max(axis));
    }

    private static void SetSizeKeepingAnchors(RectTransform rect, int axis, float size)
    {
        float parentSize = rect.ParentRect?.Rect.SizeAlong(axis) ?? 0f;
        float span = axis == 0 ? rect.AnchorMax.X - rect.AnchorMin.X : rect.AnchorMax.Y - rect.AnchorMin.Y;
        // A rectangle's size is its anchors' share of the parent plus this value: to be 150 wide
        // in a parent of 400 with anchors at 0.25 and 0.75, it gets 150 - 200 = -50.
        rect.SetLayoutSize(axis, size - parentSize * span);
    }
}
