namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The texts that say how to work the room with the pointer, each in a touch screen's words and in
/// a mouse's. The mouse's follow what the buttons do: a left drag orbits (pans in the top view) or
/// moves furniture, a middle drag pans, the wheel zooms, a click places and presses.
/// </summary>
internal static class PointerWords
{
    /// <summary>The gesture guide's tips: a bullet, two spaces, then the tip.</summary>
    public static readonly Worded[] GuideTips =
    [
        new("•  One finger: orbit (pan in top view)", "•  Left-drag: orbit (pan in top view)"),
        new("•  Two fingers: pan  ·  Pinch: zoom", "•  Middle-drag: pan  ·  Wheel: zoom"),
        new("•  Drag furniture to move it anywhere", "•  Drag furniture to move it anywhere"),
        new("•  Near a wall it snaps flush", "•  Near a wall it snaps flush"),
        new("•  Pick furniture, then tap the floor", "•  Pick furniture, then click the floor"),
        new("•  Tap ↺ ↻ to turn 45°, hold to spin", "•  Click ↺ ↻ to turn 45°, hold to spin"),
        new("•  Undo reverses your last change", "•  Undo reverses your last change"),
    ];

    /// <summary>After a catalog item is armed, before its name and a full stop.</summary>
    public static readonly Worded PlaceArmedItem = new("Tap the floor to place ", "Click the floor to place ");

    /// <summary>A press for an armed item that missed the floor.</summary>
    public static readonly Worded PlaceInsideFloor = new("Tap inside the active floor to place furniture.", "Click inside the active floor to place furniture.");

    /// <summary>
    /// Mouse words on a desktop whose input reports no touch screen; a phone, or a touch screen on
    /// a desktop, keeps the touch words.
    /// </summary>
    public static bool ForMouse(EditorServices services) => !services.Platform.IsOnPhone && !services.Input.TouchSupported;
}

/// <summary>One text in its two forms.</summary>
internal readonly record struct Worded(string Touch, string Mouse)
{
    public string For(bool mouse) => mouse ? Mouse : Touch;
}
