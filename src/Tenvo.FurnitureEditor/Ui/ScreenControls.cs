using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The screen's controls that follow the editor's state (chips, mode buttons, undo, the selection
/// pill), as their builders hand them over. Any of them may be missing; the updaters then skip it.
/// </summary>
internal sealed class ScreenControls
{
    public Text? CountChipText { get; set; }

    public Button? TopViewButton { get; set; }

    public Text? TopViewButtonText { get; set; }

    public Button? GridSnapButton { get; set; }

    public Text? GridSnapButtonText { get; set; }

    public Button? UndoButton { get; set; }

    public Image? UndoButtonImage { get; set; }

    public Text? SelectionText { get; set; }

    public SceneNode? SelectionActionPanel { get; set; }

    public Button? WallMountButton { get; set; }

    public Text? WallMountButtonText { get; set; }
}
