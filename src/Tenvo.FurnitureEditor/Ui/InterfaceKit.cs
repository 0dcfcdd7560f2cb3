using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The editor's widget kit: the palette, the six button styles and their contrast rule. Every
/// size in the interface is in canvas units, and every rounding is to the nearest integer with
/// ties to even.
/// </summary>
public static partial class InterfaceKit
{
    /// <summary>Density-independent points per canvas unit.</summary>
    public const float UiDpPerUnit = 2f / 3f;

    public static readonly Rgba QuorvelNavy = new(0.106f, 0.173f, 0.282f, 1f);
    public static readonly Rgba QuorvelNavyDeep = new(0.071f, 0.118f, 0.196f, 1f);
    public static readonly Rgba QuorvelSlate = new(0.157f, 0.235f, 0.361f, 1f);
    public static readonly Rgba QuorvelBlue = new(0.18f, 0.365f, 0.624f, 0.98f);
    public static readonly Rgba QuorvelGold = new(0.957f, 0.773f, 0.259f, 1f);
    public static readonly Rgba QuorvelGreen = new(0.231f, 0.682f, 0.29f, 0.98f);
    public static readonly Rgba QuorvelRed = new(0.808f, 0.306f, 0.278f, 0.96f);
    public static readonly Rgba QuorvelInk = new(0.055f, 0.094f, 0.157f, 1f);

    private static readonly Rgba ToggleInactiveColor = new(0.157f, 0.235f, 0.361f, 0.62f);

    // Multiplied onto a styled button's background by its state.
    private static readonly ColorBlock StyledButtonTints = new(
        Normal: new Rgba(1f, 1f, 1f, 1f),
        Highlighted: new Rgba(1.12f, 1.12f, 1.12f, 1f),
        Pressed: new Rgba(0.72f, 0.72f, 0.72f, 1f),
        Selected: new Rgba(1f, 1f, 1f, 1f),
        Disabled: new Rgba(0.55f, 0.55f, 0.55f, 0.55f),
        ColorMultiplier: 1f,
        FadeDuration: 0.08f);

    /// <summary>The background a style gives; values outside the six styles get the primary blue.</summary>
    public static Rgba BaseColorFor(ButtonStyle style) => (Enum.IsDefined(style) ? style : ButtonStyle.Primary) switch
    {
        ButtonStyle.Primary => QuorvelBlue,
        ButtonStyle.Secondary => QuorvelSlate,
        ButtonStyle.Success => QuorvelGreen,
        ButtonStyle.Danger => QuorvelRed,
        ButtonStyle.ToggleActive => QuorvelGold,
        ButtonStyle.ToggleInactive => ToggleInactiveColor,
    };

    /// <summary>Dark ink on light backgrounds (relative luminance above 0.6, alpha ignored), white on the rest.</summary>
    public static Rgba ForegroundFor(Rgba background) =>
        0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B > 0.6f ? QuorvelInk : Rgba.White;

    /// <summary>Colours a button's background and label for a style and gives it the state tints; may be re-applied at any time.</summary>
    public static void ApplyButtonStyle(Button? button, ButtonStyle style)
    {
        if (button is null)
        {
            return;
        }

        Rgba background = BaseColorFor(style);
        Image? image = button.Node.GetComponent<Image>();
        if (image is not null)
        {
            image.Color = background;
        }

        if (FirstTextBeneath(button.Node) is { } label)
        {
            label.Color = ForegroundFor(background);
        }

        ApplyStateTints(button);
    }

    /// <summary>Lightens the button's background while the pointer is over it and darkens it while pressed.</summary>
    public static void ApplyStateTints(Button button)
    {
        button.TargetGraphic = button.Node.GetComponent<Image>();
        button.Colors = StyledButtonTints;
        button.Transition = Transition.ColorTint;
    }

    /// <summary>The platform's safe area in canvas units (never divided by less than 0.01).</summary>
    public static PixelRect SafeAreaInUnits(PixelRect safeAreaPixels, float uiScaleFactor)
    {
        float scale = MathF.Max(uiScaleFactor, Canvas.MinimumScaleFactor);
        return new PixelRect(safeAreaPixels.X / scale, safeAreaPixels.Y / scale, safeAreaPixels.Width / scale, safeAreaPixels.Height / scale);
    }

    /// <summary>Rounds to the nearest integer, ties to even (24.5 gives 24, 127.5 gives 128).</summary>
    public static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static Text? FirstTextBeneath(SceneNode node)
    {
        foreach (SceneNode child in node.Children)
        {
            if (child.GetComponent<Text>() is { } text)
            {
                return text;
            }

            if (FirstTextBeneath(child) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }
}
