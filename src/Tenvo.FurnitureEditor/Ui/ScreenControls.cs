using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The screen's controls that follow the editor's state (chips, mode buttons, undo, the selection
/// pill), as their builders hand them over, and what each shows. Any of them may be missing; the
/// updaters then skip it.
/// </summary>
internal sealed class ScreenControls
{
    public const string UnsavedMark = " • unsaved";

    private const float UndoEnabledAlpha = 0.92f;
    private const float UndoDisabledAlpha = 0.45f;

    public TopBarView? TopBar { get; set; }

    public Text? CountChipText { get; set; }

    public Button? TopViewButton { get; set; }

    public Text? TopViewButtonText { get; set; }

    public Button? GridSnapButton { get; set; }

    public Text? GridSnapButtonText { get; set; }

    public Button? UndoButton { get; set; }

    public Image? UndoButtonImage { get; set; }

    public Button? RedoButton { get; set; }

    public Image? RedoButtonImage { get; set; }

    public Text? SelectionText { get; set; }

    public SceneNode? SelectionActionPanel { get; set; }

    public Button? WallMountButton { get; set; }

    public Text? WallMountButtonText { get; set; }

    /// <summary>The selection line's width without and with the wall switch; zero leaves the line uncut.</summary>
    public (float Plain, float WithWall) SelectionLineWidths { get; set; }

    /// <summary>Takes the controls of a screen just built.</summary>
    public void ConnectTo(EditorScreen screen)
    {
        TopBar = screen.TopBar;
        CountChipText = screen.Drawer.CountChip;
        TopViewButton = screen.FloatingControls.TopView;
        TopViewButtonText = InterfaceKit.LabelOf(screen.FloatingControls.TopView);
        GridSnapButton = screen.FloatingControls.GridSnap;
        GridSnapButtonText = InterfaceKit.LabelOf(screen.FloatingControls.GridSnap);
        UndoButton = screen.FloatingControls.Undo;
        UndoButtonImage = screen.FloatingControls.Undo.Node.GetComponent<Image>();
        RedoButton = screen.FloatingControls.Redo;
        RedoButtonImage = screen.FloatingControls.Redo?.Node.GetComponent<Image>();
        SelectionText = screen.SelectionPill.Label;
        SelectionActionPanel = screen.SelectionPill.Pill.Node;
        WallMountButton = screen.SelectionPill.Wall;
        WallMountButtonText = screen.SelectionPill.WallLabel;
        SelectionLineWidths = (screen.SelectionPill.LabelWidth(wallShown: false), screen.SelectionPill.LabelWidth(wallShown: true));
    }

    /// <summary>The floor tabs mark the floor being edited.</summary>
    public void ShowActiveFloor(string floorId) => TopBar?.MarkActiveFloor(floorId);

    /// <summary>
    /// The count of items placed on the floor: "1 placed", "3 placed • unsaved". Beside the
    /// catalog's tiles a bare "items" would read as the catalog's own count.
    /// </summary>
    public void ShowCount(int count, bool unsaved)
    {
        if (CountChipText is { } chip)
        {
            chip.Value = string.Format(CultureInfo.InvariantCulture, "{0} placed{1}", count, unsaved ? UnsavedMark : "");
        }
    }

    /// <summary>The view button reads "2D" and is lit in the top view, "3D" otherwise; the snap button is lit while snapping.</summary>
    public void ShowModes(bool topView, bool gridSnapping)
    {
        InterfaceKit.ApplyButtonStyle(TopViewButton, topView ? ButtonStyle.ToggleActive : ButtonStyle.Secondary);
        if (TopViewButtonText is { } viewLabel)
        {
            viewLabel.Value = topView ? "2D" : "3D";
        }

        InterfaceKit.ApplyButtonStyle(GridSnapButton, gridSnapping ? ButtonStyle.ToggleActive : ButtonStyle.ToggleInactive);
    }

    /// <summary>The snap button reads "Snap" while grid snapping is on, "Free" while off.</summary>
    public void ShowGridSnap(bool gridSnapping)
    {
        if (GridSnapButtonText is { } label)
        {
            label.Value = gridSnapping ? "Snap" : "Free";
        }
    }

    /// <summary>The undo and redo buttons can be used exactly when there is something to undo or redo, and fade when not.</summary>
    public void ShowUndo(bool canUndo, bool canRedo)
    {
        ShowUsable(UndoButton, UndoButtonImage, canUndo);
        ShowUsable(RedoButton, RedoButtonImage, canRedo);
    }

    private static void ShowUsable(Button? button, Image? image, bool usable)
    {
        if (button is not null)
        {
            button.Interactable = usable;
        }

        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(usable ? UndoEnabledAlpha : UndoDisabledAlpha);
        }
    }

    /// <summary>
    /// The selection pill: hidden and empty without a selection; else its line (name and size) and
    /// the wall switch, shown for items that may hang and reading "Floor" while the item hangs.
    /// </summary>
    /// <summary>A group of several items: the pill says how many ("4 selected"), with no wall switch.</summary>
    public void ShowGroupSelection(int count)
    {
        SelectionActionPanel?.SetActive(true);
        if (SelectionText is { } line)
        {
            line.Value = SelectionLine.GroupText(count);
        }

        WallMountButton?.Node.SetActive(false);
    }

    public void ShowSelection(FurnitureCatalogItem? selected, Float3 sizeMeters, bool wallSwitch, bool onWall)
    {
        SelectionActionPanel?.SetActive(selected is not null);
        if (selected is null)
        {
            if (SelectionText is { } empty)
            {
                empty.Value = "";
            }

            return;
        }

        if (SelectionText is { } line)
        {
            string label = !EditorText.IsBlank(selected.name) ? selected.name : !EditorText.IsBlank(selected.furnitureId) ? selected.furnitureId : "Furniture";
            float width = wallSwitch ? SelectionLineWidths.WithWall : SelectionLineWidths.Plain;
            line.Value = width > 0f
                ? SelectionLine.Fit(label, sizeMeters, line.Face, line.BestFit ? line.BestFitMinSize : line.FontSize, width)
                : label + SelectionLine.SizeText(sizeMeters);
        }

        WallMountButton?.Node.SetActive(wallSwitch);
        if (wallSwitch && WallMountButtonText is { } wallLabel)
        {
            wallLabel.Value = onWall ? "Floor" : "Wall";
        }
    }
}
