using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Whether the editor is editing: its start step opened a floor and no error has ended the
    /// session. Before that and after it, neither frames nor commands change anything.
    /// </summary>
    private bool IsEditing => !fatalErrorReported && SceneCamera is not null && !EditorText.IsBlank(activeFloorId);

    protected override void Update()
    {
        models.Admit(services.Clock.FrameCount);
        if (!IsEditing)
        {
            return;
        }

        try
        {
            RelayOutWhenResized();
            HandleInput();
            HandleKeyboard();
            UpdateContinuousRotation();
            UpdateEasing();
            FollowFreeViewArea();
            UpdateTopViewMeasures();
            UpdateTopViewPlan();
            UpdateWallDistanceLabels();
            TickStatusFade();
        }
        catch (Exception e)
        {
            ReturnFatalError("Tenvo editor failed while handling input.", e);
        }
    }
}
