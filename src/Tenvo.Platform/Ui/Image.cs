using Tenvo.Platform.Math;

namespace Tenvo.Platform.Ui;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Corners keep their size, edges stretch one way, the middle both.</summary>
    Sliced = 1,
}

/// <summary>A coloured rectangle, or a sprite tinted by the colour.</summary>
public sealed class Image : Graphic, ILayoutElement
{
    private Sprite? sprite;
    private ImageType type;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite != value)
            {
                sprite = value;
                this.NotifyLayoutChanged();
            }
        }
    }

    public ImageType Type
    {
        get => type;
        set
        {
            if (type != value)
            {
                type = value;
                this.NotifyLayoutChanged();
            }
        }
    }

    public int LayoutPriority => 0;

    public float MinWidth => 0f;

    public float MinHeight => 0f;

    // A sliced sprite wants room for its borders; a simple one its own size.
    public float PreferredWidth => sprite is null ? 0f
        : (type == ImageType.Sliced ? sprite.Border.Left + sprite.Border.Right : sprite.Texture.Width) * sprite.UnitsPerPixel;

    public float PreferredHeight => sprite is null ? 0f
        : (type == ImageType.Sliced ? sprite.Border.Bottom + sprite.Border.Top : sprite.Texture.Height) * sprite.UnitsPerPixel;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    internal override void Draw(CanvasDrawing canvas, Rgba multiplier)
    {
        Rgba color = DrawColor(multiplier, canvas.Now);
        if (color.A <= 0f)
        {
            return;
        }

        if (sprite is { IsDestroyed: false } shown && type == ImageType.Sliced)
        {
            canvas.AddSliced(RectTransform.Rect, shown, color);
        }
        else
        {
            canvas.AddQuad(RectTransform.Rect, sprite is { IsDestroyed: false } whole ? whole.Texture : null, color);
        }
    }
}
