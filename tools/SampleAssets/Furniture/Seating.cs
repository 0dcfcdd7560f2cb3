/*
 * Draws seats from boxes and round solids within the item's box, standing on Y = 0. Most heights
 * are shares of the item's height, while thicknesses and gaps are mostly fixed in metres. In the
 * pieces with a back, the back rest, posts or rail reach the full height and lie along -Z, so they
 * set the top of the model, and the legs set its floor. FurnitureModels later turns the bench
 * round, so it is drawn here like the others.
 */
using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Sofas, chairs, stools and benches, drawn with their back on -Z.</summary>
public static class Seating
{
    /// <summary>An upholstered seat with arms, a back rest and one seat and back cushion per ~60 cm; an armchair at one.</summary>
    public static void Sofa(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        float legTop = 0.1f * h, seatBase = 0.45f * h, seatTop = 0.58f * h, armTop = 0.72f * h;
        // Each arm takes at most 15% of the width, so at least 70% is left for the seat. A width
        // of 0.9 gives arms of 0.135, and from 1.2 upwards they stay at 0.18.
        float arm = MathF.Min(0.18f, 0.15f * size.Width);
        float back = 0.22f * size.Depth;
        Parts.CornerLegs(model, DarkWood, size, 0.03f, 0.05f, legTop);
        foreach (float side in Parts.BothSides)
        {
            model.Box(Upholstery, new Vector3(side * hw, legTop, -hd), new Vector3(side * (hw - arm), armTop, hd));
        }

        model.Box(Upholstery, new Vector3(-hw + arm, legTop, -hd), new Vector3(hw - arm, seatBase, hd));
        model.Box(Upholstery, new Vector3(-hw + arm, seatBase, -hd), new Vector3(hw - arm, h, -hd + back));

        float seatWidth = size.Width - 2f * arm;
        // A width of 2.0 leaves a seat of 1.64, which rounds to 3 cushions of about 0.55; an
        // armchair 0.9 wide leaves 0.63 and gets 1. The minimum of 1 also keeps the division below
        // from dividing by zero.
        int cushions = Math.Max(1, (int)MathF.Round(seatWidth / 0.6f));
        float cushionWidth = seatWidth / cushions;
        for (int i = 0; i < cushions; i++)
        {
            // Taking 5 mm off both sides leaves a 1 cm seam between neighbours, so they read as
            // separate cushions.
            float left = -hw + arm + i * cushionWidth + 0.005f;
            float right = left + cushionWidth - 0.01f;
            model.Box(Cushion, new Vector3(left, seatBase, -hd + back), new Vector3(right, seatTop, hd - 0.01f));
            model.Box(Cushion, new Vector3(left, seatTop, -hd + back), new Vector3(right, h - 0.06f, -hd + back + 0.12f));
        }
    }

    /// <summary>A wooden chair with an upholstered seat and back panel between two tall back posts.</summary>
    public static void DiningChair(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float post = 0.04f;
        float seatTop = 0.5f * h, seatBottom = seatTop - 0.05f;
        foreach (float side in Parts.BothSides)
        {
            // The front legs stop under the seat, which covers them, while the back posts run on
            // to the full height.
            model.Box(Oak, new Vector3(side * hw, 0f, hd), new Vector3(side * (hw - post), seatBottom, hd - post));
            model.Box(Oak, new Vector3(side * hw, 0f, -hd), new Vector3(side * (hw - post), h, -hd + post));
        }

        // Starts in front of the back posts, which rise past the seat, so the two do not overlap.
        model.Box(Cushion, new Vector3(-hw, seatBottom, -hd + post), new Vector3(hw, seatTop, hd));
        model.Box(Cushion, new Vector3(-hw + post, seatTop + 0.1f, -hd + 0.005f), new Vector3(hw - post, h - 0.03f, -hd + 0.035f));
        model.Box(Oak, new Vector3(-hw + post, h - 0.03f, -hd + 0.005f), new Vector3(hw - post, h, -hd + 0.035f));
    }

    /// <summary>A round seat on a pole with a foot ring and a weighted base.</summary>
    public static void BarStool(GlbWriter model, ItemSize size)
    {
        var radii = new Vector2(size.HalfWidth, size.HalfDepth);
        float h = size.Height;
        model.Frustum(Leather, new Vector3(0f, h - 0.05f, 0f), 0.05f, radii, radii, 12);
        // Starts on the 3 cm base and ends at h - 0.05, the seat's underside.
        Parts.Cylinder(model, Steel, new Vector3(0f, 0.03f, 0f), h - 0.08f, 0.025f);
        model.Frustum(Steel, new Vector3(0f, 0.35f * h, 0f), 0.02f, radii * 0.6f, radii * 0.6f, 12);
        model.Frustum(Steel, Vector3.Zero, 0.03f, radii * 0.8f, radii * 0.7f, 12);
    }

    /// <summary>A cushioned bench on four legs with a low rail along its back.</summary>
    public static void Bench(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        // The layers above the legs have fixed thicknesses: a 4 cm frame, then a 6 cm cushion,
        // whose top lies 4 cm below the rail's.
        float frameBottom = h - 0.14f, frameTop = frameBottom + 0.04f;
        Parts.CornerLegs(model, Walnut, size, 0.02f, 0.05f, frameBottom);
        model.Box(Walnut, new Vector3(-hw, frameBottom, -hd), new Vector3(hw, frameTop, hd));
        model.Box(Walnut, new Vector3(-hw, frameTop, -hd), new Vector3(hw, h, -hd + 0.05f));
        model.Box(Cushion, new Vector3(-hw + 0.02f, frameTop, -hd + 0.06f), new Vector3(hw - 0.02f, frameTop + 0.06f, hd - 0.02f));
    }
}
