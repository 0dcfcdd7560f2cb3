/*
 * Draws lamps and a fan from tapered round solids and boxes, filling the item's box from Y = 0 to
 * its height. The ceiling pieces work from both ends: the light sits at the bottom, the canopy at
 * the top, and a stem takes up whatever height is left. The wall lamp keeps its plate on -Z, while
 * the floor and table lamps differ only in the numbers they pass to StandingLamp. Round parts that
 * fill the footprint take separate X and Z radii, so an oblong footprint gives an oval shade.
 */
using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Lamps and lights. Ceiling ones hang from a canopy at the top of their box.</summary>
public static class Lighting
{
    /// <summary>A canopy and stem over a wide shallow shade with a glowing diffuser under it.</summary>
    public static void CeilingLight(GlbWriter model, ItemSize size)
    {
        var radii = new Vector2(size.HalfWidth, size.HalfDepth);
        float h = size.Height, shadeTop = 0.45f * h;
        Canopy(model, Steel, h, 0.28f * MathF.Min(radii.X, radii.Y), 0.025f);
        // The stem runs from the shade's top to the canopy's underside; the 0.025 taken off is the
        // canopy's thickness passed above, and the two must change together.
        Parts.Cylinder(model, Steel, new Vector3(0f, shadeTop, 0f), h - 0.025f - shadeTop, 0.01f);
        model.Frustum(LampShade, new Vector3(0f, 0.012f, 0f), shadeTop - 0.012f, radii, radii * 0.55f, 12);
        // Overlaps the shade by 3 mm, so no gap shows between them, and its lower 12 mm stays
        // visible beneath.
        model.Frustum(Glow, Vector3.Zero, 0.015f, radii * 0.85f, radii * 0.85f, 12);
    }

    /// <summary>A brass body on a stem with four arms ending in candle cups, and a drop below.</summary>
    public static void Chandelier(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        // Heights from the bottom of the box. Only the stem stretches with the item, so the height
        // must exceed 0.37, which is the body's top plus the 4 cm canopy.
        const float cup = 0.05f, armBottom = 0.22f, armTop = 0.245f, bodyBottom = 0.18f, bodyTop = 0.33f;
        Canopy(model, Brass, h, 0.07f, 0.04f);
        Parts.Cylinder(model, Brass, new Vector3(0f, bodyTop, 0f), h - 0.04f - bodyTop, 0.012f);
        model.Frustum(Brass, new Vector3(0f, bodyBottom, 0f), bodyTop - bodyBottom, new Vector2(0.09f), new Vector2(0.05f), 8);
        model.Frustum(Brass, Vector3.Zero, bodyBottom, new Vector2(0.015f), new Vector2(0.06f), 8);
        // Two crossing bars make the four arms. They stop at the cup centres, one cup radius short
        // of the edge, so the cups' rims reach the edge of the footprint.
        model.Box(Brass, new Vector3(-hw + cup, armBottom, -0.012f), new Vector3(hw - cup, armTop, 0.012f));
        model.Box(Brass, new Vector3(-0.012f, armBottom, -hd + cup), new Vector3(0.012f, armTop, hd - cup));
        foreach (float side in Parts.BothSides)
        {
            foreach (Vector3 arm in new[] { new Vector3(side * (hw - cup), 0f, 0f), new Vector3(0f, 0f, side * (hd - cup)) })
            {
                // The cup ends at 0.26, where the candle begins; moving one means moving the
                // other.
                model.Frustum(Brass, arm with { Y = 0.2f }, 0.06f, new Vector2(0.5f * cup), new Vector2(cup), 8);
                model.Frustum(Glow, arm with { Y = 0.26f }, 0.09f, new Vector2(0.015f), new Vector2(0.015f), 6);
            }
        }
    }

    /// <summary>A canopy and down rod over a motor housing with four blades and a light under it.</summary>
    public static void CeilingFan(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        // The blade value is half a blade's width. The hub value is less than the motor's smallest
        // radius, 0.11, so the blades start inside the housing and leave no gap.
        const float motorBottom = 0.06f, motorTop = 0.14f, blade = 0.07f, hub = 0.1f;
        model.Frustum(Steel, new Vector3(0f, h - 0.05f, 0f), 0.05f, new Vector2(0.05f), new Vector2(0.08f), 12);
        Parts.Cylinder(model, Steel, new Vector3(0f, motorTop, 0f), h - 0.05f - motorTop, 0.015f);
        model.Frustum(Steel, new Vector3(0f, motorBottom, 0f), motorTop - motorBottom, new Vector2(0.13f), new Vector2(0.11f), 12);
        model.Frustum(Glow, Vector3.Zero, motorBottom, new Vector2(0.05f), new Vector2(0.1f), 12);
        foreach (float side in Parts.BothSides)
        {
            // For side -1 the first corner has the larger X, so Box is given two opposite corners
            // and not a sorted minimum and maximum.
            model.Box(Walnut, new Vector3(side * hub, 0.085f, -blade), new Vector3(side * hw, 0.095f, blade));
            model.Box(Walnut, new Vector3(-blade, 0.085f, side * hub), new Vector3(blade, 0.095f, side * hd));
        }
    }

    /// <summary>A back plate on the wall with an arm holding an up-turned shade.</summary>
    public static void WallLamp(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float plate = 0.02f;
        // The shade's half depth is what remains after the plate and a 1 cm gap. A depth of 0.23
        // gives 0.1, so the shade touches the front of the box and stops 3 cm from the wall. The
        // depth must exceed 0.03.
        var shade = new Vector2(hw, (size.Depth - plate - 0.01f) / 2f);
        float shadeZ = hd - shade.Y, shadeBottom = 0.4f * h, armY = 0.35f * h, plateHalfWidth = MathF.Min(0.05f, 0.5f * hw);
        model.Box(Steel, new Vector3(-plateHalfWidth, 0f, -hd), new Vector3(plateHalfWidth, 0.6f * h, -hd + plate));
        model.Box(Steel, new Vector3(-0.012f, armY, -hd + plate), new Vector3(0.012f, armY + 0.025f, shadeZ));
        model.Frustum(LampShade, new Vector3(0f, shadeBottom, shadeZ), h - shadeBottom, shade * 0.6f, shade, 12);
    }

    /// <summary>A slim pole on a flat metal base under a drum shade.</summary>
    public static void FloorLamp(GlbWriter model, ItemSize size) => StandingLamp(model, size, Steel, 0.03f, 0.7f, 0.015f, 0.25f);

    /// <summary>A ceramic body under a drum shade.</summary>
    public static void TableLamp(GlbWriter model, ItemSize size) => StandingLamp(model, size, Ceramic, 0.45f * size.Height, 0.45f, 0.01f, 0.45f);

    /// <summary>
    /// The base height is in metres, but the base and shade shares are fractions of the footprint
    /// radii and of the height. The shade's lower rim is the widest part and fills the footprint.
    /// </summary>
    private static void StandingLamp(GlbWriter model, ItemSize size, Finish baseFinish, float baseHeight, float baseShare, float poleRadius, float shadeShare)
    {
        var radii = new Vector2(size.HalfWidth, size.HalfDepth);
        float h = size.Height, shadeBottom = h - shadeShare * h;
        model.Frustum(baseFinish, Vector3.Zero, baseHeight, radii * baseShare, radii * (0.8f * baseShare), 12);
        // The pole ends halfway up the shade, so its tip is hidden. A floor lamp 1.6 high has its
        // shade from 1.2 to 1.6 and its pole up to 1.4.
        Parts.Cylinder(model, Steel, new Vector3(0f, baseHeight, 0f), (shadeBottom + h) / 2f - baseHeight, poleRadius);
        model.Frustum(LampShade, new Vector3(0f, shadeBottom, 0f), h - shadeBottom, radii, radii * 0.7f, 12);
    }

    /// <summary>
    /// Hangs down from the ceiling height by its thickness, so callers shorten their stem by the
    /// same amount.
    /// </summary>
    private static void Canopy(GlbWriter model, Finish finish, float ceiling, float radius, float thickness) =>
        Parts.Cylinder(model, finish, new Vector3(0f, ceiling - thickness, 0f), thickness, radius);
}
