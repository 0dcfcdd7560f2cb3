using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The dimension lines from a dragged item's footprint to the walls: per line a thin bar along
/// the wall's normal and a tick across it at each end, lying just above the floor in the floor's
/// frame. Made on first use, in one shared material, and reused.
/// </summary>
internal sealed class DimensionLines(HelperVisuals visuals)
{
    public const string LineName = "DimensionLine";
    public const float ThicknessMeters = 0.035f;
    public const float TickLengthMeters = 0.2f;

    /// <summary>Above the placement ghost's plate, so the lines draw over it.</summary>
    public const float LiftMeters = 0.035f;

    private const float BarHeightMeters = 0.01f;

    private readonly SceneNode[] bars = new SceneNode[TenvoFurnitureEditorController.WallSides];
    private readonly SceneNode[] nearTicks = new SceneNode[TenvoFurnitureEditorController.WallSides];
    private readonly SceneNode[] farTicks = new SceneNode[TenvoFurnitureEditorController.WallSides];
    private Material? material;

    /// <summary>The bars shown, for the tests; hidden ones are inactive.</summary>
    public IReadOnlyList<SceneNode?> Bars => bars;

    /// <summary>Lines for the gaps, at the floor height given; lines beyond them are hidden.</summary>
    public void Show(SceneNode floorRoot, ReadOnlySpan<WallGap> gaps, float floorHeight)
    {
        for (int i = 0; i < bars.Length; i++)
        {
            if (i >= gaps.Length)
            {
                HideLine(i);
                continue;
            }

            WallGap gap = gaps[i];
            Rotation along = Rotation.Yaw(EditorPlacementMath.HeadingDegrees(gap.Normal.X, gap.Normal.Z));
            var lift = new Float3(0f, floorHeight + LiftMeters, 0f);
            Float3 near = new Float3(gap.FootprintPoint.X, 0f, gap.FootprintPoint.Z) + lift;
            Float3 far = new Float3(gap.WallPoint.X, 0f, gap.WallPoint.Z) + lift;
            Place(ref bars[i], floorRoot, (near + far) * 0.5f, along, new Float3(ThicknessMeters, BarHeightMeters, gap.Meters), gap.Meters >= ThicknessMeters);
            Place(ref nearTicks[i], floorRoot, near, along, new Float3(TickLengthMeters, BarHeightMeters, ThicknessMeters), true);
            Place(ref farTicks[i], floorRoot, far, along, new Float3(TickLengthMeters, BarHeightMeters, ThicknessMeters), true);
        }
    }

    public void Hide()
    {
        for (int i = 0; i < bars.Length; i++)
        {
            HideLine(i);
        }
    }

    private void HideLine(int index)
    {
        SetActive(bars[index], false);
        SetActive(nearTicks[index], false);
        SetActive(farTicks[index], false);
    }

    private void Place(ref SceneNode node, SceneNode floorRoot, Float3 position, Rotation rotation, Float3 size, bool shown)
    {
        if (!shown)
        {
            SetActive(node, false);
            return;
        }

        if (node is null)
        {
            material ??= visuals.CreateTintedMaterial(PlanPalette.Dimension);
            node = visuals.CreateVisualCube(LineName, floorRoot, size, position, material);
            node.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        if (node.Parent != floorRoot)
        {
            node.SetParent(floorRoot);
        }

        node.LocalPosition = position;
        node.LocalRotation = rotation;
        node.LocalScale = size;
        SetActive(node, true);
    }

    private static void SetActive(SceneNode? node, bool active)
    {
        if (node is not null && node.ActiveSelf != active)
        {
            node.SetActive(active);
        }
    }
}
