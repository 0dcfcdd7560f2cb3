using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The distances to the walls shown while an item is dragged or an armed one previewed: the gaps
/// last measured at the ghost's pose and the lines drawn for them.
/// </summary>
internal sealed class WallDistanceMarks(HelperVisuals visuals)
{
    private readonly WallGap[] gaps = new WallGap[TenvoFurnitureEditorController.WallSides];

    public DimensionLines Lines { get; } = new(visuals);

    /// <summary>Off, drags show no distances; the benchmark times the drag step both ways.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The footprint measured; null while nothing is shown.</summary>
    public FootprintBox? Box { get; private set; }

    /// <summary>The floor-local pose measured at.</summary>
    public Float3 Spot { get; private set; }

    public float Yaw { get; private set; }

    public ReadOnlySpan<WallGap> Gaps => gaps.AsSpan(0, Count);

    public int Count { get; private set; }

    /// <summary>Room for a measurement of the pose; <see cref="Shown"/> records how many gaps it found.</summary>
    public Span<WallGap> Buffer => gaps;

    public void Shown(FootprintBox box, Float3 spot, float yaw, int count)
    {
        Box = box;
        Spot = spot;
        Yaw = yaw;
        Count = count;
        Lines.Show(box.Floor.Root, Gaps, spot.Y);
    }

    public void Hide()
    {
        if (Box is null)
        {
            return;
        }

        Box = null;
        Count = 0;
        Lines.Hide();
    }
}
