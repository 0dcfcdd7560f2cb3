/*
 * Fits, places and toggles the flat plate that marks an item as selected. Showing or hiding goes
 * through SetSelectionVisible, which first refits the plate to the item's collider, so a plate
 * coming into view matches the box of that moment.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    private const float SelectionPlateRimMeters = 0.06f;
    private const float SelectionPlateThicknessMeters = 0.02f;
    private const float SelectionPlateLiftMeters = 0.006f;

    /// <summary>The plate under a selected item: its box plus a 6 cm rim on every side, 2 cm thick.</summary>
    internal static Float3 SelectionPlateSize(BoxCollider collider) => new(
        collider.Size.X + 2f * SelectionPlateRimMeters,
        SelectionPlateThicknessMeters,
        collider.Size.Z + 2f * SelectionPlateRimMeters);

    /// <summary>
    /// Height ignores the collider's own centre: a plate 0.02 thick centred at 0.006 spans -0.004
    /// to 0.016 in local Y.
    /// </summary>
    internal static Float3 SelectionPlateCenter(BoxCollider collider) => new(collider.Center.X, SelectionPlateLiftMeters, collider.Center.Z);

    private static void SetSelectionVisible(FurnitureRuntimeInstance? instance, bool visible)
    {
        if (instance?.SelectionRenderer is not { } renderer)
        {
            return;
        }

        UpdateSelectionVisual(instance);
        HelperVisuals.SetRendererVisible(renderer, visible);
    }

    /// <summary>Fits the plate to the item's current box.</summary>
    private static void UpdateSelectionVisual(FurnitureRuntimeInstance instance)
    {
        if (instance.SelectionVisual is not { } plate)
        {
            return;
        }

        // Scale equals size in metres only for a plate mesh one unit wide.
        plate.LocalScale = SelectionPlateSize(instance.Collider);
        plate.LocalPosition = SelectionPlateCenter(instance.Collider);
    }
}
