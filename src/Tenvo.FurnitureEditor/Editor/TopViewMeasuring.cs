using System.Globalization;
using System.Numerics;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    /// <summary>The scale bar is the longest of these that stays this short on screen.</summary>
    public const float MaxScaleBarUnits = 180f;

    private static readonly (float Meters, string Label)[] ScaleBarLengths =
        [(0.5f, "0.5 m"), (1f, "1 m"), (2f, "2 m"), (5f, "5 m"), (10f, "10 m"), (20f, "20 m")];

    // The active floor's rooms (floor-local X and Z bounds), measured on a floor change.
    private readonly List<FloorRect> measuredRooms = [];

    /// <summary>
    /// The top view's measures follow the view: each room's size at its centre and a scale bar in
    /// the free view's upper-left corner. A frame that moved nothing leaves them as they are.
    /// </summary>
    internal void UpdateTopViewMeasures()
    {
        if (screen?.TopViewMeasures is not { } view)
        {
            return;
        }

        if (!cameraRig.TopView || GetActiveFloor() is not { } floor || SceneCamera is not { } camera)
        {
            view.SetShown(false);
            return;
        }

        view.SetShown(true);
        if (!string.Equals(view.FloorId, floor.Model.floorId, StringComparison.Ordinal))
        {
            view.ShowRooms(floor.Model.floorId, MeasureRooms(floor));
        }

        float scale = MathF.Max(UiScaleFactor, 0.01f);
        var frame = new TopViewFrame(cameraRig.State, FreeViewArea, services.Screen.Width, services.Screen.Height, scale);
        if (frame == view.PlacedFor && !cameraRig.Gliding)
        {
            return;
        }

        view.PlacedFor = frame;
        PixelRect safe = services.Screen.SafeArea;
        for (int i = 0; i < measuredRooms.Count && i < view.RoomCount; i++)
        {
            FloorRect room = measuredRooms[i];
            Float3 p = camera.WorldToScreenPoint(floor.Root.TransformPoint(new Float3(room.CenterX, floor.WalkableLevel, room.CenterZ)));
            view.PlaceRoom(i, new Vector2((p.X - safe.X) / scale, (p.Y - safe.Y) / scale));
        }

        float metersPerUnit = 2f * frame.Camera.TopViewSize / MathF.Max(frame.ScreenHeight, 1) * scale;
        (float meters, string label) = ScaleBarLengths[0];
        foreach ((float Meters, string Label) length in ScaleBarLengths)
        {
            if (length.Meters / metersPerUnit <= MaxScaleBarUnits)
            {
                (meters, label) = length;
            }
        }

        PixelRect free = frame.FreeArea;
        float inset = TopViewMeasuresView.ScaleBarInsetUnits;
        var leftEnd = new Vector2((free.X - safe.X) / scale + inset, (free.Y + free.Height - safe.Y) / scale - inset - TopViewMeasuresView.ScaleBarClearanceUnits);
        view.PlaceScaleBar(leftEnd, meters / metersPerUnit, label);
    }

    /// <summary>The floor's rooms as the session gives them, else its editable area as one; their labels read "W × D m".</summary>
    private List<string> MeasureRooms(FloorRuntime floor)
    {
        measuredRooms.Clear();
        foreach (RoomBoundary room in floor.Model.rooms)
        {
            if (room.polygon?.points is { Count: >= 3 })
            {
                measuredRooms.Add(ComputePolygonBounds(room.polygon));
            }
        }

        if (measuredRooms.Count == 0)
        {
            measuredRooms.Add(floor.EditableBounds);
        }

        var texts = new List<string>(measuredRooms.Count);
        foreach (FloorRect room in measuredRooms)
        {
            texts.Add(string.Format(CultureInfo.InvariantCulture, "{0:0.00} × {1:0.00} m", room.Width, room.Depth));
        }

        return texts;
    }
}
