using System.Numerics;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>The distances to the walls shown with the ghost of a dragged or previewed floor item.</summary>
    internal WallDistanceMarks WallDistances => distances;

    internal WallDistanceLabelsView? WallDistanceLabels => screen?.WallDistanceLabels;

    /// <summary>
    /// Measures the walls around a floor footprint's ghost at the spot and draws the lines; during a
    /// drag the labels follow in the frame step. Only floor items show a ghost, so wall and ceiling
    /// items show none.
    /// </summary>
    private void ShowWallDistances(FootprintBox box, float yaw, Float3 spot)
    {
        if (!distances.Enabled)
        {
            HideWallDistances();
            return;
        }

        int count = MeasureWallGaps(box, spot, yaw, MaxWallDistanceMeters, distances.Buffer);
        distances.Shown(box, spot, yaw, count);
        PlaceWallDistanceLabels();
    }

    private void HideWallDistances()
    {
        distances.Hide();
        screen?.WallDistanceLabels.HideFrom(0);
    }

    /// <summary>
    /// Each frame: the labels follow the view (a switch of view mid-drag re-measures in the drag
    /// step before this), and the distances go when the drag does, however it ended. A placing
    /// preview places its own labels whenever the view or the pointer moves.
    /// </summary>
    internal void UpdateWallDistanceLabels()
    {
        if (distances.Box is null || ghost.Preview is not null)
        {
            return;
        }

        if (!drag.Edit.IsOpen)
        {
            HideWallDistances();
            return;
        }

        PlaceWallDistanceLabels();
    }

    /// <summary>A label at each line, off the item's footprint on screen and inside the free view.</summary>
    private void PlaceWallDistanceLabels()
    {
        if (screen?.WallDistanceLabels is not { } view || SceneCamera is not { } camera || distances.Box is not { } box)
        {
            return;
        }

        SceneNode floorRoot = box.Floor.Root;
        float scale = MathF.Max(UiScaleFactor, 0.01f);
        PixelRect safe = services.Screen.SafeArea;
        PixelRect footprint = ScreenBoxOf(camera, box, distances.Spot, distances.Yaw);
        var size = new Vector2(WallDistanceLabelsView.LabelWidthUnits * scale, WallDistanceLabelsView.LabelHeightUnits * scale);
        ReadOnlySpan<WallGap> gaps = distances.Gaps;
        float lift = distances.Spot.Y + DimensionLines.LiftMeters;
        int shown = 0;
        foreach (WallGap gap in gaps)
        {
            Float3 near = camera.WorldToScreenPoint(floorRoot.TransformPoint(gap.FootprintPoint with { Y = lift }));
            Float3 far = camera.WorldToScreenPoint(floorRoot.TransformPoint(gap.WallPoint with { Y = lift }));
            if (near.Z <= 0f || far.Z <= 0f)
            {
                continue;
            }

            Vector2 centre = DimensionLabelPlacement.Place(new Vector2(near.X, near.Y), new Vector2(far.X, far.Y), footprint, size, FreeViewArea);
            view.Show(shown++, WallDistanceLabelsView.TextFor(gap.Meters), new Vector2((centre.X - safe.X) / scale, (centre.Y - safe.Y) / scale));
        }

        view.HideFrom(shown);
    }

    /// <summary>The screen rectangle around the item's fitted box at a pose.</summary>
    private static PixelRect ScreenBoxOf(Camera camera, FootprintBox box, Float3 spot, float yaw)
    {
        Rotation q = Rotation.Yaw(yaw);
        Float3 c = box.Center, h = box.Size / 2f;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int corner = 0; corner < 8; corner++)
        {
            var local = new Float3(
                c.X + ((corner & 1) == 0 ? -h.X : h.X),
                c.Y + ((corner & 2) == 0 ? -h.Y : h.Y),
                c.Z + ((corner & 4) == 0 ? -h.Z : h.Z));
            Float3 p = camera.WorldToScreenPoint(box.Floor.Root.TransformPoint(spot + q * local));
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }

        return new PixelRect(xMin, yMin, xMax - xMin, yMax - yMin);
    }
}
