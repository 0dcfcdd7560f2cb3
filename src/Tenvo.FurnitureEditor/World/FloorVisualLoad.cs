namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Starts showing the floor's 3D model. Until models can be loaded, a floor with a model
    /// address keeps its flat placement surface, as a floor whose model failed to load does.
    /// </summary>
    private void BeginFloorVisualLoad(FloorRuntime runtime)
    {
        if (EditorText.IsBlank(runtime.Model.editorModelUri))
        {
            return;
        }

        SetRendererVisible(runtime.FloorSurfaceRenderer, true);
    }

}
