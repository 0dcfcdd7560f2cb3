using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

public static partial class InterfaceKit
{
    /// <summary>The least height a grid asks for, in canvas units.</summary>
    public const float MinimumGridHeight = 120f;

    /// <summary>A strip's inner margin at either end, in canvas units.</summary>
    public const int StripEndPadding = 4;

    private const int ButtonCornerRadius = 18;
    private const int LayoutPanelCornerRadius = 24;
    private const float LabelPreferredHeight = 52f;

    private static readonly Rgba SearchFieldColor = new(0.12f, 0.15f, 0.2f, 0.96f);
    private static readonly Rgba PlaceholderColor = new(1f, 1f, 1f, 0.42f);
    private static readonly Rgba GridBackgroundColor = new(0f, 0f, 0f, 0.22f);
    private static readonly Rgba Transparent = new(0f, 0f, 0f, 0f);

    /// <summary>A node with an image of the colour, rounded when cornerRadius is above 0; a hit target only when asked.</summary>
    public static RectTransform CreatePanel(this KitContext kit, string name, RectTransform parent, Rgba color, bool raycastTarget, int cornerRadius)
    {
        RectTransform rect = RectTransform.CreateNode(kit.World, name, parent.Node);
        Image image = rect.Node.AddComponent(new Image { Color = color, RaycastTarget = raycastTarget });
        if (cornerRadius > 0)
        {
            image.Sprite = GetRoundedSprite(cornerRadius);
            image.Type = ImageType.Sliced;
        }

        return rect;
    }

    /// <summary>A rounded panel that is not a hit target, with a row or column layout for the caller to set up.</summary>
    public static LinearLayoutGroup CreateLayoutPanel(this KitContext kit, string name, RectTransform parent, Rgba color, bool vertical)
    {
        RectTransform panel = kit.CreatePanel(name, parent, color, raycastTarget: false, LayoutPanelCornerRadius);
        return vertical ? panel.Node.AddComponent(new VerticalLayoutGroup()) : panel.Node.AddComponent(new HorizontalLayoutGroup());
    }

    /// <summary>
    /// A blue rounded button named after its label, with the label centred in white at a size
    /// that follows the height (0.34 of it, 18 to 30) and shrinks to fit down to 6 less (never
    /// under 16). A missing click action makes a click do nothing.
    /// </summary>
    public static Button CreateButton(this KitContext kit, RectTransform parent, string label, Action? onClick, float preferredWidth, float preferredHeight)
    {
        label ??= "";
        RectTransform rect = RectTransform.CreateNode(kit.World, label + "Button", parent.Node);
        Image background = rect.Node.AddComponent(new Image
        {
            Color = QuorvelBlue,
            Sprite = GetRoundedSprite(ButtonCornerRadius),
            Type = ImageType.Sliced,
            RaycastTarget = true,
        });
        Button button = rect.Node.AddComponent(new Button(kit.Clock) { TargetGraphic = background });
        var hint = rect.Node.AddComponent(new LayoutElement { PreferredHeight = preferredHeight });
        if (preferredWidth > 0f)
        {
            hint.PreferredWidth = preferredWidth;
        }

        if (onClick is not null)
        {
            button.Clicked += onClick;
        }

        int fontSize = ButtonFontSize(preferredHeight);
        RectTransform labelRect = RectTransform.CreateNode(kit.World, "Label", rect.Node);
        labelRect.Node.AddComponent(new Text(kit.Fonts)
        {
            Value = label,
            Alignment = TextAnchor.MiddleCenter,
            Color = Rgba.White,
            RaycastTarget = false,
            FontSize = fontSize,
            BestFit = true,
            BestFitMinSize = System.Math.Max(fontSize - 6, 16),
            BestFitMaxSize = fontSize,
        });
        SetStretchRect(labelRect);
        return button;
    }

    /// <summary>The label a button was built with (its "Label" child).</summary>
    public static Text LabelOf(Button button) => button.Node.FindChild("Label")!.GetComponent<Text>()!;

    /// <summary>0.34 of the button's height, rounded, within 18..30.</summary>
    public static int ButtonFontSize(float buttonHeight) => System.Math.Clamp(RoundEven(buttonHeight * 0.34f), 18, 30);

    public static Button CreateStyledButton(this KitContext kit, RectTransform parent, string label, Action? onClick, ButtonStyle style,
        float preferredWidth, float preferredHeight)
    {
        Button button = kit.CreateButton(parent, label, onClick, preferredWidth, preferredHeight);
        ApplyButtonStyle(button, style);
        return button;
    }

    /// <summary>A button that acts while held: press when a pointer goes down on it, release when it goes up, leaves, or the button goes away.</summary>
    public static Button CreateHoldButton(this KitContext kit, RectTransform parent, string label, Action? onPress, Action? onRelease,
        float preferredWidth, float preferredHeight)
    {
        Button button = kit.CreateButton(parent, label, onClick: null, preferredWidth, preferredHeight);
        button.Node.AddComponent(new PointerHoldRelay { OnPressStart = onPress, OnPressEnd = onRelease });
        return button;
    }

    public static Button CreateStyledHoldButton(this KitContext kit, RectTransform parent, string label, Action? onPress, Action? onRelease,
        ButtonStyle style, float preferredWidth, float preferredHeight)
    {
        Button button = kit.CreateHoldButton(parent, label, onPress, onRelease, preferredWidth, preferredHeight);
        ApplyButtonStyle(button, style);
        return button;
    }

    /// <summary>A round slate button of a fixed diameter showing one glyph.</summary>
    public static Button CreateCircleButton(this KitContext kit, RectTransform parent, string glyph, Action? onClick, float diameter)
    {
        Button button = kit.CreateButton(parent, glyph, onClick, diameter, diameter);
        if (button.Node.GetComponent<Image>() is { } image)
        {
            image.Sprite = GetCircleSprite();
            image.Type = ImageType.Simple;
        }

        LayoutElement hint = button.Node.GetComponent<LayoutElement>()!;
        hint.PreferredWidth = diameter;
        hint.PreferredHeight = diameter;
        hint.MinWidth = diameter;
        hint.MinHeight = diameter;
        hint.FlexibleWidth = 0f;
        hint.FlexibleHeight = 0f;
        ApplyButtonStyle(button, ButtonStyle.Secondary);
        return button;
    }

    /// <summary>White wrapping text, middle-left, cut off below its rectangle; 52 units high unless resized.</summary>
    public static Text CreateLabel(this KitContext kit, RectTransform parent, string value, int fontSize, FontStyle style, float preferredWidth)
    {
        RectTransform rect = RectTransform.CreateNode(kit.World, "Label", parent.Node);
        Text text = rect.Node.AddComponent(new Text(kit.Fonts)
        {
            Value = value,
            FontSize = fontSize,
            FontStyle = style,
            Color = Rgba.White,
            Alignment = TextAnchor.MiddleLeft,
            HorizontalWrap = true,
            VerticalTruncate = true,
            RaycastTarget = false,
        });
        var hint = rect.Node.AddComponent(new LayoutElement { PreferredHeight = LabelPreferredHeight });
        if (preferredWidth > 0f)
        {
            hint.PreferredWidth = preferredWidth;
        }

        return text;
    }

    /// <summary>The search field: dark, a single line with an italic placeholder; every change of content calls the action with the new text.</summary>
    public static InputField CreateInputField(this KitContext kit, RectTransform parent, string placeholder, Action<string>? onChanged,
        float preferredHeight, string initialText)
    {
        RectTransform rect = RectTransform.CreateNode(kit.World, "SearchInput", parent.Node);
        Image background = rect.Node.AddComponent(new Image { Color = SearchFieldColor, RaycastTarget = true });
        InputField field = rect.Node.AddComponent(new InputField(kit.Clock) { TargetGraphic = background });
        rect.Node.AddComponent(new LayoutElement { PreferredHeight = preferredHeight });
        int fontSize = System.Math.Clamp(RoundEven(preferredHeight * 0.32f), 18, 28);

        Text text = InsetText(kit, rect, "Text", fontSize);
        text.Color = Rgba.White;
        text.HorizontalWrap = false;
        Text hint = InsetText(kit, rect, "Placeholder", fontSize);
        hint.Value = placeholder ?? "";
        hint.Color = PlaceholderColor;
        hint.FontStyle = FontStyle.Italic;

        field.TextDisplay = text;
        field.Placeholder = hint;
        field.Value = initialText ?? "";
        text.Value = field.Value;
        hint.Node.SetActive(field.Value.Length == 0);
        if (onChanged is not null)
        {
            field.ValueChanged += onChanged;
        }

        return field;
    }

    private static Text InsetText(KitContext kit, RectTransform field, string name, int fontSize)
    {
        RectTransform rect = RectTransform.CreateNode(kit.World, name, field.Node);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(18f, 10f);
        rect.OffsetMax = new Vector2(-18f, -10f);
        return rect.Node.AddComponent(new Text(kit.Fonts) { FontSize = fontSize, Alignment = TextAnchor.MiddleLeft, RaycastTarget = false });
    }

    /// <summary>
    /// A row that scrolls sideways: a transparent hit target (so a drag anywhere on it scrolls it)
    /// holding a clipped viewport and a content row as wide as its children.
    /// </summary>
    public static RectTransform CreateHorizontalStrip(this KitContext kit, RectTransform parent, float height, float spacing, out RectTransform content)
    {
        RectTransform strip = kit.CreatePanel("Strip", parent, Transparent, raycastTarget: true, cornerRadius: 0);
        strip.Node.AddComponent(new LayoutElement { PreferredHeight = height, MinHeight = height, FlexibleHeight = 0f });
        content = ScrollingContent(kit, strip, horizontal: true, sensitivity: 24f, Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f));
        content.Node.AddComponent(new HorizontalLayoutGroup
        {
            Padding = new Padding(StripEndPadding, StripEndPadding, 2, 2),
            Spacing = spacing,
            ChildAlignment = TextAnchor.MiddleLeft,
            ChildControlWidth = true,
            ChildControlHeight = true,
            ChildForceExpandWidth = false,
            ChildForceExpandHeight = true,
        });
        return strip;
    }

    /// <summary>A grid that scrolls up and down, on a dark rounded backing; returns the content node that takes the cells.</summary>
    public static RectTransform CreateGridScroll(this KitContext kit, RectTransform parent, float preferredHeight, Vector2 cellSize, float spacing, int columns)
    {
        RectTransform grid = kit.CreatePanel("CatalogGrid", parent, GridBackgroundColor, raycastTarget: true, ButtonCornerRadius);
        grid.Node.AddComponent(new LayoutElement { PreferredHeight = MathF.Max(preferredHeight, MinimumGridHeight), FlexibleHeight = 1f });
        RectTransform content = ScrollingContent(kit, grid, horizontal: false, sensitivity: 28f, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f));
        content.Node.AddComponent(new GridLayoutGroup
        {
            CellSize = cellSize,
            Spacing = new Vector2(spacing, spacing),
            Padding = Padding.All(RoundEven(spacing)),
            StartCorner = GridCorner.UpperLeft,
            StartAxis = GridAxis.Horizontal,
            ChildAlignment = TextAnchor.UpperLeft,
            FixedColumnCount = System.Math.Max(columns, 1),
        });
        return content;
    }

    /// <summary>Takes every child out of layout and hit testing at once, then destroys it.</summary>
    public static void ClearChildren(RectTransform? container)
    {
        if (container is null)
        {
            return;
        }

        foreach (SceneNode child in container.Node.Children.ToArray())
        {
            child.SetActive(false);
            child.Destroy();
        }
    }

    /// <summary>
    /// The inside of a scroll view along one axis: a clipped, transparent viewport stretched over
    /// the scroller (a hit target, so drags anywhere scroll), and a content node that grows with
    /// what it holds along that axis and moves, clamped, with inertia.
    /// </summary>
    private static RectTransform ScrollingContent(KitContext kit, RectTransform scroller, bool horizontal, float sensitivity,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot)
    {
        RectTransform viewport = kit.CreatePanel("Viewport", scroller, Transparent, raycastTarget: true, cornerRadius: 0);
        viewport.Node.AddComponent(new RectMask());
        SetStretchRect(viewport);

        RectTransform content = RectTransform.CreateNode(kit.World, "Content", viewport.Node);
        content.AnchorMin = anchorMin;
        content.AnchorMax = anchorMax;
        content.Pivot = pivot;
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        content.Node.AddComponent(horizontal
            ? new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize }
            : new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });

        scroller.Node.AddComponent(new ScrollRect(kit.Clock)
        {
            Viewport = viewport,
            Content = content,
            MovementType = MovementType.Clamped,
            Horizontal = horizontal,
            Vertical = !horizontal,
            ScrollSensitivity = sensitivity,
            Inertia = true,
        });
        return content;
    }
}
