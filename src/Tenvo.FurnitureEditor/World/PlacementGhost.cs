/*
 * Shows a coloured plate on the floor where a dragged item would stand. One node is built on the
 * first show and then resized, moved, recoloured and hung under another floor as needed, while
 * hiding only deactivates it. The node, its renderer and both materials are set together, so the
 * null check on the node covers them all.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float GhostThicknessMeters = 0.02f;
    public const float GhostLiftMeters = 0.012f;
    public const float GhostMinFootprintMeters = 0.25f;
    public const string PlacementGhostName = "PlacementGhost";

    private static readonly Rgba GhostAllowedColor = new(0.3f, 0.78f, 0.45f, 1f);
    private static readonly Rgba GhostBlockedColor = new(0.85f, 0.31f, 0.31f, 1f);

    private SceneNode? placementGhost;
    private MeshRenderer? ghostRenderer;
    private Material? ghostAllowedMaterial;
    private Material? ghostBlockedMaterial;

    /// <summary>A thin footprint plate under the dragged item's target: green where it may stand, red where not.</summary>
    private void ShowPlacementGhost(FurnitureRuntimeInstance? instance, Float3 localTarget, bool allowed)
    {
        // Without a floor there is no space to place the plate in, so one left from an earlier
        // call is hidden.
        if (instance?.Floor?.Root is not { } floorRoot)
        {
            HidePlacementGhost();
            return;
        }

        Rotation yaw = Rotation.Yaw(instance.TargetYaw);
        Float3 c = instance.Collider.Center;
        // A box 0.1 m wide and 0.6 m deep gets a plate of 0.25 by 0.6 m.
        var footprint = new Float3(
            MathF.Max(instance.Collider.Size.X, GhostMinFootprintMeters),
            GhostThicknessMeters,
            MathF.Max(instance.Collider.Size.Z, GhostMinFootprintMeters));
        if (placementGhost is null)
        {
            placementGhost = CreateVisualCube(PlacementGhostName, floorRoot, footprint, Float3.Zero, GhostAllowedColor);
            ghostRenderer = placementGhost.GetComponent<MeshRenderer>();
            ghostAllowedMaterial = ghostRenderer?.SharedMaterial;
            ghostBlockedMaterial = CreateTintedMaterial(GhostBlockedColor);
        }

        // The target is in floor coordinates, so the parent must be right before the local values
        // below are written.
        if (placementGhost.Parent != floorRoot)
        {
            placementGhost.SetParent(floorRoot);
        }

        placementGhost.LocalScale = footprint;
        // The box centre may lie off the item's origin, so its X and Z are turned by the yaw
        // before being added.
        placementGhost.LocalPosition = localTarget + yaw * new Float3(c.X, 0f, c.Z) + new Float3(0f, GhostLiftMeters, 0f);
        placementGhost.LocalRotation = yaw;
        if (ghostRenderer is not null)
        {
            ghostRenderer.SharedMaterial = allowed ? ghostAllowedMaterial : ghostBlockedMaterial;
        }

        if (!placementGhost.ActiveSelf)
        {
            placementGhost.SetActive(true);
        }
    }

    private void HidePlacementGhost()
    {
        if (placementGhost is { ActiveSelf: true })
        {
            placementGhost.SetActive(false);
        }
    }
}
