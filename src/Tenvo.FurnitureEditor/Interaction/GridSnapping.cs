using System.Globalization;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float GridSnapStepMeters = 0.25f;

    private bool gridSnappingEnabled = true;

    /// <summary>The "Snap" button.</summary>
    internal void ToggleGridSnapping()
    {
        gridSnappingEnabled = !gridSnappingEnabled;
        UpdateGridSnapUi();
        UpdateChips();
        if (gridSnappingEnabled)
        {
            ShowStatus(StatusSeverity.Success, string.Format(CultureInfo.InvariantCulture, "Grid snap on • {0:0.##}m", GridSnapStepMeters), 1.8f);
        }
        else
        {
            ShowStatus(StatusSeverity.Info, "Grid snap off", 1.8f);
        }
    }

    /// <summary>The point with X and Z on the 0.25 m grid (halves to even) while snapping is on; Y unchanged.</summary>
    internal Float3 ApplyGridSnap(Float3 localPoint)
    {
        if (!gridSnappingEnabled)
        {
            return localPoint;
        }

        return new Float3(SnapToQuarter(localPoint.X), localPoint.Y, SnapToQuarter(localPoint.Z));

        // Adding zero turns a negative zero into zero, so snapped positions never read "-0".
        static float SnapToQuarter(float value) => (float)Math.Round(value * 4f, MidpointRounding.ToEven) / 4f + 0f;
    }
}
