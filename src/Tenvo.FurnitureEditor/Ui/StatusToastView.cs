using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The one-line status toast under the top bar: its background tells the severity, it shows for
/// at least 0.75 s and fades out over its last 0.6 s. There is no queue: the newest message wins.
/// </summary>
internal sealed class StatusToastView
{
    public const float MinimumSeconds = 0.75f;
    public const float FadeSeconds = 0.6f;

    private static readonly Rgba InfoBackground = new(0.14f, 0.32f, 0.56f, 0.92f);
    private static readonly Rgba SuccessBackground = new(0.16f, 0.52f, 0.34f, 0.94f);
    private static readonly Rgba WarningBackground = new(0.72f, 0.52f, 0.18f, 0.94f);
    private static readonly Rgba ErrorBackground = new(0.74f, 0.28f, 0.26f, 0.94f);

    private const float MaxWidth = 720f;
    private const float TextSideInset = 24f;
    private const int NarrowestFontSize = 12;

    private StatusToastView(Text text, Image background, CanvasGroup group)
    {
        Text = text;
        Background = background;
        Group = group;
    }

    public Text Text { get; }

    public Image Background { get; }

    public CanvasGroup Group { get; }

    /// <summary>Unscaled time the toast disappears at; 0 while none is showing.</summary>
    public float HideAtRealtime { get; private set; }

    /// <summary>
    /// Builds the toast, invisible, topOffset below the parent's top, at most 720 wide, centred
    /// between an inset from the left and an inset short of <paramref name="rightLimit"/> (units
    /// from the safe area's left). A toast so narrowed wraps its text and shrinks it to fit.
    /// </summary>
    public static StatusToastView Build(KitContext kit, RectTransform parent, float topOffset, float height, int fontSize, PixelRect safeArea, float edgeInset,
        float rightLimit)
    {
        RectTransform toast = RectTransform.CreateNode(kit.World, "StatusToast", parent.Node);
        Image background = toast.Node.AddComponent(new Image
        {
            Color = BackgroundForSeverity(StatusSeverity.Info),
            RaycastTarget = false,
        });
        CanvasGroup group = toast.Node.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        float room = MathF.Min(rightLimit, safeArea.Width) - 2f * edgeInset;
        float width = MathF.Max(MathF.Min(room, MaxWidth), 0f);
        toast.AnchorMin = new Vector2(0f, 1f);
        toast.AnchorMax = new Vector2(0f, 1f);
        toast.Pivot = new Vector2(0.5f, 1f);
        toast.SizeDelta = new Vector2(width, height);
        toast.AnchoredPosition = new Vector2(edgeInset + 0.5f * MathF.Max(room, 0f), -topOffset);

        RectTransform textRect = RectTransform.CreateNode(kit.World, "Text", toast.Node);
        Text text = textRect.Node.AddComponent(new Text(kit.Fonts)
        {
            Alignment = TextAnchor.MiddleCenter,
            FontSize = fontSize + 2,
            Color = Rgba.White,
            RaycastTarget = false,
        });
        if (rightLimit < safeArea.Width)
        {
            text.HorizontalWrap = true;
            text.BestFit = true;
            text.BestFitMinSize = NarrowestFontSize;
            text.BestFitMaxSize = fontSize + 2;
        }

        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.OffsetMin = new Vector2(TextSideInset, 0f);
        textRect.OffsetMax = new Vector2(-TextSideInset, 0f);
        return new StatusToastView(text, background, group);
    }

    /// <summary>The toast's colour for a severity; values outside the four get the information blue.</summary>
    public static Rgba BackgroundForSeverity(StatusSeverity severity) => (Enum.IsDefined(severity) ? severity : StatusSeverity.Info) switch
    {
        StatusSeverity.Info => InfoBackground,
        StatusSeverity.Success => SuccessBackground,
        StatusSeverity.Warning => WarningBackground,
        StatusSeverity.Error => ErrorBackground,
    };

    public void Show(StatusSeverity severity, string? message, float durationSeconds, float now)
    {
        string text = message ?? "";
        bool blank = string.IsNullOrWhiteSpace(text);
        Text.Value = text;
        Background.Color = BackgroundForSeverity(severity);
        Group.Alpha = blank ? 0f : 1f;
        // A duration that is not a number gets the minimum, so the toast still ends.
        HideAtRealtime = blank ? 0f : now + MathF.Max(float.IsNaN(durationSeconds) ? 0f : durationSeconds, MinimumSeconds);
    }

    /// <summary>Shows what the toast of an earlier screen size showed, fading on the same schedule.</summary>
    public void TakeOver(StatusToastView earlier)
    {
        Text.Value = earlier.Text.Value;
        Background.Color = earlier.Background.Color;
        Group.Alpha = earlier.Group.Alpha;
        HideAtRealtime = earlier.HideAtRealtime;
    }

    /// <summary>Fully visible until the last 0.6 s, then a linear fade; afterwards idle and empty.</summary>
    public void Tick(float now)
    {
        if (HideAtRealtime <= 0f)
        {
            return;
        }

        float remaining = HideAtRealtime - now;
        if (remaining <= 0f)
        {
            Group.Alpha = 0f;
            HideAtRealtime = 0f;
            Text.Value = "";
            return;
        }

        Group.Alpha = System.Math.Clamp(remaining / FadeSeconds, 0f, 1f);
    }
}
