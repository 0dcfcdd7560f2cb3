/*
 * Checks that labels, colours, enabled flags and visibility follow the editor's state as floors
 * change and items are selected, edited, turned and hung. Most tests call Start, which builds a
 * set of controls, stores them in the controller's Controls and reopens the active floor so that
 * they take on the present state. After that a test changes the editor through the controller or
 * an interface command and reads the same control objects again. The selection-line test instead
 * reads the editor's own pill, because it needs a harness that loads a model slowly.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>The controls that follow the editor's state, handed to it the way the screen's builders will.</summary>
public class ScreenControlsTests
{
    /// <summary>
    /// The caller receives a running editor and disposes the harness. The controls hang under the
    /// canvas root, except the selection label and wall switch, which are children of the action
    /// panel and so are hidden with it.
    /// </summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller, ScreenControls Controls) Start(string session)
    {
        EditorHarness harness = EditorHarness.Desktop(session);
        TenvoFurnitureEditorController controller = harness.Start();
        var kit = new KitContext(harness.World, harness.Services.Fonts, harness.Clock);
        RectTransform parent = controller.InterfaceCanvas!.Root;
        ScreenControls controls = controller.Controls;

        // These fields must be filled before SetActiveFloor below, since that call writes the
        // state into them; a control assigned later would keep the caption and style it was
        // created with.
        controls.CountChipText = kit.CreateLabel(parent, "", 20, FontStyle.Normal, 0f);
        controls.TopViewButton = kit.CreateStyledButton(parent, "3D", null, ButtonStyle.Secondary, 0f, 72f);
        controls.TopViewButtonText = LabelOf(controls.TopViewButton);
        controls.GridSnapButton = kit.CreateStyledButton(parent, "Snap", null, ButtonStyle.ToggleActive, 0f, 72f);
        controls.GridSnapButtonText = LabelOf(controls.GridSnapButton);
        controls.UndoButton = kit.CreateStyledButton(parent, "Undo", null, ButtonStyle.Secondary, 0f, 72f);
        controls.UndoButtonImage = controls.UndoButton.Node.GetComponent<Image>();
        RectTransform actions = kit.CreatePanel("SelectionActions", parent, InterfaceKit.QuorvelNavy, raycastTarget: true, cornerRadius: 24);
        controls.SelectionActionPanel = actions.Node;
        controls.SelectionText = kit.CreateLabel(actions, "", 22, FontStyle.Normal, 0f);
        controls.WallMountButton = kit.CreateStyledButton(actions, "Wall", null, ButtonStyle.Secondary, 0f, 72f);
        controls.WallMountButtonText = LabelOf(controls.WallMountButton);

        // Reopening the floor refreshes every control from the state.
        controller.SetActiveFloor(controller.Session!.layout!.lastActiveFloorId);
        return (harness, controller, controls);
    }

    private static Text LabelOf(Button button) => button.Node.FindChild("Label")!.GetComponent<Text>()!;

    /// <summary>
    /// The expected text colour is derived from the background, so a control that changes its fill
    /// and leaves the old text colour fails.
    /// </summary>
    private static void AssertStyle(ButtonStyle style, Button button)
    {
        Rgba background = InterfaceKit.BaseColorFor(style);
        AssertColor(background, button.Node.GetComponent<Image>()!.Color);
        AssertColor(InterfaceKit.ForegroundFor(background), LabelOf(button).Color);
    }

    private static bool Run(TenvoFurnitureEditorController controller, string command) =>
        controller.RunInterfaceCommand(new InputCommand(command, new Dictionary<string, string>()));

    [Theory]
    [InlineData("g", "2 placed")]
    [InlineData("up", "1 placed")]
    [InlineData("empty", "0 placed")]
    public void The_count_chip_counts_the_items_of_the_floor_being_edited(string floorId, string chip)
    {
        // The session holds three items, a and b on "g" and c on "up", so a chip that counted the
        // whole session would read 3 in each row.
        var (harness, controller, controls) = Start(TestSessions.Build(["g", "up", "empty"],
            ("a", "zk-box", "g", 2, 2, 0), ("b", "zk-sofa", "g", 6, 4, 0), ("c", "zk-box", "up", 5, 5, 0)));
        using (harness)
        {
            controller.SetActiveFloor(floorId);

            Assert.Equal(chip, controls.CountChipText!.Value);
        }
    }

    [Fact]
    public void The_count_chip_says_when_there_are_unsaved_changes()
    {
        var (harness, controller, controls) = Start(TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f)));
        using (harness)
        {
            Assert.Equal("1 placed", controls.CountChipText!.Value);

            controller.SelectPlacement("box");
            controller.DeleteSelected();
            // The mark follows the difference from the saved state, not the fact that an edit took
            // place: undoing the deletion removes "unsaved", and redoing it brings the mark back.
            Assert.Equal("0 placed • unsaved", controls.CountChipText.Value);
            controller.PerformUndo();
            Assert.Equal("1 placed", controls.CountChipText.Value);
            controller.PerformRedo();
            Assert.Equal("0 placed • unsaved", controls.CountChipText.Value);
        }
    }

    [Theory]
    [InlineData("toggleTopView", ButtonStyle.Secondary, "3D", ButtonStyle.ToggleActive, "2D")]
    [InlineData("toggleGridSnap", ButtonStyle.ToggleActive, "Snap", ButtonStyle.ToggleInactive, "Free")]
    public void The_view_and_snap_buttons_light_up_and_relabel_with_their_mode(
        string command, ButtonStyle startStyle, string startLabel, ButtonStyle toggledStyle, string toggledLabel)
    {
        var (harness, controller, controls) = Start(TestSessions.OneFloor());
        using (harness)
        {
            // Any command other than toggleTopView picks the snap button, so a new data row for
            // another button needs this choice extended.
            Button button = command == "toggleTopView" ? controls.TopViewButton! : controls.GridSnapButton!;
            (ButtonStyle Style, string Label)[] expected = [(startStyle, startLabel), (toggledStyle, toggledLabel), (startStyle, startLabel)];

            // Step 0 checks the start state without running the command. Steps 1 and 2 run it once
            // each, so the second toggle must restore both style and label.
            for (int step = 0; step < expected.Length; step++)
            {
                if (step > 0)
                {
                    Assert.True(Run(controller, command));
                }

                AssertStyle(expected[step].Style, button);
                Assert.Equal(expected[step].Label, LabelOf(button).Value);
            }
        }
    }

    [Fact]
    public void The_undo_button_can_be_used_exactly_while_there_is_something_to_undo()
    {
        var (harness, controller, controls) = Start(TestSessions.Build(["g", "up"], ("box", "zk-box", "g", 3, 3, 0)));
        using (harness)
        {
            Image image = controls.UndoButtonImage!;
            // Checks the flag and the image's alpha together, since either could be updated
            // without the other.
            void AssertUsable(bool usable)
            {
                Assert.Equal(usable, controls.UndoButton!.Interactable);
                AssertColor(InterfaceKit.QuorvelSlate.WithAlpha(usable ? 0.92f : 0.45f), image.Color);
            }

            AssertUsable(false);
            controller.SelectPlacement("box");
            controller.DuplicateSelected();
            AssertUsable(true);
            controller.PerformUndo();
            AssertUsable(false);

            // The duplicate can be undone on "g", yet opening "up" must disable the button: an
            // edit made on one floor is not offered for undo on another.
            controller.DuplicateSelected();
            controller.SetActiveFloor("up");
            AssertUsable(false);
        }
    }

    [Fact]
    public void The_selection_line_gives_the_catalog_size_until_the_model_measures_the_item_and_keeps_its_own_axes_when_turned()
    {
        using EditorHarness harness = EditorHarness.WithModelMemory(TestSessions.OneFloor(), new MemoryBudget(1L << 30),
            files => new SlowModelReader(files, 1, TimeSpan.FromMilliseconds(300)));
        // The corners give 0.55 + 0.55 = 1.10 in X, 0.42 in Y and 0.60 in Z. The line lists width,
        // depth and height, so the measured model reads 1.10 × 0.60 × 0.42.
        string path = harness.WriteFile("table.glb", TestModels.Box(new Vector3(-0.55f, 0f, -0.3f), new Vector3(0.55f, 0.42f, 0.3f)));
        // The model file gets its path from the harness, so the session that names it can be
        // written only now, and it must be in place before Start.
        harness.WriteSession(TestSessions.WithItemModel(TestSessions.OneFloor(("t", "zk-coffee-table", 3f, 3f, 0f)), "zk-coffee-table", path));
        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance table = controller.Placements["t"];
        Text line = controller.SelectionPill!.Label;

        controller.SelectPlacement("t");
        // A placeholder shows that the model is still being read, which makes the next line a
        // check of the catalog's size. The slowed reader keeps this state long enough to be seen.
        Assert.NotNull(table.PlaceholderVisual);
        Assert.Equal("Coffee table · 1.00 × 0.60 × 0.45 m", line.Value);

        // Nothing is selected again here: the line has to change by itself when the model replaces
        // the placeholder.
        Assert.True(harness.RunUntil(() => table.PlaceholderVisual is null));
        Assert.Equal("Coffee table · 1.10 × 0.60 × 0.42 m", line.Value);

        controller.BeginRotateHold(1);
        controller.EndRotateHold();
        harness.RunFrames(30);
        // Proves that the item did turn; without this, the last check could pass on an item still
        // in its first position.
        Assert.NotEqual(0f, table.TargetYaw);
        // Clearing and selecting again makes the line be built for the turned item. Sizes taken
        // along the room's axes would differ from the item's own 1.10 by 0.60.
        controller.SelectPlacement("");
        controller.SelectPlacement("t");
        Assert.Equal("Coffee table · 1.10 × 0.60 × 0.42 m", line.Value);
    }

    [Theory]
    [InlineData("zk-box", "Box · 1.00 × 1.00 × 1.00 m", false)]
    [InlineData("zk-flat", "zk-flat · 0.00 × 0.00 × 0.00 m", false)]
    [InlineData("zk-tv", "Television · 1.20 × 0.20 × 0.70 m", true)]
    public void The_selection_pill_names_the_item_and_offers_the_wall_switch_only_to_items_that_may_hang(string furnitureId, string line, bool wallSwitch)
    {
        var (harness, controller, controls) = Start(TestSessions.OneFloor(("item", furnitureId, 3f, 3f, 0f), ("tv", "zk-tv", 6f, 3f, 0f)));
        using (harness)
        {
            Assert.False(controls.SelectionActionPanel!.ActiveSelf);

            // The television turns the wall switch on first, so the box and the flat item must
            // actively hide it; starting from a hidden switch would prove less.
            controller.SelectPlacement("tv");
            controller.SelectPlacement("item");
            Assert.True(controls.SelectionActionPanel.ActiveSelf);
            Assert.Equal(line, controls.SelectionText!.Value);
            Assert.Equal(wallSwitch, controls.WallMountButton!.Node.ActiveSelf);
            Assert.Equal("Wall", controls.WallMountButtonText!.Value);

            controller.SelectPlacement("");
            Assert.False(controls.SelectionActionPanel.ActiveSelf);
            Assert.Equal("", controls.SelectionText.Value);
            // An ID that matches no placement counts as no selection, and the panel stays hidden.
            controller.SelectPlacement("gone");
            Assert.False(controls.SelectionActionPanel.ActiveSelf);
        }
    }

    [Fact]
    public void The_wall_switch_reads_Floor_while_the_item_hangs_and_Wall_once_it_stands()
    {
        var (harness, controller, controls) = Start(TestSessions.WithRenderMargin(TestSessions.OneFloor(("tv", "zk-tv", 7f, 6.5f, 0f)), 0.5f));
        using (harness)
        {
            // The floor model goes in before the switch is used, so the floor's geometry is
            // present when the television is hung.
            harness.LoadFloorModel("g", FloorFixtures.Apartment());
            controller.SelectPlacement("tv");
            // The caption names the mount the switch leads to, not the present one: a standing
            // item reads "Wall" and a hanging one "Floor".
            Assert.Equal("Wall", controls.WallMountButtonText!.Value);

            controller.ToggleSelectedWallMount();
            // Confirms the mount itself, so a caption that changes while the item stays on the
            // floor does not pass.
            Assert.Equal(FurnitureMountKind.Wall, controller.MountOf(controller.Placements["tv"]));
            Assert.Equal("Floor", controls.WallMountButtonText.Value);
            controller.ToggleSelectedWallMount();
            Assert.Equal("Wall", controls.WallMountButtonText.Value);
        }
    }
}
