/*
 * Measures and places children along one axis per call, either along the line or across it.
 * CalculateLayout adds up the children's sizes along the line, or takes the largest across it, and
 * stores the totals; SetLayout later compares those totals with the group's resolved rectangle to
 * divide the room. Both read sizes through ChildSizes, so measuring and placing agree on what each
 * child asks for. They rely on the layout pass having gathered the children and stored their hints
 * for that axis first.
 */
namespace Tenvo.Platform.Ui;

/// <summary>
/// Lays children out in a row or a column with spacing. When the group controls a size it gives
/// each child a size between its minimum and preferred one (as far as the room allows) plus a share
/// of the room left by its flexible size; force-expand makes every child at least 1 flexible.
/// Across the line a controlled child fills the room when flexible, else takes its preferred size.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float spacing;
    private bool childControlWidth = true, childControlHeight = true, childForceExpandWidth = true, childForceExpandHeight = true;

    private protected LinearLayoutGroup(bool vertical)
    {
        IsVertical = vertical;
    }

    public bool IsVertical { get; }

    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }

    public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool ForceExpands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    /// <summary>
    /// A column is across for widths (axis 0) and along for heights (axis 1); a row is the reverse.
    /// </summary>
    private bool IsAcross(int axis) => IsVertical ^ (axis == 1);

    internal override void CalculateLayout(int axis)
    {
        float padding = Padding.Along(axis);
        float min = padding, preferred = padding, flexible = 0f;
        bool across = IsAcross(axis);
        foreach (RectTransform child in Children)
        {
            ChildSizes(child, axis, out float childMin, out float childPreferred, out float childFlexible);
            if (across)
            {
                min = MathF.Max(childMin + padding, min);
                preferred = MathF.Max(childPreferred + padding, preferred);
                flexible = MathF.Max(childFlexible, flexible);
            }
            else
            {
                min += childMin + spacing;
                preferred += childPreferred + spacing;
                flexible += childFlexible;
            }
        }

        // The loop added spacing after every child, but n children have n - 1 gaps. Two children
        // of 50 with spacing 5 and padding 10 come to 10 + 55 + 55 - 5 = 115. An empty group asks
        // for its padding alone.
        if (!across && Children.Count > 0)
        {
            min -= spacing;
            preferred -= spacing;
        }

        SetTotals(axis, min, MathF.Max(min, preferred), flexible);
    }

    internal override void SetLayout(int axis)
    {
        float size = Own.Rect.SizeAlong(axis);
        bool control = Controls(axis);
        float alignment = AlignmentOnAxis(axis);
        if (IsAcross(axis))
        {
            float inner = size - Padding.Along(axis);
            foreach (RectTransform child in Children)
            {
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // Not Math.Clamp, which throws when a rect of negative size puts the upper bound below the minimum: the minimum wins.
                float upper = flexible > 0f ? size : preferred;
                // With size 200, padding 20, minimum 50 and preferred 80, a flexible child gets
                // 180 and an inflexible one 80.
                float required = MathF.Max(min, MathF.Min(inner, upper));
                float start = StartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // An uncontrolled child keeps its own size and is aligned inside the slot: 60
                    // wide in a slot of 180, centred, it moves in by 60.
                    float offsetInCell = (required - OwnSize(child, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell, null);
                }
            }

            return;
        }

        float position = Padding.Start(axis);
        float flexibleShare = 0f;
        float surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            if (TotalFlexible(axis) == 0f)
            {
                // With nobody to take the surplus, the alignment moves the whole line. StartOffset
                // adds the padding itself, so it is taken off the total first.
                position = StartOffset(axis, TotalPreferred(axis) - Padding.Along(axis));
            }
            else if (TotalFlexible(axis) > 0f)
            {
                // Room per unit of flexible size: a surplus of 90 over children of 1 and 2 gives
                // them 30 and 60.
                flexibleShare = surplus / TotalFlexible(axis);
            }
        }

        float minToPreferred = 0f;
        if (TotalMin(axis) != TotalPreferred(axis))
        {
            // How far every child grows from minimum to preferred: totals of 100 and 200 in a size
            // of 150 give 0.5. Below the total minimum it stays 0, so children keep their minimums
            // and run past the edge; with a surplus it is 1, and flexible shares come on top of
            // preferred sizes. Equal totals are skipped, as they would divide by zero.
            minToPreferred = System.Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        }

        foreach (RectTransform child in Children)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = min + (preferred - min) * minToPreferred + flexible * flexibleShare;
            if (control)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                float offsetInCell = (childSize - OwnSize(child, axis)) * alignment;
                SetChildAlongAxis(child, axis, position + offsetInCell, null);
            }

            // Advances by the slot, not by the child's own size, so an uncontrolled child smaller
            // or larger than its slot doesn't shift those after it.
            position += childSize + spacing;
        }
    }

    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (Controls(axis))
        {
            min = child.MinSize[axis];
            preferred = child.PreferredSize[axis];
            flexible = child.FlexibleSize[axis];
        }
        else
        {
            // Minimum and preferred are the same here, so the slot of an uncontrolled child
            // doesn't shrink when room is short.
            min = OwnSize(child, axis);
            preferred = min;
            flexible = 0f;
        }

        if (ForceExpands(axis))
        {
            // This raises the value to 1 rather than adding to it, so a child with 3 keeps 3. It
            // also applies to uncontrolled children, whose slots then grow while they keep their
            // size.
            flexible = MathF.Max(flexible, 1f);
        }
    }

    private static float OwnSize(RectTransform child, int axis) => axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
}

/// <summary>Children side by side, left to right.</summary>
public sealed class HorizontalLayoutGroup() : LinearLayoutGroup(vertical: false);

/// <summary>Children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup() : LinearLayoutGroup(vertical: true);
