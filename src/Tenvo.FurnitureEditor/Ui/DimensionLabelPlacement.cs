using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// Where a dimension line's label goes on the screen, in pixels: on the line (its middle, else
/// nearer the wall), never over the item's own footprint and always inside the free view.
/// </summary>
internal static class DimensionLabelPlacement
{
    // Fractions of the way from the footprint to the wall tried in turn; past 1 lies beyond the wall.
    private static readonly float[] AlongLine = [0.5f, 0.75f, 1f, 1.35f];

    /// <summary>Clearance from the item's footprint when the label has to step off the line.</summary>
    public const float ClearancePixels = 6f;

    /// <summary>The label's centre for a line from footprint to wall, a label of this size, the footprint's screen box and the free view.</summary>
    public static Vector2 Place(Vector2 footprintEnd, Vector2 wallEnd, PixelRect footprint, Vector2 size, PixelRect area)
    {
        foreach (float t in AlongLine)
        {
            Vector2 centre = Clamp(Vector2.Lerp(footprintEnd, wallEnd, t), size, area);
            if (!Overlaps(centre, size, footprint))
            {
                return centre;
            }
        }

        // The footprint covers the line on screen (a line toward the camera): beside the footprint
        // instead, on whichever side keeps the label nearest the line's middle.
        Vector2 middle = Clamp(Vector2.Lerp(footprintEnd, wallEnd, 0.5f), size, area);
        Span<Vector2> beside =
        [
            new(footprint.X - size.X / 2f - ClearancePixels, middle.Y),
            new(footprint.X + footprint.Width + size.X / 2f + ClearancePixels, middle.Y),
            new(middle.X, footprint.Y - size.Y / 2f - ClearancePixels),
            new(middle.X, footprint.Y + footprint.Height + size.Y / 2f + ClearancePixels),
        ];
        Vector2 best = middle;
        float bestDistance = float.MaxValue;
        foreach (Vector2 candidate in beside)
        {
            Vector2 centre = Clamp(candidate, size, area);
            float distance = Vector2.DistanceSquared(centre, middle);
            if (!Overlaps(centre, size, footprint) && distance < bestDistance)
            {
                best = centre;
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>Whether a label of the size centred there overlaps the rectangle.</summary>
    public static bool Overlaps(Vector2 centre, Vector2 size, PixelRect rect) =>
        centre.X + size.X / 2f > rect.X && centre.X - size.X / 2f < rect.X + rect.Width
        && centre.Y + size.Y / 2f > rect.Y && centre.Y - size.Y / 2f < rect.Y + rect.Height;

    /// <summary>The centre moved so the whole label lies inside the area; a label wider than the area is centred in it.</summary>
    private static Vector2 Clamp(Vector2 centre, Vector2 size, PixelRect area) => new(
        ClampAxis(centre.X, size.X, area.X, area.Width),
        ClampAxis(centre.Y, size.Y, area.Y, area.Height));

    private static float ClampAxis(float value, float size, float start, float length) =>
        length <= size ? start + length / 2f : Math.Clamp(value, start + size / 2f, start + length - size / 2f);
}
