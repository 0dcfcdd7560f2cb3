using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>A Shift or Ctrl drag in the top view from empty floor draws a box; from an item it does not.</summary>
    private bool BeginSelectionBox(ScreenPoint from) => screen is not null && !TryPickFurniturePlacement(from, out _);

    private void ShowSelectionBox(ScreenPoint from, ScreenPoint to)
    {
        float scale = MathF.Max(UiScaleFactor, 0.01f);
        PixelRect safe = services.Screen.SafeArea;
        screen?.SelectionBox.Show(new Vector2((from.X - safe.X) / scale, (from.Y - safe.Y) / scale), new Vector2((to.X - safe.X) / scale, (to.Y - safe.Y) / scale));
    }

    private void HideSelectionBox() => screen?.SelectionBox.Hide();

    /// <summary>The box is let go: every item of the floor whose footprint it touches joins the selection.</summary>
    private void EndSelectionBox(ScreenPoint from, ScreenPoint to)
    {
        HideSelectionBox();
        ScreenBox box = ScreenBox.Between(from, to);
        var touched = new List<string>();
        Span<ScreenPoint> outline = stackalloc ScreenPoint[4];
        foreach (FurnitureRuntimeInstance item in placementsById.Values)
        {
            if (string.Equals(item.Placement.floorId, activeFloorId, StringComparison.Ordinal) && FootprintOnScreen(item, outline) && box.Touches(outline))
            {
                touched.Add(item.Placement.placementId);
            }
        }

        if (touched.Count > 0)
        {
            SelectPlacements([.. selection.Members, .. touched]);
        }
    }

    /// <summary>The item's box outline at its base, as the camera shows it; false before the scene has a camera.</summary>
    private bool FootprintOnScreen(FurnitureRuntimeInstance item, Span<ScreenPoint> outline)
    {
        if (SceneCamera is not { } camera)
        {
            return false;
        }

        Float3 c = item.Collider.Center, half = item.Collider.Size / 2f;
        ReadOnlySpan<(float X, float Z)> corners = [(-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f)];
        for (int i = 0; i < corners.Length; i++)
        {
            var local = new Float3(c.X + corners[i].X * half.X, 0f, c.Z + corners[i].Z * half.Z);
            Float3 p = camera.WorldToScreenPoint(item.Root.TransformPoint(local));
            outline[i] = new ScreenPoint(p.X, p.Y);
        }

        return true;
    }
}
