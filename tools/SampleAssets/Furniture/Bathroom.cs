/*
 * Builds each fitting from boxes and frustums added to the caller's model, centred on X = 0 and Z
 * = 0 and rising from Y = 0 to the item's height. Sizes given as fractions stretch with the
 * ItemSize, while plain numbers such as wall and lid thicknesses stay fixed, so very small items
 * leave little room for the parts between. Vanity and WallCabinet leave the carcass, fronts and
 * handles to Cabinet.Build.
 */
using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Bathroom fittings, drawn with their back (cistern, wall side) on -Z.</summary>
public static class Bathroom
{
    /// <summary>A pedestal and oval bowl with a seat in front of a cistern against the back.</summary>
    public static void Toilet(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        // Heights are worked out downwards from the seat: at h = 0.8 the seat top is 0.44, its
        // underside 0.41 and the pedestal's top 0.29.
        float seatTop = 0.55f * h, seatBottom = seatTop - 0.03f, bowlBottom = seatBottom - 0.12f;
        float cistern = 0.26f * size.Depth;
        var bowl = new Vector2(hw, 0.35f * size.Depth);
        // Puts the bowl's front edge exactly at the item's front. The bowl takes 70% of the depth
        // and the cistern 26%, which leaves a 4% gap between them.
        float bowlZ = hd - bowl.Y;
        model.Frustum(Ceramic, new Vector3(0f, 0f, bowlZ), bowlBottom, bowl * 0.55f, bowl * 0.7f, 12);
        model.Frustum(Ceramic, new Vector3(0f, bowlBottom, bowlZ), seatBottom - bowlBottom, bowl * 0.8f, bowl, 12);
        model.Frustum(ToiletSeat, new Vector3(0f, seatBottom, bowlZ), seatTop - seatBottom, bowl, bowl, 12);
        // Bridges that gap below the seat, running from inside the cistern's depth to the bowl's
        // centre, and gives the cistern something to stand on.
        model.Box(Ceramic, new Vector3(-0.5f * hw, 0f, -hd + 0.5f * cistern), new Vector3(0.5f * hw, seatBottom, bowlZ));
        model.Box(Ceramic, new Vector3(-hw, seatBottom, -hd), new Vector3(hw, h - 0.02f, -hd + cistern));
        model.Box(ToiletSeat, new Vector3(-hw, h - 0.02f, -hd), new Vector3(hw, h, -hd + cistern + 0.01f));
        model.Box(Steel, new Vector3(-0.04f, h - 0.12f, -hd + cistern), new Vector3(0.04f, h - 0.07f, -hd + cistern + 0.008f));
    }

    /// <summary>An open tub: four rim walls round a tinted basin floor, with a tap at the -X end.</summary>
    public static void Bathtub(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float wall = 0.07f, basinFloor = 0.12f;
        // The rim stops 6 cm short of the full height because the tap, standing on it, makes up
        // the rest.
        float rim = h - 0.06f;
        foreach (float side in Parts.BothSides)
        {
            model.Box(Ceramic, new Vector3(-hw, 0f, side * hd), new Vector3(hw, rim, side * (hd - wall)));
            // The end walls are shortened by a wall thickness at both ends, so they butt against
            // the long walls instead of overlapping them.
            model.Box(Ceramic, new Vector3(side * hw, 0f, -hd + wall), new Vector3(side * (hw - wall), rim, hd - wall));
        }

        model.Box(BathWater, new Vector3(-hw + wall, 0f, -hd + wall), new Vector3(hw - wall, basinFloor, hd - wall));
        model.Box(Steel, new Vector3(-hw + 0.015f, rim, -0.015f), new Vector3(-hw + 0.045f, h, 0.015f));
        // The spout ends 14 cm in from the -X edge, 7 cm past the inner face of the end wall, so
        // it hangs over the basin.
        model.Box(Steel, new Vector3(-hw + 0.045f, h - 0.025f, -0.012f), new Vector3(-hw + 0.14f, h - 0.005f, 0.012f));
    }

    /// <summary>A two-door unit under a ceramic top with a bowl basin and a tap at the back.</summary>
    public static void Vanity(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        // The top 12 cm are kept out of the cabinet: 3 cm for the ceramic slab and 9 cm for the
        // basin and tap.
        float underTop = h - 0.12f, top = underTop + 0.03f;
        Cabinet.Build(model, size, underTop, new CabinetLook(WhitePaint, Oak, Steel, Stand.Plinth, 0.08f), new FrontRow(1f, 2, Handle.Pull));
        model.Box(Ceramic, new Vector3(-hw, underTop, -hd), new Vector3(hw, top, hd));

        // Half-sizes of the basin, capped at 0.2 by 0.15. On a small unit the limits keep 5 cm
        // free at each side and, with the centre at Z = 0.03, 6 cm in front and 12 cm behind for
        // the tap.
        var basin = new Vector2(MathF.Min(0.2f, hw - 0.05f), MathF.Min(0.15f, hd - 0.09f));
        model.Frustum(ToiletSeat, new Vector3(0f, top, 0.03f), h - top, basin * 0.6f, basin, 12);
        model.Box(Steel, new Vector3(-0.015f, top, -hd + 0.03f), new Vector3(0.015f, h, -hd + 0.06f));
        model.Box(Steel, new Vector3(-0.012f, h - 0.025f, -hd + 0.06f), new Vector3(0.012f, h - 0.005f, -hd + 0.14f));
    }

    /// <summary>A wall cabinet behind a mirrored door.</summary>
    public static void WallCabinet(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, new CabinetLook(WhitePaint, MirrorGlass, Steel, Stand.None, 0f), new FrontRow(1f, 1, Handle.Pull));

    /// <summary>A ladder of rails between two posts held off the wall by brackets, with a towel over the top.</summary>
    public static void TowelRack(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float post = 0.03f, postBack = 0.02f;
        const int rails = 5;
        foreach (float side in Parts.BothSides)
        {
            model.Box(Steel, new Vector3(side * hw, 0f, postBack), new Vector3(side * (hw - post), h, postBack + post));
            foreach (float bracket in new[] { 0.15f * h, 0.8f * h })
            {
                model.Box(Steel, new Vector3(side * hw, bracket, -hd), new Vector3(side * (hw - post), bracket + 0.03f, postBack));
            }
        }

        for (int rail = 0; rail < rails; rail++)
        {
            // Dividing by rails - 1 spreads the rails evenly from 0.1 h to 0.9 h; at h = 1 they
            // sit at 0.1, 0.3, 0.5, 0.7 and 0.9.
            float y = 0.1f * h + rail * (0.8f * h / (rails - 1));
            model.Box(Steel, new Vector3(-hw + post, y, postBack + 0.005f), new Vector3(hw - post, y + 0.02f, postBack + post - 0.005f));
        }

        // The towel's top is level with the top rail's upper face, and it fills the depth from the
        // posts' front to the item's front.
        model.Box(Towel, new Vector3(-0.6f * hw, 0.45f * h, postBack + post), new Vector3(0.6f * hw, 0.9f * h + 0.02f, hd));
    }
}
