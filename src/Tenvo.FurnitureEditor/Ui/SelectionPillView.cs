using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The pill above the drawer's left end while something is selected: the selection's name and a
/// row of actions (turn left and right, tap or hold; Wall or Floor for items that may hang; Copy;
/// Delete). It is as wide as its action row; a long line shrinks and cuts its name inside it instead of widening it.
/// </summary>
internal sealed class SelectionPillView
{
    public const float SelectionPillHeight = 134f;
    public const float SelectionLabelHeight = 40f;
    public const float SelectionActionHeight = 72f;

    /// <summary>The smallest type the selection's line shrinks to before its name is cut.</summary>
    public const int SelectionLabelMinSize = 16;

    private readonly float actionsWidth;
    private readonly float wallWidth;

    private SelectionPillView(RectTransform pill, Text label, Button turnLeft, Button turnRight, Button wall, Button copy, Button delete,
        float actionsWidth, float wallWidth)
    {
        this.actionsWidth = actionsWidth;
        this.wallWidth = wallWidth;
        Pill = pill;
        Label = label;
        TurnLeft = turnLeft;
        TurnRight = turnRight;
        Wall = wall;
        WallLabel = InterfaceKit.LabelOf(wall);
        Copy = copy;
        Delete = delete;
    }

    public RectTransform Pill { get; }

    public Text Label { get; }

    /// <summary>"↺", a hold button.</summary>
    public Button TurnLeft { get; }

    /// <summary>"↻", a hold button.</summary>
    public Button TurnRight { get; }

    public Button Wall { get; }

    public Text WallLabel { get; }

    public Button Copy { get; }

    public Button Delete { get; }

    /// <summary>The label's width: the pill is as wide as its action row, with or without the wall switch.</summary>
    public float LabelWidth(bool wallShown) => wallShown ? actionsWidth + wallWidth : actionsWidth;

    /// <summary>What the pill's buttons do.</summary>
    public readonly record struct Actions(Action<int> BeginRotate, Action EndRotate, Action ToggleWall, Action Copy, Action Delete);

    public static SelectionPillView Build(KitContext kit, RectTransform root, float controlScale, float edgeInset, float chipSpacing,
        int selectionSize, float drawerCollapsedHeight, Actions actions)
    {
        float s = controlScale;
        RectTransform pill = kit.CreatePanel("SelectionPill", root, InterfaceKit.QuorvelNavyDeep, raycastTarget: true, cornerRadius: 24);
        InterfaceKit.SetBottomLeftRect(pill, edgeInset, 2f * edgeInset + drawerCollapsedHeight, 0f, SelectionPillHeight);
        pill.Node.AddComponent(new VerticalLayoutGroup
        {
            Padding = new Padding(10, 10, 8, 8),
            Spacing = 6f,
            ChildAlignment = TextAnchor.UpperLeft,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        pill.Node.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });

        Text label = kit.CreateLabel(pill, "Nothing selected", selectionSize, FontStyle.Bold, 0f);
        LayoutElement labelHint = label.Node.GetComponent<LayoutElement>()!;
        labelHint.PreferredWidth = 1f;
        labelHint.PreferredHeight = SelectionLabelHeight;

        // "<name> · W × D × H m" is wider than the action row for most names: smaller type keeps
        // it on one line, and below the smallest the name is cut (SelectionLine).
        label.HorizontalWrap = false;
        label.BestFit = true;
        label.BestFitMinSize = SelectionLabelMinSize;
        label.BestFitMaxSize = selectionSize;

        LinearLayoutGroup row = kit.CreateLayoutPanel("SelectionActions", pill, new Tenvo.Platform.Math.Rgba(0f, 0f, 0f, 0f), vertical: false);
        row.Padding = default;
        row.Spacing = 0.7f * chipSpacing;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        row.Node.AddComponent(new LayoutElement { PreferredHeight = SelectionActionHeight });
        RectTransform actionsRow = row.Node.GetComponent<RectTransform>()!;

        float height = SelectionActionHeight;
        float wallWidth = InterfaceKit.RoundEven(92 * s), copyWidth = InterfaceKit.RoundEven(104 * s), deleteWidth = InterfaceKit.RoundEven(112 * s);
        Button left = kit.CreateStyledHoldButton(actionsRow, "↺", () => actions.BeginRotate(-1), actions.EndRotate, ButtonStyle.Secondary, height, height);
        Button right = kit.CreateStyledHoldButton(actionsRow, "↻", () => actions.BeginRotate(1), actions.EndRotate, ButtonStyle.Secondary, height, height);
        Button wall = kit.CreateStyledButton(actionsRow, "Wall", actions.ToggleWall, ButtonStyle.Secondary, wallWidth, height);
        wall.Node.SetActive(false);
        Button copy = kit.CreateStyledButton(actionsRow, "Copy", actions.Copy, ButtonStyle.Primary, copyWidth, height);
        Button delete = kit.CreateStyledButton(actionsRow, "Delete", actions.Delete, ButtonStyle.Danger, deleteWidth, height);

        pill.Node.SetActive(false);
        float actionsWidth = 2f * height + copyWidth + deleteWidth + 3f * row.Spacing;
        return new SelectionPillView(pill, label, left, right, wall, copy, delete, actionsWidth, wallWidth + row.Spacing);
    }
}
