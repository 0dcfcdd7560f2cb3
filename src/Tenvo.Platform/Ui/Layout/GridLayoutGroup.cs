using System.Numerics;

namespace Tenvo.Platform.Ui;

public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>
/// Cells of one size in rows and columns. With a fixed column count the group asks for exactly
/// that many columns and as many rows as the children need; without one it fits as many columns
/// as its width holds. Cells start at a corner and fill along one axis first.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private GridCorner startCorner;
    private GridAxis startAxis;
    private int fixedColumnCount;

    public Vector2 CellSize { get => cellSize; set => Set(ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => Set(ref spacing, value); }

    public GridCorner StartCorner { get => startCorner; set => Set(ref startCorner, value); }

    public GridAxis StartAxis { get => startAxis; set => Set(ref startAxis, value); }

    /// <summary>Columns the grid always has; 0 or less lets the width decide.</summary>
    public int FixedColumnCount { get => fixedColumnCount; set => Set(ref fixedColumnCount, value); }

    internal override void CalculateLayout(int axis)
    {
        if (axis == 0)
        {
            int columns = fixedColumnCount > 0 ? fixedColumnCount : 1;
            int preferredColumns = fixedColumnCount > 0 ? fixedColumnCount : (int)MathF.Ceiling(MathF.Sqrt(Children.Count));
            SetTotals(0,
                Padding.Horizontal + (cellSize.X + spacing.X) * columns - spacing.X,
                Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
                0f);
            return;
        }

        int rows = (int)MathF.Ceiling(Children.Count / (float)ColumnsFor(Own.Rect.Width));
        float height = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetTotals(1, height, height, 0f);
    }

    internal override void SetLayout(int axis)
    {
        if (Children.Count == 0)
        {
            return;
        }

        int columns = ColumnsFor(Own.Rect.Width);
        int rows = (int)MathF.Ceiling(Children.Count / (float)columns);
        int cellsPerMainAxis = startAxis == GridAxis.Horizontal ? columns : rows;
        int actualColumns, actualRows;
        if (startAxis == GridAxis.Horizontal)
        {
            actualColumns = System.Math.Clamp(columns, 1, Children.Count);
            actualRows = System.Math.Clamp(rows, 1, (int)MathF.Ceiling(Children.Count / (float)cellsPerMainAxis));
        }
        else
        {
            actualRows = System.Math.Clamp(rows, 1, Children.Count);
            // Fixed columns all count, even those filling columns first leaves empty: the start corner is the grid's.
            actualColumns = fixedColumnCount > 0
                ? System.Math.Min(columns, Children.Count)
                : System.Math.Clamp(columns, 1, (int)MathF.Ceiling(Children.Count / (float)cellsPerMainAxis));
        }

        // Each axis is placed in its own pass: a rectangle along an axis is worked out right after its
        // pass, so a column set in the pass for heights would never reach the cell's rectangle.
        float cell = axis == 0 ? cellSize.X : cellSize.Y;
        float step = cell + (axis == 0 ? spacing.X : spacing.Y);
        float start = axis == 0
            ? StartOffset(0, actualColumns * cellSize.X + (actualColumns - 1) * spacing.X)
            : StartOffset(1, actualRows * cellSize.Y + (actualRows - 1) * spacing.Y);
        bool fromRight = (int)startCorner % 2 == 1;
        bool fromBottom = (int)startCorner / 2 == 1;
        for (int i = 0; i < Children.Count; i++)
        {
            int column = startAxis == GridAxis.Horizontal ? i % cellsPerMainAxis : i / cellsPerMainAxis;
            int row = startAxis == GridAxis.Horizontal ? i / cellsPerMainAxis : i % cellsPerMainAxis;
            if (fromRight)
            {
                column = actualColumns - 1 - column;
            }

            if (fromBottom)
            {
                row = actualRows - 1 - row;
            }

            SetChildAlongAxis(Children[i], axis, start + step * (axis == 0 ? column : row), cell);
        }
    }

    private int ColumnsFor(float width)
    {
        if (fixedColumnCount > 0)
        {
            return fixedColumnCount;
        }

        float room = width - Padding.Horizontal + spacing.X + 0.001f;
        return System.Math.Max(1, (int)MathF.Floor(room / (cellSize.X + spacing.X)));
    }
}
