using System.Drawing;
using System.Globalization;
using System.Numerics;
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Imaging;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// One floor's plan as the top view shows it: the floor's own X to the right and its Z up, the
/// whole floor in view. The loaded model is drawn from straight above (walls dark, walkable
/// surfaces light); a floor without one, or whose model has not arrived, is drawn from its
/// editable area. Each item is its fitted box's footprint at its saved pose, named when the name
/// fits inside.
/// </summary>
internal sealed class FloorPlanPanel
{
    /// <summary>Pixels across the floor's longer side.</summary>
    private const int FloorSidePixels = 480;

    private const int MarginPixels = 24;

    /// <summary>The band above the plan that holds the caption.</summary>
    private const int CaptionBandPixels = 34;

    private const float FootprintOutlinePixels = 2f;
    private const float AreaOutlinePixels = 3f;
    private const float LabelPaddingPixels = 3f;
    private const float MinSideMeters = 0.5f;

    // A face tilted more than about 12 degrees from standing, toward the ground, counts as facing down.
    private const float DownFacingCosineSquared = 0.04f;

    private readonly FloorRuntime floor;
    private readonly FloorPlanText text;
    private readonly FloorRect bounds;
    private readonly RgbRaster raster;

    public FloorPlanPanel(FloorRuntime floor, FloorPlanText text)
    {
        this.floor = floor;
        this.text = text;
        bounds = Widened(floor.EditableBounds);
        PixelsPerMeter = FloorSidePixels / MathF.Max(bounds.Width, bounds.Depth);
        raster = new RgbRaster(
            2 * MarginPixels + System.Math.Max(1, (int)MathF.Ceiling(bounds.Width * PixelsPerMeter)),
            CaptionBandPixels + 2 * MarginPixels + System.Math.Max(1, (int)MathF.Ceiling(bounds.Depth * PixelsPerMeter)));
    }

    private float PixelsPerMeter { get; }

    /// <summary>The rectangle with each side at least <see cref="MinSideMeters"/>, about its centre: an area that is a line or a point still gets a plan.</summary>
    private static FloorRect Widened(FloorRect r)
    {
        float width = MathF.Max(r.Width, MinSideMeters), depth = MathF.Max(r.Depth, MinSideMeters);
        return new FloorRect(r.CenterX - width / 2f, r.CenterZ - depth / 2f, width, depth);
    }

    /// <summary>Where a floor-local point lands in the panel, pixels from its upper-left corner.</summary>
    private Vector2 ToPixels(float x, float z) =>
        new(MarginPixels + (x - bounds.XMin) * PixelsPerMeter, CaptionBandPixels + MarginPixels + (bounds.ZMax - z) * PixelsPerMeter);

    public RgbRaster Draw(string caption, IReadOnlyList<FurnitureRuntimeInstance> items)
    {
        raster.Clear(PlanPalette.Outside);
        if (floor.ModelRoot is { } model && floor.VisualBounds is not null)
        {
            DrawModel(model);
        }
        else
        {
            DrawEditableArea();
        }

        var itemBounds = new List<RectangleF>(items.Count);
        foreach (FurnitureRuntimeInstance item in items)
        {
            itemBounds.Add(DrawItem(item));
        }

        DrawRooms(itemBounds);

        text.Caption.Draw(raster, caption, MarginPixels, (CaptionBandPixels + MarginPixels - text.Caption.LineHeight) / 2f, PlanPalette.Label);
        return raster;
    }

    /// <summary>The model's triangles from above; the highest surface over a pixel says whether it is wall or floor.</summary>
    private void DrawModel(SceneNode model)
    {
        var heights = new HeightRaster(raster.Width, raster.Height);
        Matrix4x4.Invert(floor.Root.WorldMatrix, out Matrix4x4 toFloor);
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (!HelperVisuals.IsHelperVisual(renderer))
            {
                AddMesh(heights, renderer.Mesh, renderer.Node.WorldMatrix * toFloor);
            }
        }

        // A floor never shown has not been measured: its level is then the placement surface's, 0.
        float wallAbove = floor.WalkableLevel + PlanPalette.WallHeightMeters;
        for (int y = 0; y < raster.Height; y++)
        {
            for (int x = 0; x < raster.Width; x++)
            {
                float height = heights.Heights[y * raster.Width + x];
                if (!float.IsNegativeInfinity(height))
                {
                    raster.Blend(x, y, height > wallAbove ? PlanPalette.Wall : PlanPalette.Floor);
                }
            }
        }
    }

    /// <summary>
    /// Adds the mesh's triangles but those facing down: from above a ceiling shows its back, and
    /// a room seen through its ceiling is the plan wanted (the top view's renderer skips back faces too).
    /// </summary>
    private void AddMesh(HeightRaster heights, Mesh mesh, Matrix4x4 toFloor)
    {
        Float3[] vertices = mesh.Vertices;
        int[] triangles = mesh.Triangles;
        var local = new Vector3[vertices.Length];
        var projected = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            local[i] = Vector3.Transform(vertices[i], toFloor);
            projected[i] = new Vector3(ToPixels(local[i].X, local[i].Z), local[i].Y);
        }

        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a < (uint)local.Length && (uint)b < (uint)local.Length && (uint)c < (uint)local.Length
                && !FacesDown(local[a], local[b], local[c]))
            {
                heights.AddTriangle(projected[a], projected[b], projected[c]);
            }
        }
    }

    /// <summary>Whether the triangle's front (the side it winds toward) looks down, steeper than a wall leaning over.</summary>
    private static bool FacesDown(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        return normal.Y < 0f && normal.Y * normal.Y > DownFacingCosineSquared * normal.LengthSquared();
    }

    /// <summary>The editable polygon (its rectangle when it has too few corners) in floor colour, outlined as a wall.</summary>
    private void DrawEditableArea()
    {
        Vector2[] corners = floor.Model.editableArea?.points is { Count: >= 3 } points
            ? [.. points.Select(p => ToPixels(p.x, p.z))]
            : [ToPixels(bounds.XMin, bounds.ZMin), ToPixels(bounds.XMax, bounds.ZMin), ToPixels(bounds.XMax, bounds.ZMax), ToPixels(bounds.XMin, bounds.ZMax)];
        raster.FillPolygon(corners, PlanPalette.Floor);
        for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
        {
            raster.StrokeSegment(corners[j], corners[i], AreaOutlinePixels, PlanPalette.Wall);
        }
    }

    /// <summary>
    /// Each room's name and size in the first corner of its bounds where they clear every item
    /// (upper left first); a room too small for them, or full of items, goes without.
    /// </summary>
    private void DrawRooms(List<RectangleF> itemBounds)
    {
        foreach (RoomBoundary room in floor.Model.rooms)
        {
            if (room.polygon?.points is not { Count: >= 3 })
            {
                continue;
            }

            FloorRect r = TenvoFurnitureEditorController.ComputePolygonBounds(room.polygon);
            string size = string.Format(CultureInfo.InvariantCulture, "{0:0.00} × {1:0.00} m", r.Width, r.Depth);
            var label = new SizeF(MathF.Max(text.RoomName.Width(room.name), text.RoomSize.Width(size)), text.RoomName.LineHeight + text.RoomSize.LineHeight);
            Vector2 upperLeft = ToPixels(r.XMin, r.ZMax), lowerRight = ToPixels(r.XMax, r.ZMin);
            float inset = 2f * LabelPaddingPixels + AreaOutlinePixels;
            if (label.Width + 2f * inset > lowerRight.X - upperLeft.X || label.Height + 2f * inset > lowerRight.Y - upperLeft.Y)
            {
                continue;
            }

            foreach ((float left, float top) in (ReadOnlySpan<(float, float)>)[
                (upperLeft.X + inset, upperLeft.Y + inset), (lowerRight.X - inset - label.Width, upperLeft.Y + inset),
                (upperLeft.X + inset, lowerRight.Y - inset - label.Height), (lowerRight.X - inset - label.Width, lowerRight.Y - inset - label.Height)])
            {
                var box = new RectangleF(left, top, label.Width, label.Height);
                if (!itemBounds.Any(item => item.IntersectsWith(box)))
                {
                    text.RoomName.Draw(raster, room.name, left, top, PlanPalette.Label);
                    text.RoomSize.Draw(raster, size, left, top + text.RoomName.LineHeight, PlanPalette.Label);
                    break;
                }
            }
        }
    }

    /// <summary>The item's footprint, and its name in the first size that fits inside; answers the footprint's pixel bounds.</summary>
    private RectangleF DrawItem(FurnitureRuntimeInstance item)
    {
        Transform3D pose = item.Placement.localTransform;
        Rotation yaw = Rotation.Yaw(pose.rotationEulerDeg.y);
        Float3 across = yaw * new Float3(1f, 0f, 0f), along = yaw * new Float3(0f, 0f, 1f);
        Float3 centre = new Float3(pose.position.x, 0f, pose.position.z) + yaw * new Float3(item.Collider.Center.X, 0f, item.Collider.Center.Z);

        // Floor directions in pixels: Z runs up the picture.
        Vector2 origin = ToPixels(centre.X, centre.Z);
        var halfU = new Vector2(across.X, -across.Z) * (item.FittedSize.X / 2f * PixelsPerMeter);
        var halfV = new Vector2(along.X, -along.Z) * (item.FittedSize.Z / 2f * PixelsPerMeter);
        Vector2[] corners = RasterStrokes.Corners(origin, halfU, halfV);
        raster.FillPolygon(corners, PlanPalette.FootprintFill);
        raster.StrokeRectangleInside(origin, halfU, halfV, FootprintOutlinePixels, PlanPalette.FootprintOutline);

        string name = item.CatalogItem.name;
        foreach (RasterText size in EditorText.IsBlank(name) ? [] : text.ItemName)
        {
            float width = size.Width(name), height = size.LineHeight;
            if (Fits(width / 2f + LabelPaddingPixels, height / 2f, halfU, halfV))
            {
                size.Draw(raster, name, origin.X - width / 2f, origin.Y - height / 2f, PlanPalette.Label);
                break;
            }
        }

        Vector2 min = corners[0], max = corners[0];
        foreach (Vector2 corner in corners)
        {
            min = Vector2.Min(min, corner);
            max = Vector2.Max(max, corner);
        }

        return RectangleF.FromLTRB(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Whether an upright box of these half sides, centred on the rectangle, lies inside its outline.</summary>
    private static bool Fits(float halfWidth, float halfHeight, Vector2 halfU, Vector2 halfV)
    {
        float u = halfU.Length() - FootprintOutlinePixels, v = halfV.Length() - FootprintOutlinePixels;
        if (!(u > 0f && v > 0f))
        {
            return false;
        }

        Vector2 unitU = Vector2.Normalize(halfU), unitV = Vector2.Normalize(halfV);
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[new(halfWidth, halfHeight), new(-halfWidth, halfHeight)])
        {
            if (MathF.Abs(Vector2.Dot(corner, unitU)) > u || MathF.Abs(Vector2.Dot(corner, unitV)) > v)
            {
                return false;
            }
        }

        return true;
    }
}
