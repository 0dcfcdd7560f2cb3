using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>A flat television, screen toward +Z.</summary>
public static class Television
{
    /// <summary>A thin framed panel whose electronics bulge behind it, held off the wall (-Z) by a bracket.</summary>
    public static void Build(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float bezel = 0.02f, panel = 0.04f, bulge = 0.04f, screen = 0.005f, wallPlate = 0.01f;
        float panelBack = hd - screen - panel, bulgeBack = panelBack - bulge;
        model.Box(DarkMetal, new Vector3(-hw, 0f, panelBack), new Vector3(hw, h, hd - screen));
        model.Box(Screen, new Vector3(-hw + bezel, bezel, hd - screen), new Vector3(hw - bezel, h - bezel, hd));
        model.Box(DarkMetal, new Vector3(-0.6f * hw, 0.15f * h, bulgeBack), new Vector3(0.6f * hw, 0.85f * h, panelBack));
        model.Box(Steel, new Vector3(-0.05f, 0.42f * h, -hd + wallPlate), new Vector3(0.05f, 0.58f * h, bulgeBack));
        model.Box(Steel, new Vector3(-0.3f * hw, 0.3f * h, -hd), new Vector3(0.3f * hw, 0.7f * h, -hd + wallPlate));
    }
}
