/*
 * Checks that the gesture guide and the placing messages name the pointer the user has. One test
 * starts the editor on three kinds of screen, reads the guide, arms a piece of furniture and
 * presses beside the floor, comparing the texts at each step with the tables here. The other test
 * reads only the tables, to make sure that the expected mouse wording is itself free of touch
 * words.
 */
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Tests.Ui;

/// <summary>What the editor says about the pointer: a touch screen's words on the phone and on a touch screen, a mouse's on a desktop.</summary>
public class PointerWordsTests
{
    /// <summary>Every text that speaks of the pointer, as a touch screen has always read it and as a mouse now reads it.</summary>
    private static readonly (string Touch, string Mouse)[] GuideTips =
    [
        ("•  One finger: orbit (pan in top view)", "•  Left-drag: orbit (pan in top view)"),
        ("•  Two fingers: pan  ·  Pinch: zoom", "•  Middle-drag: pan  ·  Wheel: zoom"),
        ("•  Drag furniture to move it anywhere", "•  Drag furniture to move it anywhere"),
        ("•  Near a wall it snaps flush", "•  Near a wall it snaps flush"),
        ("•  Pick furniture, then tap the floor", "•  Pick furniture, then click the floor"),
        ("•  Tap ↺ ↻ to turn 45°, hold to spin", "•  Click ↺ ↻ to turn 45°, hold to spin"),
        ("•  Undo reverses your last change", "•  Undo reverses your last change"),
    ];

    /// <summary>
    /// Status shown once furniture is armed; it includes the name of the piece, here that of
    /// "zk-box".
    /// </summary>
    private static readonly (string Touch, string Mouse) Armed = ("Tap the floor to place Box.", "Click the floor to place Box.");

    /// <summary>
    /// Status shown when an armed press lands outside the floor.
    /// </summary>
    private static readonly (string Touch, string Mouse) Missed = ("Tap inside the active floor to place furniture.", "Click inside the active floor to place furniture.");

    /// <summary>
    /// The flag says whether mouse wording is expected. The desktop appears twice because a touch
    /// screen alone switches its wording.
    /// </summary>
    public static TheoryData<string, bool> Screens => new()
    {
        { "phone", false },
        { "desktop with a mouse", true },
        { "desktop with a touch screen", false },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_guide_and_the_placing_messages_speak_of_the_mouse_only_on_a_desktop_without_a_touch_screen(string screen, bool mouse)
    {
        EditorHarness harness = screen == "phone"
            ? EditorHarness.Phone(new FakePhoneHost { LaunchPayload = TestSessions.OneFloor() })
            : EditorHarness.Desktop(TestSessions.OneFloor());
        // Set before the start, so the wording is right from the first screen on. The phone gets
        // false here and must still speak of touch.
        harness.Input.TouchSupported = screen == "desktop with a touch screen";
        using (harness)
        {
            TenvoFurnitureEditorController controller = harness.Start();
            controller.ReopenGestureHint();
            // Skip(1) passes over the title, which is the first text on the card and is the same
            // for both pointers.
            string[] lines = controller.GestureGuide!.Panel.Node.Children.Select(c => c.GetComponent<Text>()).OfType<Text>().Skip(1).Select(t => t.Value).ToArray();
            Assert.Equal(GuideTips.Select(tip => mouse ? tip.Mouse : tip.Touch), lines);
            // The guide has to be closed first, because while it is open presses do not reach the
            // scene and the miss would never be reported.
            controller.HideGestureHint();

            harness.Arm("zk-box");
            Assert.Equal(mouse ? Armed.Mouse : Armed.Touch, harness.Statuses.Last().Message);

            // A press beside the floor, by the screen's own pointer.
            var beside = new ScreenPoint(640f, 790f);
            // A mouse click on a touch screen would test the wrong input path, so the touch cases
            // send a finger down and up.
            if (mouse)
            {
                harness.Click(beside);
            }
            else
            {
                harness.Touch(0, beside, TouchPhase.Began);
                harness.Touch(0, beside, TouchPhase.Ended);
            }

            // The miss must place nothing as well as show the message.
            Assert.Empty(controller.Placements);
            Assert.Equal(mouse ? Missed.Mouse : Missed.Touch, harness.Statuses.Last().Message);
        }
    }

    [Fact]
    public void No_mouse_text_speaks_of_fingers_taps_or_pinches()
    {
        string[] mouseTexts = [.. GuideTips.Select(t => t.Mouse), Armed.Mouse, Missed.Mouse];
        // Case is ignored, and the word boundary stands only before "tap", so "Tap" and "taps" are
        // caught but not a word that merely contains those letters.
        Assert.All(mouseTexts, text => Assert.DoesNotMatch("(?i)finger|\\btap|pinch", text));
    }
}
