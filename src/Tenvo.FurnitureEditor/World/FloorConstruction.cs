using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const string FloorRootNamePrefix = "Floor_";

    /// <summary>Builds a runtime floor for every payload floor, in ascending level (stable).</summary>
    private void BuildFloors()
    {
        IEnumerable<FloorModel> floors = (Property?.floors ?? []).OrderBy(floor => floor.levelIndex);
        foreach (FloorModel floor in floors)
        {
            SceneNode root = services.Scene.CreateNode(FloorRootNamePrefix + floor.floorId, Node);
            root.LocalPosition = new Float3(0f, floor.elevationMeters, 0f);
            var runtime = new FloorRuntime(floor, root);
            floorsById[floor.floorId] = runtime;
        }
    }
}
