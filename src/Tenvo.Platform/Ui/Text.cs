using Tenvo.Platform.Math;

namespace Tenvo.Platform.Ui;

/// <summary>
/// A text element in the interface font. Words wrap inside the rectangle when wrapping is on;
/// lines below the rectangle are cut off when truncating (the default, so text never overflows its
/// panel). Best fit shrinks the size, one unit at a time, until the whole text fits, but never
/// below its minimum. Text is shown as written: there is no markup.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    // Measuring keeps nothing between calls, so one layout per thread serves every text.
    [ThreadStatic]
    private static TextLayout? measuringOnThread;

    private readonly TextLayout drawing = new();
    private string value = "";
    private int fontSize = 14;
    private FontStyle fontStyle;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool wrap = true;
    private bool truncate = true;
    private bool bestFit;
    private int bestFitMinSize = 10;
    private int bestFitMaxSize = 40;
    private DrawKey drawnWith;
    private (MeasureKey Key, float Width) measuredWidth;
    private (MeasureKey Key, float Height) measuredHeight;

    public Text(InterfaceFonts fonts)
    {
        Fonts = fonts;
    }

    public InterfaceFonts Fonts { get; }

    public string Value { get => value; set => SetLayout(ref this.value, value ?? ""); }

    public int FontSize { get => fontSize; set => SetLayout(ref fontSize, System.Math.Max(value, 0)); }

    public FontStyle FontStyle { get => fontStyle; set => SetLayout(ref fontStyle, value); }

    public TextAnchor Alignment { get => alignment; set => SetLayout(ref alignment, value); }

    /// <summary>Words wrap at the rectangle's width; off, lines run past it.</summary>
    public bool HorizontalWrap { get => wrap; set => SetLayout(ref wrap, value); }

    /// <summary>Lines that do not fit the rectangle's height are not shown; off, they run past it.</summary>
    public bool VerticalTruncate { get => truncate; set => SetLayout(ref truncate, value); }

    public bool BestFit { get => bestFit; set => SetLayout(ref bestFit, value); }

    public int BestFitMinSize { get => bestFitMinSize; set => SetLayout(ref bestFitMinSize, value); }

    public int BestFitMaxSize { get => bestFitMaxSize; set => SetLayout(ref bestFitMaxSize, value); }

    /// <summary>How far the text is scrolled left inside its rectangle (an input field keeps its caret in view).</summary>
    internal float ScrollX { get; set; }

    /// <summary>Glyphs that would stick out sideways are left out (an input field's scrolled text).</summary>
    internal bool ClipsToRect { get; set; }

    public FontFace Face => Fonts.Face(fontStyle);

    /// <summary>The size the text is drawn at: the font size, or the best fit within the rectangle.</summary>
    public int ShownFontSize
    {
        get
        {
            UiRect rect = RectTransform.Rect;
            return ResolveFontSize(rect.Width, rect.Height);
        }
    }

    /// <summary>The glyphs as last drawn, placed in units from the rectangle's lower-left corner.</summary>
    public IReadOnlyList<PlacedGlyph> PlacedGlyphs => drawing.Glyphs;

    /// <summary>Lines shown after the last draw.</summary>
    public int VisibleLineCount => drawing.VisibleLineCount;

    public int LayoutPriority => 0;

    public float MinWidth => 0f;

    /// <summary>The width of the widest line without wrapping; measured again only when the text, face or size changed.</summary>
    public float PreferredWidth
    {
        get
        {
            FontFace face = Face;
            var key = new MeasureKey(value, face, fontSize, false, 0f);
            if (key != measuredWidth.Key)
            {
                measuredWidth = (key, Measuring.PreferredWidth(value, face, fontSize));
            }

            return measuredWidth.Width;
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>The height of all lines at the rectangle's width; measured again only when the text, face, size, wrapping or width changed.</summary>
    public float PreferredHeight
    {
        get
        {
            FontFace face = Face;
            var key = new MeasureKey(value, face, fontSize, wrap, wrap ? RectTransform.Rect.Width : 0f);
            if (key != measuredHeight.Key)
            {
                measuredHeight = (key, Measuring.PreferredHeight(value, face, fontSize, wrap, key.Width));
            }

            return measuredHeight.Height;
        }
    }

    public float FlexibleHeight => -1f;

    /// <summary>Lays the text out for its rectangle; repeated with nothing changed it does no work.</summary>
    public TextLayout LayoutForDrawing()
    {
        UiRect rect = RectTransform.Rect;
        var key = new DrawKey(value, fontSize, fontStyle, alignment, wrap, truncate, bestFit, bestFitMinSize, bestFitMaxSize, rect.Width, rect.Height);
        if (key != drawnWith)
        {
            int size = ResolveFontSize(rect.Width, rect.Height);
            drawing.Layout(value, new TextSettings(Face, size, alignment, wrap, truncate, rect.Width, rect.Height));
            drawnWith = key;
            DrawnFontSize = size;
        }

        return drawing;
    }

    internal int DrawnFontSize { get; private set; }

    private static TextLayout Measuring => measuringOnThread ??= new TextLayout();

    internal override void Draw(CanvasDrawing canvas, Rgba multiplier)
    {
        if (value.Length == 0)
        {
            return;
        }

        LayoutForDrawing();
        canvas.AddText(this, DrawColor(multiplier, canvas.Now));
    }

    private int ResolveFontSize(float width, float height)
    {
        if (!bestFit)
        {
            return fontSize;
        }

        TextLayout measuring = Measuring;
        int max = System.Math.Max(bestFitMaxSize, 1);
        int min = System.Math.Clamp(bestFitMinSize, 1, max);
        // The largest size that fits: sizes that fit form a prefix, so halve the range.
        int low = min, high = max;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (measuring.Fits(value, new TextSettings(Face, middle, alignment, wrap, truncate, width, height)))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    private void SetLayout<T>(ref T field, T newValue) => this.SetLayoutField(ref field, newValue);

    /// <summary>What a measurement depends on (the width only when wrapping).</summary>
    private readonly record struct MeasureKey(string? Value, FontFace? Face, int Size, bool Wrap, float Width);

    private readonly record struct DrawKey(
        string? Value, int Size, FontStyle Style, TextAnchor Alignment, bool Wrap, bool Truncate, bool BestFit, int Min, int Max, float Width, float Height);
}
