/*
 * Draws the active floor as a plan in the top view, with outlines in the scene and item names on
 * the screen. A first pass over the placements notes each shown item of the floor between Begin
 * and End, and the answer of End decides whether the names are placed again. If so, a second pass
 * projects each footprint into canvas units and places its name.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    internal PlanOutlines PlanOutlines => planOutlines;

    /// <summary>
    /// The top view draws the active floor's items as a plan: each footprint outlined (dashed for
    /// ceiling items) with the item's name inside when it fits. A frame in which neither the view
    /// nor any item moved leaves them as they are.
    /// </summary>
    internal void UpdateTopViewPlan()
    {
        if (screen?.PlanNames is not { } names)
        {
            return;
        }

        if (!cameraRig.TopView || GetActiveFloor() is not { } floor || SceneCamera is not { } camera)
        {
            planOutlines.Hide();
            names.SetShown(false);
            return;
        }

        names.SetShown(true);
        float scale = MathF.Max(UiScaleFactor, 0.01f);
        var frame = new TopViewFrame(cameraRig.State, FreeViewArea, services.Screen.Width, services.Screen.Height, scale);
        // An orthographic view shows twice its size in height, so at size 8 on 1000 pixels one
        // pixel covers 0.016 m; this keeps the line's width on screen the same at every zoom.
        float lineMeters = PlanOutlines.LineWidthPixels * 2f * frame.Camera.TopViewSize / MathF.Max(frame.ScreenHeight, 1);
        planOutlines.Begin(frame, floor, SelectedInstance, lineMeters);
        foreach (FurnitureRuntimeInstance item in placementsById.Values)
        {
            if (item.Root.ActiveSelf && item.Floor == floor)
            {
                planOutlines.Note(item, MountOf(item) == FurnitureMountKind.Ceiling);
            }
        }

        // End stands first so that it runs in a glide too; while the view glides, the names are
        // placed even if it reports no change.
        if (!planOutlines.End() && !cameraRig.Gliding)
        {
            return;
        }

        PixelRect safe = services.Screen.SafeArea;
        Span<Float3> corners = stackalloc Float3[4];
        names.Begin();
        foreach (FurnitureRuntimeInstance item in placementsById.Values)
        {
            if (!item.Root.ActiveSelf || item.Floor != floor)
            {
                continue;
            }

            PlanFootprint.Corners(item, corners);
            Vector2 a = ScreenUnits(camera, floor, corners[0], safe, scale);
            Vector2 b = ScreenUnits(camera, floor, corners[1], safe, scale);
            Vector2 c = ScreenUnits(camera, floor, corners[2], safe, scale);
            // The corners are taken in order round the footprint, so a and c are opposite and
            // their midpoint is its centre. With a at (0, 0) and b at (30, 40), the width is 50
            // and the name turns by about 0.93 radians.
            Vector2 across = b - a;
            var footprint = new Vector2(across.Length(), (c - b).Length());
            names.Place(item.CatalogItem.name, (a + c) / 2f, footprint, MathF.Atan2(across.Y, across.X));
        }

        names.End();
    }

    private static Vector2 ScreenUnits(Camera camera, FloorRuntime floor, Float3 floorLocal, PixelRect safe, float scale)
    {
        Float3 p = camera.WorldToScreenPoint(floor.Root.TransformPoint(floorLocal));
        // Pixels count from the safe area's corner: x 250 with the area starting at 50 and a scale
        // of 2 gives 100 units.
        return new Vector2((p.X - safe.X) / scale, (p.Y - safe.Y) / scale);
    }
}
