using System.Numerics;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// A bulleted tip that wraps over several rows, each row starting under the tip's text rather than
/// under its bullet: the bullet and the text stand side by side, the text indented by the bullet's
/// width in the font. Both take the largest size, down to a smallest, at which the text fits.
/// </summary>
internal sealed class HangingTip
{
    private HangingTip(RectTransform row, Text bullet, Text body)
    {
        Row = row;
        Bullet = bullet;
        Body = body;
    }

    public RectTransform Row { get; }

    public Text Bullet { get; }

    /// <summary>The tip's text, without its bullet.</summary>
    public Text Body { get; }

    /// <summary>
    /// The tip as a row of the given height in a column <paramref name="width"/> wide; its lines
    /// are centred in the row's height as a one-line label's is. <paramref name="bullet"/> is the
    /// bullet with the spaces that part it from the text.
    /// </summary>
    public static HangingTip Add(KitContext kit, RectTransform parent, string bullet, string text, int fontSize, int smallestFontSize,
        float width, float height)
    {
        var measuring = new TextLayout();
        FontFace face = kit.Fonts.Face(FontStyle.Normal);
        int size = fontSize;
        float indent = Indent(measuring, face, bullet, text, size);
        while (size > smallestFontSize && !measuring.Fits(text, new TextSettings(face, size, TextAnchor.UpperLeft, true, true, width - indent, height)))
        {
            size--;
            indent = Indent(measuring, face, bullet, text, size);
        }

        float blockHeight = measuring.PreferredHeight(text, face, size, true, width - indent);
        float top = MathF.Max((height - blockHeight) / 2f, 0f);

        RectTransform row = RectTransform.CreateNode(kit.World, "HangingTip", parent.Node);
        row.Node.AddComponent(new LayoutElement { PreferredHeight = height });

        // The bullet in a column as wide as the indent, the text in the rest; both start their lines the same way down.
        Text mark = Label(kit, row, "Bullet", bullet.TrimEnd(), size, top);
        mark.RectTransform.AnchorMax = new Vector2(0f, 1f);
        mark.RectTransform.OffsetMax = new Vector2(indent, -top);
        Text body = Label(kit, row, "Text", text, size, top);
        body.RectTransform.OffsetMin = new Vector2(indent, 0f);
        return new HangingTip(row, mark, body);
    }

    /// <summary>How far the bullet and its spaces push the text along: measured as the text's start in the one-line tip.</summary>
    private static float Indent(TextLayout measuring, FontFace face, string bullet, string text, int size) =>
        measuring.PreferredWidth(bullet + text, face, size) - measuring.PreferredWidth(text, face, size);

    /// <summary>A text over the whole row but the top inset, its lines from its upper edge down.</summary>
    private static Text Label(KitContext kit, RectTransform row, string name, string value, int size, float top)
    {
        Text text = kit.CreateLabel(row, value, size, FontStyle.Normal, 0f);
        text.Node.Name = name;
        text.Alignment = TextAnchor.UpperLeft;
        InterfaceKit.SetStretchRect(text.RectTransform);
        text.RectTransform.OffsetMax = new Vector2(0f, -top);
        return text;
    }
}
