using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// A thin footprint plate under a dragged item's target, or where a click would place the armed
/// item: green where it may stand, red where not. Made on first use and moved between floors as
/// the item's floor changes.
/// </summary>
internal sealed class PlacementGhost(HelperVisuals visuals)
{
    public const float GhostThicknessMeters = 0.02f;
    public const float GhostLiftMeters = 0.012f;
    public const float GhostMinFootprintMeters = 0.25f;
    public const string PlacementGhostName = "PlacementGhost";

    private static readonly Rgba GhostAllowedColor = new(0.3f, 0.78f, 0.45f, 1f);
    private static readonly Rgba GhostBlockedColor = new(0.85f, 0.31f, 0.31f, 1f);

    private SceneNode? node;
    private MeshRenderer? renderer;
    private Material? allowedMaterial;
    private Material? blockedMaterial;

    /// <summary>The hover a placing preview last answered, shown or missed; null while the plate serves a drag or nothing.</summary>
    public PlacingHover? Preview { get; private set; }

    /// <summary>Shows the plate under a dragged item at the floor-local target, in the colour that says whether it may stand there.</summary>
    public void Show(FootprintBox box, float yawDegrees, Float3 localTarget, bool allowed)
    {
        Preview = null;
        Place(box, yawDegrees, localTarget, allowed);
    }

    /// <summary>Shows the plate where a click at the hover would place the armed item.</summary>
    public void ShowPreview(PlacingHover hover, FootprintBox box, Float3 localTarget, bool allowed)
    {
        Place(box, yawDegrees: 0f, localTarget, allowed);
        Preview = hover;
    }

    /// <summary>The hover places nothing (off the floor): no plate, and nothing to redo until the hover changes.</summary>
    public void MissPreview(PlacingHover hover)
    {
        Hide();
        Preview = hover;
    }

    private void Place(FootprintBox box, float yawDegrees, Float3 localTarget, bool allowed)
    {
        SceneNode floorRoot = box.Floor.Root;
        Rotation yaw = Rotation.Yaw(yawDegrees);
        Float3 c = box.Center;
        var footprint = new Float3(
            MathF.Max(box.Size.X, GhostMinFootprintMeters),
            GhostThicknessMeters,
            MathF.Max(box.Size.Z, GhostMinFootprintMeters));
        if (node is null)
        {
            node = visuals.CreateVisualCube(PlacementGhostName, floorRoot, footprint, Float3.Zero, GhostAllowedColor);
            renderer = node.GetComponent<MeshRenderer>();
            allowedMaterial = renderer?.SharedMaterial;
            blockedMaterial = visuals.CreateTintedMaterial(GhostBlockedColor);
        }

        if (node.Parent != floorRoot)
        {
            node.SetParent(floorRoot);
        }

        node.LocalScale = footprint;
        node.LocalPosition = localTarget + yaw * new Float3(c.X, 0f, c.Z) + new Float3(0f, GhostLiftMeters, 0f);
        node.LocalRotation = yaw;
        if (renderer is not null)
        {
            renderer.SharedMaterial = allowed ? allowedMaterial : blockedMaterial;
        }

        if (!node.ActiveSelf)
        {
            node.SetActive(true);
        }
    }

    public void Hide()
    {
        Preview = null;
        if (node is { ActiveSelf: true })
        {
            node.SetActive(false);
        }
    }
}
