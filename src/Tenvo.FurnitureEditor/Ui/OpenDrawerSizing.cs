using System.Numerics;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>The cells of the open drawer's grid and how many go across.</summary>
internal readonly record struct DrawerGrid(Vector2 CellSize, int Columns);

/// <summary>
/// What the open drawer measures on a screen. A portrait screen gets three columns sharing its
/// width and a drawer up to 55 % of its height. A landscape window gets cells the size of the
/// strip's tiles, as many columns as fit, and a drawer of whole rows that leaves the room in view
/// above it. Either way the open drawer holds its fixed rows and at least one row of cells.
/// </summary>
internal static class OpenDrawerSizing
{
    private const int PortraitColumns = 3;
    private const float PortraitCellAspect = 0.74f;
    private const float PortraitHeightShare = 0.55f;
    private const float LandscapeHeightShare = 0.45f;
    private const int LandscapeRowsWanted = 2;

    /// <summary>
    /// The grid's cells for a drawer across the safe width. In landscape the spare width is shared
    /// out over the columns, so the last column ends inside the grid with its corners showing.
    /// </summary>
    public static DrawerGrid Grid(bool portrait, float safeWidth, float edgeInset, float panelInset, float chipSpacing, Vector2 tileSize)
    {
        if (portrait)
        {
            float cellWidth = MathF.Floor((safeWidth - 2f * edgeInset - 2f * panelInset - 2f * chipSpacing) / PortraitColumns);
            return new DrawerGrid(new Vector2(cellWidth, InterfaceKit.RoundEven(PortraitCellAspect * cellWidth)), PortraitColumns);
        }

        float inside = safeWidth - 2f * edgeInset - 2f * panelInset - 2f * GridMargin(chipSpacing);
        int columns = System.Math.Max(1, (int)MathF.Floor((inside + chipSpacing) / (tileSize.X + chipSpacing)));
        float width = MathF.Floor((inside - (columns - 1) * chipSpacing) / columns);
        return new DrawerGrid(new Vector2(width, tileSize.Y), columns);
    }

    /// <summary>
    /// The open drawer's height. <paramref name="fixedRows"/> is everything in it but the grid;
    /// <paramref name="heightAbove"/> what it must leave free above it for the parts riding on it
    /// and the top bar, which it never takes, not even for a first whole row of cells.
    /// </summary>
    public static float Height(bool portrait, float safeHeight, float collapsedHeight, float heightAbove, float fixedRows, DrawerGrid grid,
        float chipSpacing)
    {
        float room = safeHeight - heightAbove;
        float height;
        if (portrait)
        {
            height = MathF.Min(PortraitHeightShare * safeHeight, room);
        }
        else
        {
            // Two rows even past the share, as long as the room above stays; then only whole rows.
            float wanted = MathF.Min(MathF.Max(LandscapeHeightShare * safeHeight, fixedRows + GridHeight(LandscapeRowsWanted, grid, chipSpacing)), room);
            int rows = RowsWithin(wanted - fixedRows, grid, chipSpacing);
            height = rows > 0 ? fixedRows + GridHeight(rows, grid, chipSpacing) : 0f;
        }

        float smallest = fixedRows + MathF.Max(InterfaceKit.MinimumGridHeight, GridHeight(1, grid, chipSpacing));
        return MathF.Max(collapsedHeight, MathF.Max(height, MathF.Min(smallest, room)));
    }

    /// <summary>A grid this many rows high: the rows, the gaps between them and its margins.</summary>
    public static float GridHeight(int rows, DrawerGrid grid, float chipSpacing) =>
        2f * GridMargin(chipSpacing) + rows * grid.CellSize.Y + (rows - 1) * chipSpacing;

    private static int RowsWithin(float gridHeight, DrawerGrid grid, float chipSpacing) =>
        System.Math.Max(0, (int)MathF.Floor((gridHeight - 2f * GridMargin(chipSpacing) + chipSpacing) / (grid.CellSize.Y + chipSpacing)));

    /// <summary>The grid's own inner margin on each side, as the kit's grid sets it.</summary>
    private static float GridMargin(float chipSpacing) => InterfaceKit.RoundEven(chipSpacing);
}
