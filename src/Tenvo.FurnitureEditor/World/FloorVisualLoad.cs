using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>Starts loading the floor's 3D model; returns at once. Without an address the flat placement surface stays.</summary>
    private void BeginFloorVisualLoad(FloorRuntime runtime)
    {
        if (!EditorText.IsBlank(runtime.Model.editorModelUri))
        {
            models.LoadStarted();
            _ = LoadFloorVisualAsync(runtime);
        }
    }

    /// <summary>Builds the collision hierarchies of the model's meshes on a worker thread, so adding the colliders costs the frame nothing.</summary>
    private static async Task PrepareMeshCollidersAsync(SceneNode modelRoot)
    {
        Mesh[] meshes = [.. modelRoot.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh).Where(m => m.TriangleCount > 0).Distinct()];
        await Task.Run(() => MeshCollider.PrepareAll(meshes));
    }

    private async Task LoadFloorVisualAsync(FloorRuntime runtime)
    {
        string uri = runtime.Model.editorModelUri;
        try
        {
            runtime.ModelRoot = services.Scene.CreateNode(FloorModelRootName, runtime.Root);
            if (await models.LoadIntoRootAsync(runtime.ModelRoot, uri, "floor '" + runtime.Model.floorId + "'"))
            {
                await PrepareMeshCollidersAsync(runtime.ModelRoot);
                OnFloorModelLoaded(runtime);
                return;
            }

            runtime.ModelRoot?.Destroy();
            runtime.ModelRoot = null;
            HelperVisuals.SetRendererVisible(runtime.FloorSurfaceRenderer, true);
        }
        catch (Exception e)
        {
            services.Log.Error("TenvoFurnitureEditor: failed to load floor model " + uri + "\n" + e);
            HelperVisuals.SetRendererVisible(runtime.FloorSurfaceRenderer, true);
        }
        finally
        {
            models.LoadEnded();
        }
    }
}
