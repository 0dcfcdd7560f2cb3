/*
 * Checks that a keyboard shortcut does the same as the on-screen control it stands for, and
 * nothing when that control could not be used. The comparison rests on Effects, which writes the
 * editor's visible state as lines of text. For a shortcut, two editors are started alike, one is
 * worked by its control and the other by the key, and their lines must match; for a blocked key,
 * the lines before and after must match. The remaining tests follow Escape through dialog, armed
 * item, search, drawer and selection, one layer for each press.
 */
using System.Globalization;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using static Tenvo.FurnitureEditor.Tests.Ui.UiChecks;

namespace Tenvo.FurnitureEditor.Tests.Interaction;

public class KeyboardShortcutTests
{
    /// <summary>
    /// The ids that Start puts on the floor. Effects calls any other id "a copy", so a placement
    /// added to Start has to be listed here too.
    /// </summary>
    private static readonly string[] PlacementIds = ["box", "tv"];

    /// <summary>A returning user's editor with a box in the open and a television by a wall of the apartment's floor model.</summary>
    private static (EditorHarness Harness, TenvoFurnitureEditorController Controller) Start()
    {
        EditorHarness harness = EditorHarness.Desktop(TestSessions.WithRenderMargin(
            TestSessions.OneFloor(("box", "zk-box", 3f, 3f, 0f), ("tv", "zk-tv", 7f, 6.5f, 0f)), 0.5f));
        // The floor model is loaded into floor "g" of the running editor, so the start has to come
        // first. The television needs the model's wall for the W shortcut to have something to act
        // on.
        TenvoFurnitureEditorController controller = harness.Start();
        harness.LoadFloorModel("g", FloorFixtures.Apartment());
        return (harness, controller);
    }

    /// <summary>Everything a control or key may change, in words: messages, undo steps, the furniture, dialogs, camera, modes and the result.</summary>
    private static List<string> Effects(EditorHarness harness, TenvoFurnitureEditorController controller)
    {
        // Keeps the known ids and the empty one, and turns the rest into "a copy". The ids of
        // duplicates need not agree between two editors, and would otherwise make equal outcomes
        // look different.
        string Name(string id) => id.Length == 0 || PlacementIds.Contains(id) ? id : "a copy";
        InventoryDrawerView drawer = controller.InventoryDrawer!;
        // Numbers are written in the invariant culture so the text does not depend on the machine.
        // Placements are sorted after renaming, so neither a duplicate's id nor the order of the
        // collection can affect the comparison. State that is not listed here goes unnoticed by
        // the tests that compare Effects, so a new effect of a shortcut needs a line of its own.
        return
        [
            .. harness.Statuses.Select(s => string.Create(CultureInfo.InvariantCulture, $"status {s.Severity} '{s.Message}' {s.Seconds}")),
            "undo: " + string.Join(", ", controller.UndoEntries.Select(e => e.Description)),
            "redo: " + string.Join(", ", controller.RedoEntries.Select(e => e.Description)),
            "selected: " + Name(controller.SelectedPlacementId),
            .. controller.Placements.Values
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{Name(p.Placement.placementId)} at {p.TargetLocal} turned {p.TargetYaw:0.###}"))
                .Order(StringComparer.Ordinal),
            "unsaved: " + controller.HasUnsavedChanges,
            "dialog: " + (controller.ConfirmDialog!.Asked?.Title ?? "closed"),
            $"guide open: {controller.GestureGuide!.IsOpen}, seen: {harness.Settings.GetInt(GestureGuideView.GestureHintSeenPrefKey, 0)}",
            "camera: " + controller.CameraRig,
            "buttons: " + controller.Controls.TopViewButtonText!.Value + " " + controller.Controls.GridSnapButtonText!.Value,
            $"drawer collapsed: {drawer.Collapsed}, searching: {drawer.Search.IsFocused}, armed: '{controller.SelectedCatalogItemId}'",
            "results: " + string.Join(", ", harness.LoggedResults().Select(r => r.GetProperty("status").GetString())),
        ];
    }

    /// <summary>A shortcut and the control on screen it stands for, from the same starting state.</summary>
    public sealed record Shortcut(
        string Name,
        Action<EditorHarness, TenvoFurnitureEditorController> Setup,
        Key Key,
        bool Control,
        bool Shift,
        Action<EditorHarness, TenvoFurnitureEditorController> UseControl,
        int HoldFrames = 1)
    {
        /// <summary>
        /// Gives the test runner a short case name; the text a record builds for itself would list
        /// the delegates and flags as well.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Leaves the delete dialog open with the box still on the floor. The request works on the
    /// current selection, so the box has to be selected first. The harness parameter lets the
    /// method serve as a Shortcut's Setup.
    /// </summary>
    private static void AskToDeleteTheBox(EditorHarness harness, TenvoFurnitureEditorController controller)
    {
        controller.SelectPlacement("box");
        controller.RequestDeleteSelected();
    }

    /// <summary>
    /// Leaves one step to redo and the floor as it was at the start, which the redo shortcuts need
    /// in order to have any effect.
    /// </summary>
    private static void CopyAndUndo(EditorHarness harness, TenvoFurnitureEditorController controller)
    {
        controller.SelectPlacement("box");
        controller.DuplicateSelected();
        controller.PerformUndo();
    }

    /// <summary>
    /// The copy is an unsaved change, so closing asks first and the Discard changes? dialog stays
    /// open for the key under test.
    /// </summary>
    private static void AskToDiscardACopy(EditorHarness harness, TenvoFurnitureEditorController controller)
    {
        controller.SelectPlacement("box");
        controller.DuplicateSelected();
        controller.CancelAndClose();
    }

    /// <summary>
    /// Sets the seen mark back to 0 before opening the guide. Effects reports that mark, so
    /// dismissing the guide by key must record it just as its button does.
    /// </summary>
    private static void OpenTheGuideOnAFirstRun(EditorHarness harness, TenvoFurnitureEditorController controller)
    {
        harness.Settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 0);
        controller.ReopenGestureHint();
    }

    /// <summary>
    /// Each setup has to leave the control something to do, since the test also demands a visible
    /// change: Home first turns the camera, and both redo shortcuts first undo a copy. "R held"
    /// keeps key and button down for 45 frames alike, so that any repeated turning comes out the
    /// same. The flags after the key are Ctrl and then Shift.
    /// </summary>
    public static TheoryData<Shortcut> Shortcuts => new()
    {
        new("Ctrl+Z", (h, c) => { c.SelectPlacement("box"); c.DuplicateSelected(); }, Key.Z, true, false, (h, c) => ClickOn(h, c.FloatingControls!.Undo.Node)),
        new("Ctrl+Shift+Z", CopyAndUndo, Key.Z, true, true, (h, c) => ClickOn(h, c.FloatingControls!.Redo!.Node)),
        new("Ctrl+Y", CopyAndUndo, Key.Y, true, false, (h, c) => ClickOn(h, c.FloatingControls!.Redo!.Node)),
        new("Delete", (h, c) => c.SelectPlacement("box"), Key.Delete, false, false, (h, c) => ClickOn(h, c.SelectionPill!.Delete.Node)),
        new("Backspace", (h, c) => c.SelectPlacement("box"), Key.Backspace, false, false, (h, c) => ClickOn(h, c.SelectionPill!.Delete.Node)),
        new("R", (h, c) => c.SelectPlacement("box"), Key.R, false, false, (h, c) => ClickOn(h, c.SelectionPill!.TurnRight.Node)),
        new("Shift+R", (h, c) => c.SelectPlacement("box"), Key.R, false, true, (h, c) => ClickOn(h, c.SelectionPill!.TurnLeft.Node)),
        new("R held", (h, c) => c.SelectPlacement("box"), Key.R, false, false, (h, c) => HoldOn(h, c.SelectionPill!.TurnRight.Node, 45), HoldFrames: 45),
        new("Ctrl+D", (h, c) => c.SelectPlacement("box"), Key.D, true, false, (h, c) => ClickOn(h, c.SelectionPill!.Copy.Node)),
        new("W", (h, c) => c.SelectPlacement("tv"), Key.W, false, false, (h, c) => ClickOn(h, c.SelectionPill!.Wall.Node)),
        new("G", (h, c) => { }, Key.G, false, false, (h, c) => ClickOn(h, c.FloatingControls!.GridSnap.Node)),
        new("T", (h, c) => { }, Key.T, false, false, (h, c) => ClickOn(h, c.FloatingControls!.TopView.Node)),
        new("Home", (h, c) => c.OrbitCamera(new(120f, 40f)), Key.Home, false, false, (h, c) => ClickOn(h, c.FloatingControls!.ResetCamera.Node)),
        new("Ctrl+S", (h, c) => { c.SelectPlacement("box"); c.DuplicateSelected(); }, Key.S, true, false, (h, c) => ClickOn(h, c.TopBar!.Save.Node)),
        new("Enter", AskToDeleteTheBox, Key.Enter, false, false, (h, c) => ClickOn(h, c.ConfirmDialog!.YesButton.Node)),
        new("Enter in Discard changes?", AskToDiscardACopy, Key.Enter, false, false, (h, c) => ClickOn(h, c.ConfirmDialog!.SaveButton.Node)),
        new("Escape in Discard changes?", AskToDiscardACopy, Key.Escape, false, false, (h, c) => ClickOn(h, c.ConfirmDialog!.CancelButton.Node)),
        new("Escape in the dialog", AskToDeleteTheBox, Key.Escape, false, false, (h, c) => ClickOn(h, c.ConfirmDialog!.CancelButton.Node)),
        new("Escape on the guide", OpenTheGuideOnAFirstRun, Key.Escape, false, false, (h, c) => ClickOn(h, c.GestureGuide!.GotIt.Node)),
        new("Enter on the guide", OpenTheGuideOnAFirstRun, Key.Enter, false, false, (h, c) => ClickOn(h, c.GestureGuide!.GotIt.Node)),
        new("Escape while armed", (h, c) => h.Arm("zk-sofa"), Key.Escape, false, false, (h, c) => ClickOn(h, c.InventoryDrawer!.Clear.Node)),
        new("Ctrl+F", (h, c) => { }, Key.F, true, false, (h, c) =>
        {
            // Two clicks stand for one key here: the first opens the drawer and the second puts
            // the caret in its search field, while Ctrl+F does both.
            ClickOn(h, c.InventoryDrawer!.Toggle.Node);
            ClickOn(h, c.InventoryDrawer.Search.Node);
        }),
    };

    /// <summary>
    /// Runs the setup in both editors, then uses the control in one and the key in the other, so
    /// neither action can disturb the other's result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_says_and_records_what_its_control_does(Shortcut shortcut)
    {
        var (byControl, controlEditor) = Start();
        var (byKey, keyEditor) = Start();
        using (byControl)
        using (byKey)
        {
            shortcut.Setup(byControl, controlEditor);
            shortcut.Setup(byKey, keyEditor);
            // Taken after the setup, so the changes the setup itself makes do not count as an
            // effect of the shortcut.
            List<string> before = Effects(byKey, keyEditor);

            shortcut.UseControl(byControl, controlEditor);
            byKey.PressKey(shortcut.Key, shortcut.Control, shortcut.Shift, shortcut.HoldFrames);
            // Both editors get the same 40 further frames, so that movement started by the action,
            // such as a camera glide, has time to play out before the states are compared.
            byControl.RunFrames(40);
            byKey.RunFrames(40);

            List<string> expected = Effects(byControl, controlEditor);
            // Without this check a case would also pass if neither the control nor the key did
            // anything.
            Assert.NotEqual(before, expected);
            Assert.Equal(expected, Effects(byKey, keyEditor));
        }
    }

    /// <summary>
    /// The rows cover keys with a missing or extra modifier, controls with nothing to act on, and
    /// controls covered by a dialog. Ctrl+Shift+Y, for example, must not redo even though a step is
    /// waiting, because only Ctrl+Y and Ctrl+Shift+Z do.
    /// </summary>
    [Theory]
    [InlineData("nothing to undo", "", Key.Z, true, false)]
    [InlineData("Z without Ctrl", "copy", Key.Z, false, false)]
    [InlineData("Ctrl+Shift+Z with nothing to redo", "copy", Key.Z, true, true)]
    [InlineData("Ctrl+Y with nothing to redo", "copy", Key.Y, true, false)]
    [InlineData("Y without Ctrl", "undone", Key.Y, false, false)]
    [InlineData("Ctrl+Shift+Y", "undone", Key.Y, true, true)]
    [InlineData("Ctrl+Y behind the dialog", "undone dialog", Key.Y, true, false)]
    [InlineData("Ctrl+G", "", Key.G, true, false)]
    [InlineData("W on an item that cannot hang", "box", Key.W, false, false)]
    [InlineData("Delete with nothing selected", "", Key.Delete, false, false)]
    [InlineData("R with nothing selected", "", Key.R, false, false)]
    [InlineData("G behind the dialog", "dialog", Key.G, false, false)]
    [InlineData("Ctrl+Z behind the dialog", "dialog", Key.Z, true, false)]
    [InlineData("Enter without a dialog", "box", Key.Enter, false, false)]
    public void A_key_whose_control_is_hidden_disabled_or_covered_does_nothing(string what, string setup, Key key, bool control, bool shift)
    {
        var (harness, controller) = Start();
        using (harness)
        {
            // The empty setup matches no case and leaves the editor as Start made it. A misspelt
            // name would do the same without failing, so new rows have to use one of the names
            // below.
            switch (setup)
            {
                case "copy":
                    controller.SelectPlacement("box");
                    controller.DuplicateSelected();
                    break;
                case "box":
                    controller.SelectPlacement("box");
                    break;
                // Makes a copy before asking, so there is a step to undo: Ctrl+Z then does nothing
                // because of the dialog, not because the history is empty.
                case "dialog":
                    controller.SelectPlacement("box");
                    controller.DuplicateSelected();
                    AskToDeleteTheBox(harness, controller);
                    break;
                case "undone":
                    CopyAndUndo(harness, controller);
                    break;
                // The undone copy leaves a step to redo behind the dialog, for the same reason, so
                // Ctrl+Y is held back by the dialog alone.
                case "undone dialog":
                    CopyAndUndo(harness, controller);
                    AskToDeleteTheBox(harness, controller);
                    break;
            }

            List<string> before = Effects(harness, controller);
            harness.PressKey(key, control, shift);
            harness.RunFrames(40);

            // Compares through Assert.True because it takes a message, so a failure names the case
            // in words.
            Assert.True(before.SequenceEqual(Effects(harness, controller)), what);
        }
    }

    /// <summary>
    /// Sets up all three layers at once and expects each Escape to remove just the topmost. The
    /// fourth press finds nothing left and must change nothing.
    /// </summary>
    [Fact]
    public void Escape_closes_the_dialog_then_drops_the_armed_item_then_clears_the_selection()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            harness.Arm("zk-sofa");
            AskToDeleteTheBox(harness, controller);
            (bool Dialog, string Armed, string Selected) State() =>
                (controller.ConfirmDialog!.IsOpen, controller.SelectedCatalogItemId, controller.SelectedPlacementId);
            Assert.Equal((true, "zk-sofa", "box"), State());

            (bool, string, string)[] afterEach = [(false, "zk-sofa", "box"), (false, "", "box"), (false, "", ""), (false, "", "")];
            foreach ((bool, string, string) expected in afterEach)
            {
                harness.PressKey(Key.Escape);
                Assert.Equal(expected, State());
            }

            Assert.Equal(2, controller.Placements.Count);
            // The last message is still the one from dropping the armed item, so clearing the
            // selection and the idle Escape after it announced nothing.
            Assert.Equal((StatusSeverity.Info, "Placement cancelled.", 1.6f), harness.Statuses.Last());
        }
    }

    /// <summary>
    /// Duplicates the box first, so Ctrl+Z, Delete, R, Ctrl+D and Ctrl+S would each have something
    /// to do if the focused field let them through.
    /// </summary>
    [Fact]
    public void While_the_search_field_has_the_keyboard_only_Escape_and_Enter_act_and_its_editing_keys_edit()
    {
        var (harness, controller) = Start();
        using (harness)
        {
            controller.SelectPlacement("box");
            controller.DuplicateSelected();
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            harness.PressKey(Key.F, control: true);
            Assert.True(drawer.Search.IsFocused);

            // The view glides after the opened drawer: that is the drawer's doing, not the keys'.
            harness.RunUntil(() => !controller.CameraGliding);
            harness.Input.Next(i => i.TextInput = "sofas");
            harness.RunFrames(1);
            List<string> typing = Effects(harness, controller);

            (Key Key, bool Control, bool Shift)[] ignored =
                [(Key.Z, true, false), (Key.Delete, false, false), (Key.R, false, false), (Key.D, true, false), (Key.G, false, false),
                 (Key.T, false, false), (Key.Home, false, false), (Key.S, true, false), (Key.W, false, false)];
            // The order matters for the text check below: Delete comes while the caret is still at
            // the end of "sofas", and Home moves it to the start later.
            foreach ((Key key, bool control, bool shift) in ignored)
            {
                harness.PressKey(key, control, shift);
            }

            harness.RunFrames(40);
            // Effects includes the field's focus but not its text, so the text is checked
            // separately below.
            Assert.Equal(typing, Effects(harness, controller));
            Assert.True(drawer.Search.IsFocused);

            // Delete had nothing after the caret to remove; Home then took the caret to the start.
            harness.PressKey(Key.Delete);
            Assert.Equal("ofas", drawer.Search.Value);
            Assert.False(controller.ConfirmDialog!.IsOpen);

            // A dialog opened meanwhile (by a script) still answers Enter; the field lets the keyboard go.
            controller.RequestDeleteSelected();
            harness.PressKey(Key.Enter);
            // Box, television and copy made three placements; Enter confirmed the deletion of one,
            // which leaves 2.
            Assert.Equal((false, 2, false), (controller.ConfirmDialog.IsOpen, controller.Placements.Count, drawer.Search.IsFocused));

            // Escape in the field takes its text first; the selection stays for a later Escape.
            harness.PressKey(Key.F, control: true);
            controller.SelectPlacement("box");
            harness.PressKey(Key.Escape);
            Assert.Equal((false, "", "box"), (drawer.Search.IsFocused, drawer.SearchQuery, controller.SelectedPlacementId));
        }
    }

    /// <summary>
    /// The name picks the setup in the test's switch, so the two have to match. The array holds one
    /// expected state for each Escape, so its length is the number of presses. With "sofa" typed,
    /// the first press empties the field, the second closes the drawer and the third clears the
    /// selection; with nothing typed, the first step drops out and the drawer closes at once.
    /// </summary>
    public static TheoryData<string, string[]> SearchEscapes => new()
    {
        // Each line: the drawer's search text, whether it is closed, the armed item and the selection after one more Escape.
        { "Ctrl+F, typed", ["'' open armed:'' selected:box", "'' closed armed:'' selected:box", "'' closed armed:'' selected:"] },
        { "Ctrl+F, nothing typed", ["'' closed armed:'' selected:box", "'' closed armed:'' selected:"] },
        { "Browse, a click in the field, typed", ["'' open armed:'' selected:box", "'' closed armed:'' selected:box", "'' closed armed:'' selected:"] },
        { "Ctrl+F, typed, a tile armed", ["'box' open armed:'' selected:box", "'' open armed:'' selected:box", "'' closed armed:'' selected:box"] },
        // Opened by Browse and never searched, the drawer is left open.
        { "Browse", ["'' open armed:'' selected:", "'' open armed:'' selected:"] },
    };

    /// <summary>
    /// Selects the box before searching, so it shows at which press Escape finally reaches the
    /// selection. With a tile armed, that item is dropped first and the search text survives the
    /// press.
    /// </summary>
    [Theory]
    [MemberData(nameof(SearchEscapes))]
    public void Escape_backs_out_of_a_search_first_its_text_then_the_drawer(string how, string[] afterEach)
    {
        var (harness, controller) = Start();
        using (harness)
        {
            controller.SelectPlacement("box");
            InventoryDrawerView drawer = controller.InventoryDrawer!;
            void Type(string text)
            {
                harness.Input.Next(i => i.TextInput = text);
                harness.RunFrames(1);
            }

            switch (how)
            {
                case "Ctrl+F, typed":
                    harness.PressKey(Key.F, control: true);
                    Type("sofa");
                    break;
                case "Ctrl+F, nothing typed":
                    harness.PressKey(Key.F, control: true);
                    break;
                case "Browse, a click in the field, typed":
                    ClickOn(harness, drawer.Toggle.Node);
                    ClickOn(harness, drawer.Search.Node);
                    Type("sofa");
                    break;
                case "Ctrl+F, typed, a tile armed":
                    harness.PressKey(Key.F, control: true);
                    Type("box");
                    // Single throws unless the search for "box" leaves exactly one tile showing,
                    // so a second matching item in the catalog would break this setup.
                    ClickOn(harness, drawer.GridContent.Node.Children.Single(c => c.ActiveSelf));
                    Assert.Equal("zk-box", controller.SelectedCatalogItemId);
                    break;
                case "Browse":
                    ClickOn(harness, drawer.Toggle.Node);
                    break;
            }

            foreach (string expected in afterEach)
            {
                harness.PressKey(Key.Escape);
                string state = $"'{drawer.SearchQuery}' {(drawer.Collapsed ? "closed" : "open")} armed:'{controller.SelectedCatalogItemId}' selected:{controller.SelectedPlacementId}";
                Assert.Equal(expected, state);
                // The text shown in the field and the query the drawer filters by have to stay
                // equal; clearing just one would leave the list filtered by words no longer on
                // screen, or the reverse.
                Assert.Equal(drawer.SearchQuery, drawer.Search.Value);
            }
        }
    }
}
