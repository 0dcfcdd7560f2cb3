using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// Walks a laid-out canvas in drawing order (a node, then its children in order) and turns its
/// graphics into pixel quads, with the clipping of masks and the opacity of fade groups; it also
/// keeps, in the same order, the graphics the pointer can hit.
/// </summary>
internal sealed class CanvasDrawing
{
    private readonly UiDrawList list = new();
    private readonly List<HitCandidate> hitCandidates = [];
    private float scale = 1f;

    public CanvasDrawing(InterfaceAtlas atlas)
    {
        Atlas = atlas;
    }

    public InterfaceAtlas Atlas { get; }

    public UiDrawList List => list;

    public IReadOnlyList<HitCandidate> HitCandidates => hitCandidates;

    /// <summary>Unscaled seconds, for tints that fade.</summary>
    public float Now { get; private set; }

    private int clip = -1;
    private UiRect clipUnits;

    public void Build(RectTransform root, float pixelsPerUnit, float now)
    {
        int generation = Atlas.Generation;
        BuildOnce(root, pixelsPerUnit, now);
        if (Atlas.Generation != generation)
        {
            // The atlas started over half-way: the glyphs placed before are gone, so place them again.
            BuildOnce(root, pixelsPerUnit, now);
        }
    }

    private void BuildOnce(RectTransform root, float pixelsPerUnit, float now)
    {
        list.Clear();
        hitCandidates.Clear();
        scale = pixelsPerUnit;
        Now = now;
        clip = -1;
        clipUnits = new UiRect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        Visit(root.Node, 1f, blocksHits: true);
    }

    private void Visit(SceneNode node, float alpha, bool blocksHits)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        if (node.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= group.Alpha;
            blocksHits &= group.BlocksRaycasts;
        }

        int outerClip = clip;
        UiRect outerClipUnits = clipUnits;
        var multiplier = new Rgba(1f, 1f, 1f, alpha);
        foreach (Component component in node.Components)
        {
            if (component is Graphic { IsDestroyed: false } graphic)
            {
                if (graphic.RaycastTarget && blocksHits)
                {
                    hitCandidates.Add(new HitCandidate(graphic, clipUnits));
                }

                if (alpha > 0f)
                {
                    graphic.Draw(this, multiplier);
                }
            }
        }

        // A mask clips the node's children, not the node's own graphics.
        if (node.GetComponent<RectMask>() is not null && node.GetComponent<RectTransform>() is { } masked)
        {
            clipUnits = clipUnits.Intersect(masked.Rect);
            clip = list.AddClip(Snap(clipUnits));
        }

        foreach (SceneNode child in node.Children)
        {
            Visit(child, alpha, blocksHits);
        }

        if (alpha > 0f && node.GetComponent<InputField>() is { } field)
        {
            field.DrawCaret(this, multiplier);
        }

        clip = outerClip;
        clipUnits = outerClipUnits;
    }

    /// <summary>A rectangle of plain colour (no texture) or showing a whole texture.</summary>
    public void AddQuad(UiRect units, Texture? texture, Rgba color)
    {
        UiRect px = Snap(units);
        if (px.IsEmpty)
        {
            return;
        }

        if (texture is null)
        {
            (float u, float v) = Atlas.SolidUv;
            list.Add(new UiQuad(px.XMin, px.YMin, px.XMax, px.YMax, u, v, u, v, Atlas.Texture, color, clip));
            return;
        }

        var (shown, u0, v0, u1, v1) = Locate(texture, Atlas.Region(texture), 0f, 0f, 1f, 1f);
        list.Add(new UiQuad(px.XMin, px.YMin, px.XMax, px.YMax, u0, v0, u1, v1, shown, color, clip));
    }

    /// <summary>
    /// Texture coordinates of a part of a texture as drawn: in the atlas when it holds the
    /// texture, else in the texture itself.
    /// </summary>
    private (Texture Shown, float U0, float V0, float U1, float V1) Locate(Texture texture, AtlasRegion? inAtlas, float u0, float v0, float u1, float v1)
    {
        if (inAtlas is not { } region)
        {
            return (texture, u0, v0, u1, v1);
        }

        const float inverse = 1f / InterfaceAtlas.Size;
        return (Atlas.Texture,
            (region.X + u0 * region.Width) * inverse, (region.Y + v0 * region.Height) * inverse,
            (region.X + u1 * region.Width) * inverse, (region.Y + v1 * region.Height) * inverse);
    }

    /// <summary>Nine quads: fixed corners, edges stretched one way, the middle both; borders shrink evenly when the rectangle is too small for them.</summary>
    public void AddSliced(UiRect units, Sprite sprite, Rgba color)
    {
        UiRect px = Snap(units);
        if (px.IsEmpty)
        {
            return;
        }

        Texture texture = sprite.Texture;
        SpriteBorder border = sprite.Border;
        float unitsToPixels = sprite.UnitsPerPixel * scale;
        float left = border.Left * unitsToPixels, right = border.Right * unitsToPixels;
        float bottom = border.Bottom * unitsToPixels, top = border.Top * unitsToPixels;
        float shrinkX = left + right > px.Width ? px.Width / (left + right) : 1f;
        float shrinkY = bottom + top > px.Height ? px.Height / (bottom + top) : 1f;
        left *= shrinkX;
        right *= shrinkX;
        bottom *= shrinkY;
        top *= shrinkY;

        Span<float> xs = [px.XMin, px.XMin + left, px.XMax - right, px.XMax];
        Span<float> ys = [px.YMin, px.YMin + bottom, px.YMax - top, px.YMax];
        Span<float> us = [0f, border.Left / texture.Width, 1f - border.Right / texture.Width, 1f];
        // Texture rows count from the top, screen rows from the bottom.
        Span<float> vs = [1f, 1f - border.Bottom / texture.Height, border.Top / texture.Height, 0f];
        AtlasRegion? region = Atlas.Region(texture);
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                if (xs[column + 1] > xs[column] && ys[row + 1] > ys[row])
                {
                    var (shown, u0, v0, u1, v1) = Locate(texture, region, us[column], vs[row + 1], us[column + 1], vs[row]);
                    list.Add(new UiQuad(xs[column], ys[row], xs[column + 1], ys[row + 1], u0, v0, u1, v1, shown, color, clip));
                }
            }
        }
    }

    /// <summary>The glyphs of a laid-out text at the pixel size they show at, each on whole pixels so it stays sharp.</summary>
    public void AddText(Text text, Rgba color)
    {
        UiRect rect = text.RectTransform.Rect;
        FontFace face = text.Face;
        float pixelSize = text.DrawnFontSize * scale;
        const float inverseAtlas = 1f / InterfaceAtlas.Size;
        // By index: a foreach over the list's interface would box its enumerator on every rebuild.
        IReadOnlyList<PlacedGlyph> glyphs = text.PlacedGlyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            PlacedGlyph placed = glyphs[i];
            if (!TextLayout.IsVisible(placed.Glyph))
            {
                continue;
            }

            AtlasGlyph glyph = Atlas.Get(face, placed.Glyph, pixelSize);
            if (glyph.Width == 0 || glyph.Height == 0)
            {
                continue;
            }

            float penX = MathF.Round((rect.XMin + placed.X - text.ScrollX) * scale);
            float baseline = MathF.Round((rect.YMin + placed.Baseline) * scale);
            float x0 = penX + glyph.OffsetX;
            if (text.ClipsToRect && (x0 < MathF.Floor(rect.XMin * scale) - 1f || x0 + glyph.Width > MathF.Ceiling(rect.XMax * scale) + 1f))
            {
                continue;
            }

            float y1 = baseline - glyph.OffsetY;
            list.Add(new UiQuad(x0, y1 - glyph.Height, x0 + glyph.Width, y1,
                glyph.X * inverseAtlas, glyph.Y * inverseAtlas, (glyph.X + glyph.Width) * inverseAtlas, (glyph.Y + glyph.Height) * inverseAtlas,
                Atlas.Texture, color, clip));
        }
    }

    /// <summary>A caret or selection bar of an input field, in units.</summary>
    public void AddBar(UiRect units, Rgba color) => AddQuad(units, null, color);

    private UiRect Snap(UiRect units) => new(
        MathF.Round(units.XMin * scale), MathF.Round(units.YMin * scale), MathF.Round(units.XMax * scale), MathF.Round(units.YMax * scale));
}

/// <summary>A graphic the pointer can hit, with the clip (canvas units) its masks put on it.</summary>
internal readonly record struct HitCandidate(Graphic Graphic, UiRect Clip);
