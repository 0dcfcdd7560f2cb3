using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The pale plate under the furniture the mouse is over. It lives in the floor's frame rather
/// than the item's, so that measuring a model never meets it; made on first use.
/// </summary>
internal sealed class HoverPlate(HelperVisuals visuals)
{
    public const string HoverVisualName = "HoverVisual";

    // Paler than the selection's gold: it shows what a click would pick, not what is picked.
    private static readonly Rgba HoverPlateColor = new(0.86f, 0.93f, 1f, 1f);

    public SceneNode? Node { get; private set; }

    /// <summary>Puts the plate under the item, or hides it for none.</summary>
    public void Show(FurnitureRuntimeInstance? instance)
    {
        if (instance is null)
        {
            if (Node is { ActiveSelf: true })
            {
                Node.SetActive(false);
            }

            return;
        }

        SceneNode floorRoot = instance.Floor.Root;
        if (Node is null)
        {
            Node = visuals.CreateVisualCube(HoverVisualName, floorRoot, Float3.One, Float3.Zero, HoverPlateColor);
            Node.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        if (Node.Parent != floorRoot)
        {
            Node.SetParent(floorRoot);
        }

        // Written only when they change: a moved node is redrawn and re-synced.
        SceneNode root = instance.Root;
        Float3 position = root.LocalPosition + root.LocalRotation * TenvoFurnitureEditorController.SelectionPlateCenter(instance.Collider);
        Float3 size = TenvoFurnitureEditorController.SelectionPlateSize(instance.Collider);
        if (Node.LocalPosition != position || Node.LocalRotation != root.LocalRotation || Node.LocalScale != size)
        {
            Node.LocalPosition = position;
            Node.LocalRotation = root.LocalRotation;
            Node.LocalScale = size;
        }

        if (!Node.ActiveSelf)
        {
            Node.SetActive(true);
        }
    }
}
