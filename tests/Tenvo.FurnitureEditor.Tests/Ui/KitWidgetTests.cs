/*
 * Checks the widgets the interface kit builds: labels, sizes, colours and clicks of buttons, the
 * grid's size and columns, and the clearing of a container. Each test builds its widgets in its
 * own KitWorld. Tests that depend on layout or the pointer place them in a box with known corners
 * and step frames, while the others read the components straight after creation.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class KitWidgetTests
{
    private readonly KitWorld ui = new();

    /// <summary>
    /// The label is a child node found by its name, so a button built without one fails the test
    /// here.
    /// </summary>
    private static Text LabelOf(Button button) => button.Node.FindChild("Label")!.GetComponent<Text>()!;

    /// <summary>
    /// Only exact halves go to the even neighbour: 24.5 gives 24 and 25.5 gives 26, while 2.51 is
    /// past the half and gives 3.
    /// </summary>
    [Theory]
    [InlineData(24.5f, 24)]
    [InlineData(25.5f, 26)]
    [InlineData(127.5f, 128)]
    [InlineData(-0.5f, 0)]
    [InlineData(2.51f, 3)]
    public void Roundings_go_to_the_nearest_integer_and_ties_to_the_even_one(float value, int rounded) =>
        Assert.Equal(rounded, InterfaceKit.RoundEven(value));

    /// <summary>
    /// The smallest size is six below the normal one but not under 16: 27 may shrink to 21, while
    /// 18 stops at 16 and not at 12.
    /// </summary>
    [Theory]
    [InlineData(52f, 18, 16)]
    [InlineData(72f, 24, 18)]
    [InlineData(80f, 27, 21)]
    [InlineData(100f, 30, 24)]
    public void A_button_label_follows_the_height_and_shrinks_to_fit_by_at_most_six(float height, int size, int smallest)
    {
        Text label = LabelOf(ui.Kit.CreateButton(ui.Root, "Save", null, 0f, height));

        Assert.Equal(size, InterfaceKit.ButtonFontSize(height));
        Assert.Equal((size, true, smallest, size), (label.FontSize, label.BestFit, label.BestFitMinSize, label.BestFitMaxSize));
        Assert.Equal(("Save", TextAnchor.MiddleCenter), (label.Value, label.Alignment));
    }

    /// <summary>
    /// A width of zero or less means none was asked for, and the layout hint then holds -1, its
    /// value for no preference. An empty label leaves just "Button" as the name.
    /// </summary>
    [Theory]
    [InlineData("Undo", 170f, "UndoButton", 170f)]
    [InlineData("", 0f, "Button", -1f)]
    [InlineData("Go", -20f, "GoButton", -1f)]
    public void A_button_is_named_after_its_label_and_asks_for_a_width_only_when_given_one(string label, float width, string name, float preferredWidth)
    {
        Button button = ui.Kit.CreateButton(ui.Root, label, null, width, 72f);
        LayoutElement hint = button.Node.GetComponent<LayoutElement>()!;

        Assert.Equal(name, button.Node.Name);
        Assert.Equal((preferredWidth, 72f), (hint.PreferredWidth, hint.PreferredHeight));
    }

    /// <summary>
    /// Each row gives a style, its background and whether its label is dark. The last two cast
    /// numbers to the enum and expect the same blue as Primary.
    /// </summary>
    public static TheoryData<ButtonStyle, Rgba, bool> Styles => new()
    {
        { ButtonStyle.Primary, InterfaceKit.QuorvelBlue, false },
        { ButtonStyle.Secondary, InterfaceKit.QuorvelSlate, false },
        { ButtonStyle.Success, InterfaceKit.QuorvelGreen, false },
        { ButtonStyle.Danger, InterfaceKit.QuorvelRed, false },
        { ButtonStyle.ToggleActive, InterfaceKit.QuorvelGold, true },
        { ButtonStyle.ToggleInactive, new Rgba(0.157f, 0.235f, 0.361f, 0.62f), false },
        { (ButtonStyle)6, InterfaceKit.QuorvelBlue, false },
        { (ButtonStyle)(-1), InterfaceKit.QuorvelBlue, false },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_style_colours_the_background_and_gives_only_the_gold_toggle_dark_text(ButtonStyle style, Rgba background, bool inkText)
    {
        Button button = ui.Kit.CreateStyledButton(ui.Root, "Snap", null, style, 0f, 72f);

        AssertColor(background, button.Node.GetComponent<Image>()!.Color);
        AssertColor(inkText ? InterfaceKit.QuorvelInk : Rgba.White, LabelOf(button).Color);
    }

    [Fact]
    public void A_styled_button_tints_its_background_by_state()
    {
        RectTransform box = ui.Box("Box", 100f, 100f, 200f, 80f);
        Button button = ui.Kit.CreateStyledButton(box, "Go", null, ButtonStyle.Primary, 0f, 80f);
        // Stretches the button over its box, so that the fixed points below hit or miss it for
        // certain.
        InterfaceKit.SetStretchRect(button.Node.GetComponent<RectTransform>()!);
        Image background = button.Node.GetComponent<Image>()!;
        Vector2 on = new(200f, 140f), off = new(600f, 500f);

        Assert.Equal((0.08f, 1f), (button.Colors.FadeDuration, button.Colors.ColorMultiplier));
        Assert.Same(background, button.TargetGraphic);
        ui.MoveTo(off);
        // Reads the colour the fade is heading for, not the one shown, so there is no need to
        // wait: a frame lasts about 0.017 seconds and the fade 0.08.
        AssertColor(new Rgba(1f, 1f, 1f, 1f), background.Tint.Target);
        ui.MoveTo(on);
        AssertColor(new Rgba(1.12f, 1.12f, 1.12f, 1f), background.Tint.Target);
        ui.Press(on);
        AssertColor(new Rgba(0.72f, 0.72f, 0.72f, 1f), background.Tint.Target);
        ui.Release(on);
        // The tint target must change at once when the property is set; no frame runs between this
        // line and the check.
        button.Interactable = false;
        AssertColor(new Rgba(0.55f, 0.55f, 0.55f, 0.55f), background.Tint.Target);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_runs_the_buttons_action_once_and_a_button_without_one_does_nothing(bool withAction, int expectedRuns)
    {
        int runs = 0;
        RectTransform box = ui.Box("Box", 100f, 100f, 200f, 80f);
        Button button = ui.Kit.CreateButton(box, "Go", withAction ? () => runs++ : null, 0f, 80f);
        InterfaceKit.SetStretchRect(button.Node.GetComponent<RectTransform>()!);
        // A frame ticks the world before it refreshes the canvas, so one goes by first to have the
        // button laid out when the press arrives.
        ui.Frame();

        Exception? thrown = Record.Exception(() => ui.Click(new Vector2(200f, 140f)));

        Assert.Null(thrown);
        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void A_circle_button_is_a_fixed_round_slate_button()
    {
        Button button = ui.Kit.CreateCircleButton(ui.Root, "?", null, 64f);
        LayoutElement hint = button.Node.GetComponent<LayoutElement>()!;
        Image image = button.Node.GetComponent<Image>()!;

        // The minimum equals the preferred size and the flexible size is zero, so a layout group
        // can neither squeeze nor stretch the button out of its round shape.
        Assert.Equal((64f, 64f, 64f, 64f), (hint.PreferredWidth, hint.PreferredHeight, hint.MinWidth, hint.MinHeight));
        Assert.Equal((0f, 0f), (hint.FlexibleWidth, hint.FlexibleHeight));
        Assert.Same(InterfaceKit.GetCircleSprite(), image.Sprite);
        // The circle sprite has no border to slice, so it is drawn whole.
        Assert.Equal(ImageType.Simple, image.Type);
        AssertColor(InterfaceKit.QuorvelSlate, image.Color);
        Assert.Equal("?", LabelOf(button).Value);
    }

    /// <summary>
    /// A height of 50 is raised to 120 while 300 stays, and 0 columns are treated as one.
    /// </summary>
    [Theory]
    [InlineData(50f, 0, 120f, 1)]
    [InlineData(300f, 0, 300f, 1)]
    [InlineData(300f, 3, 300f, 3)]
    public void A_grid_asks_for_at_least_120_units_and_has_at_least_one_column(float asked, int columns, float preferred, int columnsShown)
    {
        RectTransform box = ui.Box("Box", 0f, 0f, 700f, 500f);
        // The parent has to control its children's sizes, or the grid's layout hint would have no
        // effect.
        box.Node.AddComponent(new VerticalLayoutGroup { ChildControlWidth = true, ChildControlHeight = true });
        RectTransform content = ui.Kit.CreateGridScroll(box, asked, new Vector2(100f, 100f), 10f, columns);
        // Three cells are just enough to tell three columns from one.
        for (int i = 0; i < 3; i++)
        {
            RectTransform.CreateNode(ui.World, "Cell" + i, content.Node);
        }

        ui.Frame();

        LayoutElement grid = box.Node.FindChild("CatalogGrid")!.GetComponent<LayoutElement>()!;
        // Cells of one column share their left edge, so the number of distinct edges is the number
        // of columns.
        int columnsLaidOut = content.Node.Children.Select(c => c.GetComponent<RectTransform>()!.Rect.XMin).Distinct().Count();
        Assert.Equal((preferred, columnsShown), (grid.PreferredHeight, columnsLaidOut));
    }

    [Fact]
    public void Clearing_a_container_takes_every_child_out_of_layout_at_once()
    {
        RectTransform box = ui.Box("Box", 0f, 0f, 300f, 300f);
        box.Node.AddComponent(new VerticalLayoutGroup());
        for (int i = 0; i < 3; i++)
        {
            ui.Kit.CreateButton(box, "Item" + i, null, 0f, 52f);
        }

        ui.Frame();

        InterfaceKit.ClearChildren(box);

        // Checked before another frame runs: the old children must be inactive as soon as the call
        // returns.
        Assert.DoesNotContain(box.Node.Children, c => c.ActiveInHierarchy);
        ui.Kit.CreateButton(box, "Fresh", null, 0f, 52f);
        ui.Frame();
        // The box reaches up to 300, so the new button must touch its top; if the cleared ones
        // still took up room, it would sit lower.
        Assert.Equal(300f, box.Node.Children.Single(c => c.ActiveInHierarchy).GetComponent<RectTransform>()!.Rect.YMax);
    }
}
