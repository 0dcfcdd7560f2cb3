using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>
    /// Whether a hit lies on a part of the floor model that the camera cuts away, and so is not
    /// on screen: rays that stand for the pointer, and where an item may hang, pass through it.
    /// </summary>
    private bool IsCutAway(RayHit hit) =>
        SceneCamera is { Cutaway: { IsActive: true } cutaway }
        && hit.Collider.Node.GetComponent<MeshRenderer>() is { TakesCutaway: true }
        && cutaway.Hides(hit.Point, hit.Normal);
}
