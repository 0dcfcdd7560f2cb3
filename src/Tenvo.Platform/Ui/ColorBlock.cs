using Tenvo.Platform.Math;

namespace Tenvo.Platform.Ui;

/// <summary>The tints a button's background takes in each state, multiplied by the multiplier, and the time a change fades over.</summary>
public readonly record struct ColorBlock(
    Rgba Normal, Rgba Highlighted, Rgba Pressed, Rgba Selected, Rgba Disabled, float ColorMultiplier, float FadeDuration)
{
    public static ColorBlock Default => new(
        Rgba.White,
        new Rgba(0.96f, 0.96f, 0.96f, 1f),
        new Rgba(0.78f, 0.78f, 0.78f, 1f),
        new Rgba(0.96f, 0.96f, 0.96f, 1f),
        new Rgba(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);
}

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}

public enum Transition
{
    None = 0,
    ColorTint = 1,
}
