/*
 * Stacks a bed from the floor up in fixed heights, so the item's height sets only the headboard,
 * while width and depth stretch the frame and bedding and decide the number of pillows.
 */
using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Beds, drawn with the headboard on -Z.</summary>
public static class Beds
{
    /// <summary>A wooden frame and headboard, a mattress, a duvet over the foot end and one pillow per ~70 cm.</summary>
    public static void Bed(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float headboard = 0.08f, frameBottom = 0.12f, frameTop = 0.3f, mattressTop = 0.52f, leg = 0.06f;
        float head = -hd + headboard;
        model.Box(Walnut, new Vector3(-hw, 0f, -hd), new Vector3(hw, h, head));
        model.Box(Walnut, new Vector3(-hw, frameBottom, head), new Vector3(hw, frameTop, hd));
        // Legs are needed only at the foot end, since the headboard itself reaches the floor.
        foreach (float side in Parts.BothSides)
        {
            model.Box(Walnut, new Vector3(side * hw, 0f, hd), new Vector3(side * (hw - leg), frameBottom, hd - leg));
        }

        model.Box(Mattress, new Vector3(-hw + 0.03f, frameTop, head + 0.01f), new Vector3(hw - 0.03f, mattressTop, hd - 0.03f));
        // Stands 1 cm proud of the mattress at the sides and foot so their faces don't coincide,
        // and starts 10 cm beyond the pillows.
        model.Box(Duvet, new Vector3(-hw + 0.02f, frameTop + 0.1f, head + 0.5f), new Vector3(hw - 0.02f, mattressTop + 0.03f, hd - 0.02f));

        const float pillowGap = 0.08f;
        float span = size.Width - 0.06f;
        // A 1.6 wide bed has a span of 1.54, giving 2 pillows of 0.65 with three gaps of 0.08.
        int pillows = Math.Max(1, (int)MathF.Round(span / 0.7f));
        float pillowWidth = (span - pillowGap * (pillows + 1)) / pillows;
        for (int i = 0; i < pillows; i++)
        {
            float left = -hw + 0.03f + pillowGap + i * (pillowWidth + pillowGap);
            model.Box(Pillow, new Vector3(left, mattressTop, head + 0.05f), new Vector3(left + pillowWidth, mattressTop + 0.1f, head + 0.4f));
        }
    }
}
