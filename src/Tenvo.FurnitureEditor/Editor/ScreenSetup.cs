using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    // The screen, built by the start step; its controls that follow the editor's state outlive its rebuilds.
    private EditorScreen? screen;
    private readonly ScreenControls controls = new();

    /// <summary>Screen pixels per canvas unit; 1 until the interface is built.</summary>
    internal float UiScaleFactor => screen?.UiScaleFactor ?? 1f;

    internal Canvas? InterfaceCanvas => screen?.Canvas;

    internal EventSystem? InterfaceEvents => screen?.Events;

    internal TopBarView? TopBar => screen?.TopBar;

    internal FloatingControlsView? FloatingControls => screen?.FloatingControls;

    internal SelectionPillView? SelectionPill => screen?.SelectionPill;

    internal SelectionBoxView? SelectionBox => screen?.SelectionBox;

    internal InventoryDrawerView? InventoryDrawer => screen?.Drawer;

    internal ConfirmDialogView? ConfirmDialog => screen?.ConfirmDialog;

    internal GestureGuideView? GestureGuide => screen?.GestureGuide;

    internal StatusToastView? StatusToast => screen?.StatusToast;

    internal TopViewMeasuresView? TopViewMeasures => screen?.TopViewMeasures;

    internal PlanNamesView? PlanNames => screen?.PlanNames;

    internal ScreenControls Controls => controls;

    /// <summary>Builds the editor's interface for the screen's size and brings its controls up to date.</summary>
    private void BuildUi()
    {
        var actions = new ScreenActions(this, SetActiveFloor, CancelAndClose, () => SaveAndClose(),
            new FloatingControlsView.Actions(ToggleTopView, ResetCameraFromButton, ToggleGridSnapping, PerformUndo, PerformRedo, ReopenGestureHintFromButton),
            new SelectionPillView.Actions(BeginRotateHold, EndRotateHold, ToggleSelectedWallMount, DuplicateSelected, RequestDeleteSelected));
        screen = EditorScreen.Build(services, Property?.floors ?? [], actions, controls);
        RefreshScreenControls();
    }

    /// <summary>After the window changed size: the screen is built anew, its controls showing what the editor holds.</summary>
    private void RelayOutWhenResized()
    {
        if (screen?.RelayOutWhenResized() == true)
        {
            RefreshScreenControls();
        }
    }

    /// <summary>A screen just built shows what the editor holds: the floor, modes, undo, counts and the selection.</summary>
    private void RefreshScreenControls()
    {
        UpdateFloorTabs();
        UpdateGridSnapUi();
        UpdateUndoButton();
        UpdateChips();
        UpdateSelectionUi();
    }
}
