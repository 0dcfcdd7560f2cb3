using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Tables: a top on four legs.</summary>
public static class Tables
{
    private const float LegInset = 0.05f;

    /// <summary>A thick wooden top on square legs joined by an apron under the top.</summary>
    public static void DiningTable(GlbWriter model, ItemSize size)
    {
        const float leg = 0.06f, apronDepth = 0.08f;
        float underTop = TopAndLegs(model, size, Oak, Oak, leg);
        float hw = size.HalfWidth - LegInset, hd = size.HalfDepth - LegInset;
        foreach (float side in Parts.BothSides)
        {
            model.Box(Oak, new Vector3(-hw + leg, underTop - apronDepth, side * hd), new Vector3(hw - leg, underTop, side * (hd - 0.02f)));
            model.Box(Oak, new Vector3(side * hw, underTop - apronDepth, -hd + leg), new Vector3(side * (hw - 0.02f), underTop, hd - leg));
        }
    }

    /// <summary>A low wooden top on slim metal legs with a shelf between them.</summary>
    public static void CoffeeTable(GlbWriter model, ItemSize size)
    {
        const float leg = 0.04f;
        TopAndLegs(model, size, Walnut, DarkMetal, leg);
        float hw = size.HalfWidth - LegInset - leg, hd = size.HalfDepth - LegInset - leg;
        model.Box(Walnut, new Vector3(-hw, 0.1f, -hd), new Vector3(hw, 0.12f, hd));
    }

    /// <summary>The top over the whole footprint and the legs under it; returns the top's underside.</summary>
    private static float TopAndLegs(GlbWriter model, ItemSize size, Finish top, Finish legs, float leg)
    {
        const float thickness = 0.04f;
        float underTop = size.Height - thickness;
        model.Box(top, new Vector3(-size.HalfWidth, underTop, -size.HalfDepth), new Vector3(size.HalfWidth, size.Height, size.HalfDepth));
        Parts.CornerLegs(model, legs, size, LegInset, leg, underTop);
        return underTop;
    }
}
