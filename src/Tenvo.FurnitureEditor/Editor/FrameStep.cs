namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    protected override void Update()
    {
        modelArrivals.Admit(services.Clock.FrameCount);
        if (fatalErrorReported || sceneCamera is null || EditorText.IsBlank(activeFloorId))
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
            TickStatusFade();
        }
        catch (Exception e)
        {
            ReturnFatalError("Tenvo editor failed while handling input.", e);
        }
    }
}
