using Tenvo.FurnitureEditor;
using Tenvo.Platform.Scene;

namespace Tenvo.Fuzz.Running;

/// <summary>How a floor looked when the run ended: its model shown, or its flat placement surface.</summary>
public sealed record FloorState(string FloorId, bool HasModelAddress, bool ModelShown, bool SurfaceShown);

/// <summary>How an item looked when the run ended: its model shown, or its placeholder block.</summary>
public sealed record ItemState(string PlacementId, string FurnitureId, bool HasModelAddress, bool ModelShown, bool PlaceholderShown);

/// <summary>The editor's world on the frame the run ended, before it was torn down.</summary>
public sealed record SceneSnapshot(bool Started, bool ModelsArriving, IReadOnlyList<FloorState> Floors, IReadOnlyList<ItemState> Items)
{
    public static SceneSnapshot Of(TenvoFurnitureEditorController? editor)
    {
        if (editor?.Session is null)
        {
            return new SceneSnapshot(false, false, [], []);
        }

        var floors = editor.Floors.Values.Select(f => new FloorState(
            f.Model.floorId,
            !string.IsNullOrWhiteSpace(f.Model.editorModelUri),
            f.ModelRoot is { IsDestroyed: false } root && HasRenderers(root),
            f.FloorSurfaceRenderer is { Enabled: true })).ToList();
        var items = editor.Placements.Values.Where(i => !i.Root.IsDestroyed).Select(i => new ItemState(
            i.Placement.placementId,
            i.CatalogItem.furnitureId,
            !string.IsNullOrWhiteSpace(i.CatalogItem.modelUri),
            i.VisualRoot.FindChild(TenvoFurnitureEditorController.FurnitureModelName) is { IsDestroyed: false } model && HasRenderers(model),
            i.PlaceholderVisual is { IsDestroyed: false })).ToList();
        return new SceneSnapshot(true, editor.ModelsArriving, floors, items);
    }

    private static bool HasRenderers(SceneNode node) => node.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count > 0;
}
