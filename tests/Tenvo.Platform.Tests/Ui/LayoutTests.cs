using System.Numerics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.Platform.Tests.Ui;

public class LayoutTests
{
    // A row with margins 10 left, 20 right, 5 top, 15 bottom and 6 between children. Each child has hints
    // (min, preferred, flexible width) and its own width for when the row does not control widths:
    //   A: 20, 50, 0 — own 40;   B: -, 80, 1 — own 60;   C: -, 30, 2 — own 21.
    // Controlled, the row's totals are min 62, preferred 202 and flexible 3 (4 with force-expand).
    [Theory]
    // Room left over (400 - 202 = 198) goes to the flexible children: 66 a flexible unit.
    [InlineData(true, false, TextAnchor.UpperLeft, 400f, new[] { 10f, 60f, 66f, 212f, 218f, 380f })]
    // Force-expand makes A flexible too: 198 / 4 = 49.5 a unit.
    [InlineData(true, true, TextAnchor.UpperLeft, 400f, new[] { 10f, 109.5f, 115.5f, 245f, 251f, 380f })]
    // Less room than preferred: each child goes half-way from its minimum to its preferred width.
    [InlineData(true, false, TextAnchor.UpperLeft, 132f, new[] { 10f, 45f, 51f, 91f, 97f, 112f })]
    // Own widths (121 in all) with every child forced to flexible 1: cells grow by 237 / 3 = 79, children keep their width at the cell's start.
    [InlineData(false, true, TextAnchor.UpperLeft, 400f, new[] { 10f, 50f, 135f, 195f, 280f, 301f })]
    // ... or in the cell's middle.
    [InlineData(false, true, TextAnchor.UpperCenter, 400f, new[] { 49.5f, 89.5f, 174.5f, 234.5f, 319.5f, 340.5f })]
    // Nothing flexible: the row of 133 is pushed right by all the 237 left over.
    [InlineData(false, false, TextAnchor.MiddleRight, 400f, new[] { 247f, 287f, 293f, 353f, 359f, 380f })]
    public void A_row_shares_its_width_by_the_childrens_hints(
        bool controlWidth, bool forceExpandWidth, TextAnchor alignment, float rowWidth, float[] expected)
    {
        var ui = new UiHarness();
        RectTransform row = ui.Box("row", 0f, 0f, rowWidth, 100f);
        row.Node.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new Padding(10, 20, 5, 15),
            Spacing = 6f,
            ChildAlignment = alignment,
            ChildControlWidth = controlWidth,
            ChildForceExpandWidth = forceExpandWidth,
        });
        RectTransform[] children =
        [
            Child(ui, row, "A", 40f, new LayoutElement { MinWidth = 20f, PreferredWidth = 50f }),
            Child(ui, row, "B", 60f, new LayoutElement { PreferredWidth = 80f, FlexibleWidth = 1f }),
            Child(ui, row, "C", 21f, new LayoutElement { PreferredWidth = 30f, FlexibleWidth = 2f }),
        ];

        ui.Canvas.ForceLayout();

        for (int i = 0; i < children.Length; i++)
        {
            // Heights are controlled and force-expanded: every child fills the row inside its top and bottom margins.
            UiHarness.AssertRect(expected[2 * i], 15f, expected[2 * i + 1], 95f, children[i].Rect);
        }
    }

    [Fact]
    public void Children_of_their_own_height_are_centred_across_a_row_aligned_middle_right()
    {
        var ui = new UiHarness();
        RectTransform row = ui.Box("row", 0f, 0f, 400f, 100f);
        row.Node.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new Padding(10, 20, 5, 15),
            ChildAlignment = TextAnchor.MiddleRight,
            ChildControlWidth = false,
            ChildForceExpandWidth = false,
            ChildControlHeight = false,
            ChildForceExpandHeight = false,
        });
        RectTransform low = Child(ui, row, "low", 40f, new LayoutElement());
        low.SizeDelta = new Vector2(40f, 30f);
        RectTransform tall = Child(ui, row, "tall", 40f, new LayoutElement());
        tall.SizeDelta = new Vector2(40f, 50f);

        ui.Canvas.ForceLayout();

        // The room inside the margins runs from 15 to 95: its middle is 55.
        Assert.Equal(new Vector2(40f, 30f), low.Rect.Size);
        Assert.Equal(55f, low.Rect.Center.Y, 3);
        Assert.Equal(55f, tall.Rect.Center.Y, 3);
        Assert.Equal((300f, 340f), (low.Rect.XMin, low.Rect.XMax));
        Assert.Equal((340f, 380f), (tall.Rect.XMin, tall.Rect.XMax));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 250f, 290f, 185f, 245f)]
    [InlineData(TextAnchor.LowerCenter, 75f, 115f, 10f, 70f)]
    public void A_column_stretches_widths_but_gives_heights_their_preferred_size(
        TextAnchor alignment, float aBottom, float aTop, float bBottom, float bTop)
    {
        var ui = new UiHarness();
        RectTransform column = ui.Box("column", 0f, 0f, 200f, 300f);
        var layout = column.Node.AddComponent(new VerticalLayoutGroup
        {
            Padding = Padding.All(10),
            Spacing = 5f,
            ChildAlignment = alignment,
            ChildForceExpandWidth = true,
            ChildForceExpandHeight = false,
        });
        RectTransform a = Child(ui, column, "A", 0f, new LayoutElement { PreferredWidth = 50f, PreferredHeight = 40f });
        RectTransform b = Child(ui, column, "B", 0f, new LayoutElement { PreferredHeight = 60f });

        ui.Canvas.ForceLayout();

        UiHarness.AssertRect(10f, aBottom, 190f, aTop, a.Rect);
        UiHarness.AssertRect(10f, bBottom, 190f, bTop, b.Rect);
        Assert.Equal(70f, layout.PreferredWidth);
        Assert.Equal(125f, layout.PreferredHeight);
    }

    [Fact]
    public void Inactive_children_and_children_that_ignore_layout_take_no_place_in_a_row()
    {
        var ui = new UiHarness();
        RectTransform row = ui.Box("row", 0f, 0f, 400f, 100f);
        row.Node.AddComponent(new HorizontalLayoutGroup { Spacing = 10f, ChildForceExpandWidth = false });
        RectTransform a = Child(ui, row, "A", 0f, new LayoutElement { PreferredWidth = 50f });
        RectTransform hidden = Child(ui, row, "hidden", 0f, new LayoutElement { PreferredWidth = 50f });
        hidden.Node.SetActive(false);
        RectTransform free = ui.Box("free", 300f, 10f, 20f, 20f, row);
        free.Node.AddComponent(new LayoutElement { IgnoreLayout = true, PreferredWidth = 50f });
        RectTransform b = Child(ui, row, "B", 0f, new LayoutElement { PreferredWidth = 50f });

        ui.Canvas.Refresh();
        Assert.Equal((0f, 50f), (a.Rect.XMin, a.Rect.XMax));
        Assert.Equal((60f, 110f), (b.Rect.XMin, b.Rect.XMax));
        UiHarness.AssertRect(300f, 10f, 320f, 30f, free.Rect);

        hidden.Node.SetActive(true);
        ui.Canvas.Refresh();
        Assert.Equal((120f, 170f), (b.Rect.XMin, b.Rect.XMax));
    }

    // A 64-pixel sprite at 200 pixels per unit wants 32 units; a hand-set hint outranks it, and a minimum above the preferred size wins.
    [Theory]
    [InlineData(-1f, -1f, 32f)]
    [InlineData(-1f, 30f, 30f)]
    [InlineData(80f, -1f, 80f)]
    public void A_hand_set_hint_outranks_the_images_own_size(float minWidth, float preferredWidth, float expected)
    {
        var ui = new UiHarness();
        RectTransform row = ui.Box("row", 0f, 0f, 400f, 100f);
        row.Node.AddComponent(new HorizontalLayoutGroup { ChildForceExpandWidth = false });
        RectTransform icon = ui.Node("icon", row);
        icon.Node.AddComponent(new Image { Sprite = new Sprite(new Texture(64, 64, new byte[64 * 64 * 4]), 200f, SpriteBorder.None) });
        icon.Node.AddComponent(new LayoutElement { MinWidth = minWidth, PreferredWidth = preferredWidth });

        ui.Canvas.ForceLayout();

        Assert.Equal(expected, icon.Rect.Width, 3);
    }

    // 100 × 50 cells in three fixed columns, 10 apart across and 5 down, margins 5 left and right, 8 top
    // and 12 bottom, in a content 340 wide hanging from the canvas top (y = 600) and fitted to them.
    // Columns start at x 5, 115, 225; rows, from the top, at y 542, 487, 432. Checked: the first
    // cell, a middle one (the fifth of seven, the third of four) and the last.
    [Theory]
    [InlineData(7, GridCorner.UpperLeft, GridAxis.Horizontal, 5f, 542f, 115f, 487f, 5f, 432f)]
    [InlineData(7, GridCorner.UpperRight, GridAxis.Horizontal, 225f, 542f, 115f, 487f, 225f, 432f)]
    [InlineData(7, GridCorner.LowerLeft, GridAxis.Vertical, 5f, 432f, 115f, 487f, 225f, 432f)]
    // Filling columns first, four cells use two of the three columns: starting on the right, the first is in the last column.
    [InlineData(4, GridCorner.UpperRight, GridAxis.Vertical, 225f, 542f, 115f, 542f, 115f, 487f)]
    public void A_grid_with_three_fixed_columns_places_cells_from_its_start_corner(
        int count, GridCorner corner, GridAxis axis, float firstX, float firstY, float middleX, float middleY, float lastX, float lastY)
    {
        var ui = new UiHarness();
        (RectTransform content, List<RectTransform> cells) = Grid(ui, count, 3);
        content.Node.GetComponent<GridLayoutGroup>()!.StartCorner = corner;
        content.Node.GetComponent<GridLayoutGroup>()!.StartAxis = axis;

        ui.Canvas.Refresh();

        UiHarness.AssertRect(firstX, firstY, firstX + 100f, firstY + 50f, cells[0].Rect);
        UiHarness.AssertRect(middleX, middleY, middleX + 100f, middleY + 50f, cells[count == 7 ? 4 : 2].Rect);
        UiHarness.AssertRect(lastX, lastY, lastX + 100f, lastY + 50f, cells[^1].Rect);
        // Rows of 50, 5 apart, inside margins of 20 in all: three rows make 180, two make 125.
        float height = count == 7 ? 180f : 125f;
        UiHarness.AssertRect(0f, 600f - height, 340f, 600f, content.Rect);
    }

    [Fact]
    public void A_grid_of_one_fixed_column_is_a_list_and_its_content_fits_it_both_ways()
    {
        var ui = new UiHarness();
        (RectTransform content, List<RectTransform> cells) = Grid(ui, 4, 1);
        content.Node.GetComponent<ContentSizeFitter>()!.HorizontalFit = FitMode.PreferredSize;

        ui.Canvas.Refresh();

        UiHarness.AssertRect(0f, 365f, 110f, 600f, content.Rect);
        for (int i = 0; i < cells.Count; i++)
        {
            float top = 600f - 8f - 55f * i;
            UiHarness.AssertRect(5f, top - 50f, 105f, top, cells[i].Rect);
        }
    }

    private static (RectTransform Content, List<RectTransform> Cells) Grid(UiHarness ui, int count, int columns)
    {
        RectTransform content = ui.TopLeft("content", 340f, 0f);
        content.Node.AddComponent(new GridLayoutGroup
        {
            CellSize = new Vector2(100f, 50f),
            Spacing = new Vector2(10f, 5f),
            Padding = new Padding(5, 5, 8, 12),
            FixedColumnCount = columns,
        });
        content.Node.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var cells = new List<RectTransform>();
        for (int i = 0; i < count; i++)
        {
            cells.Add(ui.Node($"cell {i}", content));
        }

        return (content, cells);
    }

    private static RectTransform Child(UiHarness ui, RectTransform parent, string name, float ownWidth, LayoutElement hints)
    {
        RectTransform child = ui.Node(name, parent);
        child.SizeDelta = new Vector2(ownWidth, 100f);
        child.Node.AddComponent(hints);
        return child;
    }
}
