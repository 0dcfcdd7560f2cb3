/*
 * Checks that a hold button reports the start of a press once and always reports its end, whether
 * the pointer is let go on it, slides off it or the button is hidden. The button's two callbacks
 * write "press" and "release" to a shared list, and the tests drive the pointer frame by frame and
 * compare that list.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Ui;
using static Tenvo.FurnitureEditor.TenvoFurnitureEditorController;

namespace Tenvo.FurnitureEditor.Tests.Ui;

public class HoldButtonTests
{
    /// <summary>
    /// The box covers x 100 to 300 and y 100 to 180, so this point is its centre and Off lies well
    /// outside.
    /// </summary>
    private static readonly Vector2 On = new(200f, 140f);
    private static readonly Vector2 Off = new(600f, 500f);

    private readonly KitWorld ui = new();
    private readonly List<string> calls = [];

    private Button HoldButton()
    {
        RectTransform box = ui.Box("Box", 100f, 100f, 200f, 80f);
        Button button = ui.Kit.CreateStyledHoldButton(box, "↻", () => calls.Add("press"), () => calls.Add("release"), ButtonStyle.Secondary, 0f, 80f);
        InterfaceKit.SetStretchRect(button.Node.GetComponent<RectTransform>()!);
        // Moving also runs a frame, which lays the button out and leaves the pointer outside
        // before the test begins.
        ui.MoveTo(Off);
        return button;
    }

    [Fact]
    public void Holding_presses_once_and_letting_go_on_the_button_releases()
    {
        HoldButton();

        ui.Press(On);
        Assert.Equal(["press"], calls);
        // A further frame with the button still held must not repeat the press.
        ui.Frame();
        Assert.Equal(["press"], calls);
        ui.Release(On);
        Assert.Equal(["press", "release"], calls);
    }

    [Fact]
    public void Sliding_off_the_button_releases_and_letting_go_later_releases_again_harmlessly()
    {
        HoldButton();

        ui.Press(On);
        ui.MoveTo(Off);
        Assert.Equal(["press", "release"], calls);

        // The slide has already ended the press, so this release adds a second "release"; the
        // callback must therefore bear being called twice.
        Exception? thrown = Record.Exception(() => ui.Release(Off));
        Assert.Null(thrown);
        Assert.Equal(["press", "release", "release"], calls);
    }

    [Fact]
    public void Hiding_the_button_while_it_is_held_releases()
    {
        Button button = HoldButton();

        ui.Press(On);
        button.Node.SetActive(false);
        ui.Frame();

        // The press may end more than once (the pointer also left it); it must end at least once.
        Assert.Equal("press", calls[0]);
        // Needed because Assert.All passes on an empty list, which would hide a press that never
        // ended.
        Assert.NotEmpty(calls.Skip(1));
        Assert.All(calls.Skip(1), call => Assert.Equal("release", call));
    }
}
