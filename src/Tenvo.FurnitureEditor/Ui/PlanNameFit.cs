using System.Numerics;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>Whether an item's name, drawn level on the screen, fits inside its footprint turned on the screen.</summary>
internal static class PlanNameFit
{
    /// <summary>Kept clear between the name and the outline, on every side.</summary>
    public const float PaddingUnits = 3f;

    /// <summary>
    /// Whether a box of the text's size centred on the footprint's middle lies inside the footprint
    /// (its width along its own X, its depth along its own Z), turned by this angle on the screen.
    /// </summary>
    public static bool Fits(Vector2 text, Vector2 footprint, float angleRadians)
    {
        float halfWidth = footprint.X / 2f - PaddingUnits, halfDepth = footprint.Y / 2f - PaddingUnits;
        if (halfWidth <= 0f || halfDepth <= 0f)
        {
            return false;
        }

        // The farthest corner of a centred box along each of the footprint's axes.
        float cos = MathF.Abs(MathF.Cos(angleRadians)), sin = MathF.Abs(MathF.Sin(angleRadians));
        float alongWidth = (text.X * cos + text.Y * sin) / 2f;
        float alongDepth = (text.X * sin + text.Y * cos) / 2f;
        return alongWidth <= halfWidth && alongDepth <= halfDepth;
    }
}
