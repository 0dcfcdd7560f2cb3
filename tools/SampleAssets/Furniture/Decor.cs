using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Plants, rugs, framed pieces and curtains; wall pieces are drawn with the wall side on -Z.</summary>
public static class Decor
{
    /// <summary>A tapered pot of soil with a short trunk under two tiers of foliage.</summary>
    public static void Plant(GlbWriter model, ItemSize size)
    {
        var radii = new Vector2(size.HalfWidth, size.HalfDepth);
        float h = size.Height, potTop = 0.28f * h, foliageBottom = 0.4f * h, foliageMiddle = 0.72f * h;
        model.Frustum(Terracotta, Vector3.Zero, potTop, radii * 0.55f, radii * 0.72f, 8);
        model.Frustum(Soil, new Vector3(0f, potTop, 0f), 0.01f, radii * 0.66f, radii * 0.66f, 8);
        Parts.Cylinder(model, Soil, new Vector3(0f, potTop, 0f), foliageBottom - potTop + 0.05f, 0.025f);
        model.Frustum(LeafDark, new Vector3(0f, foliageBottom, 0f), foliageMiddle - foliageBottom, radii * 0.55f, radii, 8);
        model.Frustum(LeafLight, new Vector3(0f, foliageMiddle, 0f), h - foliageMiddle, radii, radii * 0.2f, 8);
    }

    /// <summary>A flat rug: a coloured border under a lighter field.</summary>
    public static void Rug(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        float border = MathF.Min(0.12f, 0.08f * MathF.Min(size.Width, size.Depth));
        model.Box(RugBorder, new Vector3(-hw, 0f, -hd), new Vector3(hw, 0.75f * h, hd));
        model.Box(RugField, new Vector3(-hw + border, 0.75f * h, -hd + border), new Vector3(hw - border, h, hd - border));
    }

    /// <summary>A framed glass pane.</summary>
    public static void Mirror(GlbWriter model, ItemSize size) => Framed(model, size, Steel, MirrorGlass);

    /// <summary>A framed print: a landscape of land under sky on a light mat.</summary>
    public static void WallArt(GlbWriter model, ItemSize size)
    {
        (Vector3 min, Vector3 max) = Framed(model, size, DarkWood, PictureMat);
        const float mat = 0.06f;
        float horizon = min.Y + 0.4f * (max.Y - min.Y);
        float front = max.Z + 0.004f;
        model.Box(PictureLand, new Vector3(min.X + mat, min.Y + mat, max.Z), new Vector3(max.X - mat, horizon, front));
        model.Box(PictureSky, new Vector3(min.X + mat, horizon, max.Z), new Vector3(max.X - mat, max.Y - mat, front));
    }

    /// <summary>Two gathered panels drawn open, hanging from a rod on wall brackets.</summary>
    public static void Curtains(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const int pleats = 4;
        const float fold = 0.03f, finial = 0.02f;
        float rodZ = hd - 0.04f, rodTop = h - 0.01f, rodBottom = rodTop - 0.02f;
        float panelWidth = 0.32f * size.Width, pleatWidth = panelWidth / pleats;
        model.Box(Steel, new Vector3(-hw + 2f * finial, rodBottom, rodZ - 0.01f), new Vector3(hw - 2f * finial, rodTop, rodZ + 0.01f));
        foreach (float side in Parts.BothSides)
        {
            model.Box(Steel, new Vector3(side * hw, h - 2f * finial, rodZ - finial), new Vector3(side * (hw - 2f * finial), h, rodZ + finial));
            model.Box(Steel, new Vector3(side * (hw - 0.15f), rodBottom, -hd), new Vector3(side * (hw - 0.17f), rodTop, rodZ));
            for (int pleat = 0; pleat < pleats; pleat++)
            {
                // Alternate pleats stand forward and back so the panel reads as gathered cloth.
                float back = pleat % 2 == 0 ? hd - 0.08f : hd - 0.08f + fold;
                float outer = hw - 0.05f - pleat * pleatWidth;
                model.Box(Curtain, new Vector3(side * outer, 0f, back), new Vector3(side * (outer - pleatWidth), rodBottom, back + 0.08f - fold));
            }
        }
    }

    /// <summary>A frame over the whole item round a backing board with a thin panel recessed in front; returns the panel's box.</summary>
    private static (Vector3 Min, Vector3 Max) Framed(GlbWriter model, ItemSize size, Finish frame, Finish panel)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        float rim = MathF.Min(0.05f, 0.08f * MathF.Min(size.Width, h));
        model.Box(frame, new Vector3(-hw, 0f, -hd), new Vector3(hw, rim, hd));
        model.Box(frame, new Vector3(-hw, h - rim, -hd), new Vector3(hw, h, hd));
        foreach (float side in Parts.BothSides)
        {
            model.Box(frame, new Vector3(side * hw, rim, -hd), new Vector3(side * (hw - rim), h - rim, hd));
        }

        var min = new Vector3(-hw + rim, rim, hd - 0.015f);
        var max = new Vector3(hw - rim, h - rim, hd - 0.01f);
        model.Box(frame, new Vector3(min.X, min.Y, -hd + 0.005f), max with { Z = min.Z });
        model.Box(panel, min, max);
        return (min, max);
    }
}
