using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The round buttons above the drawer's right end, a column on a portrait screen and a row
/// otherwise: top view, camera reset, grid snap, undo, (in the row only) redo, and the gesture
/// guide. Only the buttons are hit targets; the group's own background is not.
/// </summary>
internal sealed class FloatingControlsView
{
    private FloatingControlsView(RectTransform group, bool column, Button topView, Button resetCamera, Button gridSnap, Button undo, Button? redo)
    {
        Group = group;
        Column = column;
        TopView = topView;
        ResetCamera = resetCamera;
        GridSnap = gridSnap;
        Undo = undo;
        Redo = redo;
    }

    public RectTransform Group { get; }

    /// <summary>The buttons stand one above the other (portrait), not side by side.</summary>
    public bool Column { get; }

    public Button TopView { get; }

    public Button ResetCamera { get; }

    public Button GridSnap { get; }

    public Button Undo { get; }

    /// <summary>Only in the row: a portrait column keeps its five buttons, and redoes by keyboard.</summary>
    public Button? Redo { get; }

    /// <summary>What the buttons do, in order.</summary>
    public readonly record struct Actions(Action TopView, Action ResetCamera, Action GridSnap, Action Undo, Action Redo, Action Guide);

    /// <summary>The row's width, or the column's height: its buttons and the gaps between them.</summary>
    public static float Length(float diameter, float spacing, bool column)
    {
        int buttons = column ? 5 : 6;
        return buttons * diameter + (buttons - 1) * spacing;
    }

    public static FloatingControlsView Build(KitContext kit, RectTransform root, float diameter, float edgeInset, float drawerCollapsedHeight,
        float spacing, bool vertical, Actions actions)
    {
        LinearLayoutGroup layout = kit.CreateLayoutPanel("FloatingControls", root, new Rgba(0f, 0f, 0f, 0f), vertical);
        RectTransform group = layout.Node.GetComponent<RectTransform>()!;
        float length = Length(diameter, spacing, vertical);
        group.AnchorMin = new Vector2(1f, 0f);
        group.AnchorMax = new Vector2(1f, 0f);
        group.Pivot = new Vector2(1f, 0f);
        group.SizeDelta = vertical ? new Vector2(diameter, length) : new Vector2(length, diameter);
        group.AnchoredPosition = new Vector2(-edgeInset, 2f * edgeInset + drawerCollapsedHeight);
        layout.Padding = default;
        layout.Spacing = spacing;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = TextAnchor.LowerCenter;

        Button topView = kit.CreateCircleButton(group, "3D", actions.TopView, diameter);
        Button reset = kit.CreateCircleButton(group, "⟳", actions.ResetCamera, diameter);
        Button snap = kit.CreateCircleButton(group, "Snap", actions.GridSnap, diameter);
        Button undo = kit.CreateCircleButton(group, "↶", actions.Undo, diameter);
        Button? redo = vertical ? null : kit.CreateCircleButton(group, "↷", actions.Redo, diameter);
        kit.CreateCircleButton(group, "?", actions.Guide, diameter);
        return new FloatingControlsView(group, vertical, topView, reset, snap, undo, redo);
    }
}
