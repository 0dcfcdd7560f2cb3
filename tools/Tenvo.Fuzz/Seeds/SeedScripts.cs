using System.Globalization;
using System.Text.Json.Nodes;

namespace Tenvo.Fuzz.Seeds;

/// <summary>
/// Valid input scripts made in code, each driving one area of the editor on the small sessions
/// (in the top view of a 10 x 8 m floor, 4.5 m of floor span half the screen's height).
/// </summary>
public static class SeedScripts
{
    public static IReadOnlyList<(string Name, JsonObject Script)> All() =>
    [
        ("place and drag", PlaceAndDrag()),
        ("keys", Keys()),
        ("touch", Touch()),
        ("close and answer", CloseAndAnswer()),
        ("floors and walls", FloorsAndWalls()),
        ("search", Search()),
        ("group", Group()),
    ];

    /// <summary>Where a floor-local point of the small sessions shows in the top view.</summary>
    public static (float X, float Y) Screen(float x, float z) => (640f + (x - 5f) * 400f / 4.5f, 400f + (z - 4f) * 400f / 4.5f);

    /// <summary>
    /// Taps at (7, 2) with the sofa armed, then drags from (3, 3) to (3, 5). The pointer rests
    /// there from frame 14 to 40 before release, and undo comes right after duplicate.
    /// </summary>
    private static JsonObject PlaceAndDrag() => Script(true,
        Command(2, "toggleTopView"),
        Command(3, "armCatalogItem", ("id", "zk-sofa")),
        Pointer(4, "pointerDown", 7f, 2f), Pointer(5, "pointerUp", 7f, 2f),
        Pointer(10, "pointerDown", 3f, 3f), Pointer(12, "pointerMove", 3f, 4f), Pointer(14, "pointerMove", 3f, 5f), Pointer(40, "pointerUp", 3f, 5f),
        Command(45, "rotate", ("direction", 1)),
        Command(46, "duplicate"),
        Command(50, "undo"));

    /// <summary>
    /// The r key at frames 22 and 60 is written out because Key sets no phase. Down and up lie 38
    /// frames apart, about 0.63 s at 60 frames a second, which makes it a held key.
    /// </summary>
    private static JsonObject Keys() => Script(true,
        Command(2, "toggleTopView"),
        Pointer(4, "pointerDown", 3f, 3f), Pointer(5, "pointerUp", 3f, 3f),
        Key(8, "r"), Key(9, "r", shift: true), Key(10, "d"), Key(12, "delete"), Key(14, "enter"),
        Key(16, "z", ctrl: true), Key(18, "g"), Key(19, "t"), Key(20, "f"), Key(21, "w"),
        new JsonObject { ["frame"] = 22, ["type"] = "key", ["key"] = "r", ["phase"] = "down" },
        new JsonObject { ["frame"] = 60, ["type"] = "key", ["key"] = "r", ["phase"] = "up" },
        Key(62, "escape"));

    /// <summary>
    /// A tap, a one-finger drag, then two fingers moving in the same frames. Their midpoint stays
    /// at (5, 4) while their distance goes from about 7.2 m to 4.5 m and back to 5.1 m, so the
    /// gesture pinches, spreads and turns without panning.
    /// </summary>
    private static JsonObject Touch() => Script(true,
        TouchAt(2, 0, "began", 3f, 3f), TouchAt(3, 0, "ended", 3f, 3f),
        TouchAt(6, 0, "began", 3f, 3f), TouchAt(8, 0, "moved", 4f, 3f), TouchAt(10, 0, "moved", 5f, 3f), TouchAt(30, 0, "ended", 5f, 3f),
        TouchAt(32, 0, "began", 2f, 2f), TouchAt(32, 1, "began", 8f, 6f),
        TouchAt(34, 0, "moved", 3f, 3f), TouchAt(34, 1, "moved", 7f, 5f),
        TouchAt(36, 0, "moved", 2.5f, 3.5f), TouchAt(36, 1, "moved", 7.5f, 4.5f),
        TouchAt(40, 0, "ended", 2.5f, 3.5f), TouchAt(40, 1, "ended", 7.5f, 4.5f),
        new JsonObject { ["frame"] = 42, ["type"] = "wheel", ["delta"] = 3 });

    /// <summary>
    /// The one script here with save off: it answers close first with cancel and at the end with
    /// confirm. The rotate before the first close gives the session a change.
    /// </summary>
    private static JsonObject CloseAndAnswer() => Script(false,
        Command(2, "toggleTopView"),
        Pointer(4, "pointerDown", 3f, 3f), Pointer(5, "pointerUp", 3f, 3f),
        Command(6, "rotate", ("direction", -1)),
        Command(8, "close"), Command(10, "cancel"),
        Command(12, "delete"), Command(14, "confirm"),
        Command(16, "undo"),
        Command(18, "close"), Command(20, "confirm"));

    /// <summary>
    /// The television is tapped 0.3 m from the floor's z = 0 edge before the wall mount is toggled.
    /// The rotate press is held for 22 frames.
    /// </summary>
    private static JsonObject FloorsAndWalls() => Script(true,
        Command(2, "toggleTopView"),
        Command(3, "armCatalogItem", ("id", "zk-tv")),
        Pointer(4, "pointerDown", 5f, 0.3f), Pointer(5, "pointerUp", 5f, 0.3f),
        Command(8, "toggleWallMount"),
        Command(10, "armCatalogItem", ("id", "zk-ceiling-light")),
        Pointer(12, "pointerDown", 6f, 5f), Pointer(13, "pointerUp", 6f, 5f),
        Command(15, "setFloor", ("id", "upper")),
        Command(16, "resetCamera"),
        Command(17, "toggleGridSnap"),
        Command(18, "rotatePress", ("direction", 1)), Command(40, "rotateRelease"),
        Command(42, "setFloor", ("id", "g")), Command(43, "setFloor", ("id", "ground")));

    /// <summary>
    /// Needs no top view, since none of its events carries a floor position.
    /// </summary>
    private static JsonObject Search() => Script(true,
        Command(2, "dismissGestureHint"),
        new JsonObject { ["frame"] = 3, ["type"] = "text", ["text"] = "sofa" },
        Key(4, "backspace"), Key(5, "selectAll"), Key(6, "left"), Key(7, "right"), Key(8, "home"), Key(9, "end"),
        new JsonObject { ["frame"] = 10, ["type"] = "text", ["text"] = "mirror" },
        Key(11, "enter"), Key(12, "escape"),
        new JsonObject { ["frame"] = 14, ["type"] = "wheel", ["delta"] = -2 });

    /// <summary>The table, sofa and light picked with Shift and Ctrl clicks and edited as a group, then a Shift box over the room.</summary>
    private static JsonObject Group() => Script(true,
        Command(2, "toggleTopView"),
        Pointer(4, "pointerDown", 3f, 3f), Pointer(5, "pointerUp", 3f, 3f),
        Holding("shift", Pointer(6, "pointerDown", 3f, 1.2f)), Pointer(7, "pointerUp", 3f, 1.2f),
        Holding("ctrl", Pointer(8, "pointerDown", 5f, 4f)), Pointer(9, "pointerUp", 5f, 4f),
        Pointer(12, "pointerDown", 3f, 3f), Pointer(14, "pointerMove", 3.5f, 3.5f), Pointer(16, "pointerMove", 4f, 4f), Pointer(40, "pointerUp", 4f, 4f),
        Command(42, "rotate", ("direction", 1)),
        Command(44, "rotatePress", ("direction", -1)), Command(80, "rotateRelease"),
        Command(82, "duplicate"),
        Command(84, "delete"), Command(86, "confirm"),
        Command(88, "undo"), Command(89, "undo"), Command(90, "redo"),
        Holding("shift", Pointer(92, "pointerDown", 8.5f, 7.5f)), Pointer(94, "pointerMove", 5f, 4f), Pointer(96, "pointerMove", 1f, 0.5f), Pointer(110, "pointerUp", 1f, 0.5f),
        Key(112, "escape"));

    private static JsonObject Holding(string modifier, JsonObject pointer)
    {
        pointer[modifier] = true;
        return pointer;
    }

    /// <summary>
    /// A JSON node can have only one parent, so pass newly made events; one that already sits in
    /// another script makes this throw.
    /// </summary>
    public static JsonObject Script(bool save, params JsonObject[] events) => new()
    {
        ["events"] = new JsonArray([.. events]),
        ["save"] = save,
    };

    /// <summary>
    /// Arguments are set beside the fixed fields, so one named frame, type or name would replace
    /// that field. For example, rotate with direction 1 ends in "name":"rotate","direction":1.
    /// </summary>
    public static JsonObject Command(int frame, string name, params (string Key, JsonNode Value)[] arguments)
    {
        var e = new JsonObject { ["frame"] = frame, ["type"] = "command", ["name"] = name };
        foreach (var (key, value) in arguments)
        {
            e[key] = value;
        }

        return e;
    }

    /// <summary>
    /// Takes metres on the floor, not pixels: (3, 3) lies 2 m left of and 1 m above the view's
    /// centre, at 88.89 pixels a metre, and is written as x 462.22, y 311.11.
    /// </summary>
    public static JsonObject Pointer(int frame, string type, float x, float z)
    {
        var (sx, sy) = Screen(x, z);
        return new JsonObject { ["frame"] = frame, ["type"] = type, ["x"] = Round(sx), ["y"] = Round(sy) };
    }

    private static JsonObject TouchAt(int frame, int finger, string phase, float x, float z)
    {
        var (sx, sy) = Screen(x, z);
        return new JsonObject { ["frame"] = frame, ["type"] = "touch", ["finger"] = finger, ["phase"] = phase, ["x"] = Round(sx), ["y"] = Round(sy) };
    }

    /// <summary>
    /// The modifiers are written only when set, so a plain key has no ctrl or shift field.
    /// </summary>
    private static JsonObject Key(int frame, string key, bool ctrl = false, bool shift = false)
    {
        var e = new JsonObject { ["frame"] = frame, ["type"] = "key", ["key"] = key };
        if (ctrl)
        {
            e["ctrl"] = true;
        }

        if (shift)
        {
            e["shift"] = true;
        }

        return e;
    }

    /// <summary>
    /// Going through text gives the float nearest to two decimals, which keeps the numbers in the
    /// script short.
    /// </summary>
    private static float Round(float v) => float.Parse(v.ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
