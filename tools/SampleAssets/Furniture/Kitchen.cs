/*
 * Draws the kitchen pieces inside a box centred on X and Z and standing on Y = 0. The counter,
 * fridge and upper cabinet hand their finishes and rows of fronts to Cabinet.Build, and the
 * counter then adds its own worktop and sink. The stove hood is stacked from plain boxes instead.
 */
using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Kitchen units and appliances: fronts on +Z, back on -Z.</summary>
public static class Kitchen
{
    private const float WorktopThickness = 0.04f;

    private static readonly CabinetLook Units = new(WhitePaint, SageFront, Steel, Stand.Plinth, 0.1f);
    private static readonly CabinetLook Appliance = new(Ceramic, WhitePaint, Steel, Stand.Plinth, 0.04f);

    /// <summary>Base units with drawers over doors under a stone worktop with a sunken sink.</summary>
    public static void Counter(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        float underTop = h - WorktopThickness;
        // About one column per 60 cm: a width of 1.8 gives 3, and a width of 0.25 rounds to 0 and
        // is raised to 1. Both rows use the same count, so drawers line up with doors.
        int columns = Math.Max(1, (int)MathF.Round(size.Width / 0.6f));
        Cabinet.Build(model, size, underTop, Units, new FrontRow(0.25f, columns, Handle.Bar), new FrontRow(0.75f, columns, Handle.Pull));

        // The sink's outer edge lies at most 0.35 of the width from the middle, so the hole stays
        // inside the worktop, whose edge is at 0.5. At a width of 1.8 it runs from 0.11 to 0.61.
        float sinkHalfWidth = MathF.Min(0.25f, 0.15f * size.Width);
        float sinkCentre = 0.2f * size.Width;
        var sinkMin = new Vector3(sinkCentre - sinkHalfWidth, underTop, -hd + 0.08f);
        var sinkMax = new Vector3(sinkCentre + sinkHalfWidth, h, hd - 0.1f);
        model.BoxWithHole(Stone, new Vector3(-hw, underTop, -hd), new Vector3(hw, h, hd), sinkMin, sinkMax);
        // The basin's top lies 2 cm below the worktop's surface, which makes it look sunken, and
        // its body reaches 12 cm below the slab into the cabinet.
        model.Box(Steel, sinkMin with { Y = h - 0.16f }, sinkMax with { Y = h - 0.02f });
    }

    /// <summary>A tall fridge door over a freezer door.</summary>
    public static void Fridge(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, Appliance, new FrontRow(0.62f, 1, Handle.Pull), new FrontRow(0.38f, 1, Handle.Pull));

    /// <summary>
    /// The copy changes the stand alone, so the wall units keep the counter's finishes.
    /// </summary>
    public static void UpperCabinet(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, Units with { Stand = Stand.None }, new FrontRow(1f, 2, Handle.Pull));

    /// <summary>A flat canopy with a filter underneath and controls in front, narrowing into a chimney at the back.</summary>
    public static void StoveHood(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        // These are fixed heights in metres, so the item must be taller than 0.16 for the chimney
        // to have any height.
        const float filter = 0.01f, canopyTop = 0.09f, neckTop = 0.16f;
        float chimney = MathF.Min(0.13f, 0.3f * hw);
        model.Box(DarkMetal, new Vector3(-hw + 0.03f, 0f, -hd + 0.03f), new Vector3(hw - 0.03f, filter, hd - 0.03f));
        model.Box(Steel, new Vector3(-hw, filter, -hd), new Vector3(hw, canopyTop, hd - 0.005f));
        model.Box(DarkMetal, new Vector3(-0.3f * hw, 0.035f, hd - 0.005f), new Vector3(0.3f * hw, 0.06f, hd));
        model.Box(Steel, new Vector3(-0.55f * hw, canopyTop, -hd), new Vector3(0.55f * hw, neckTop, 0.4f * hd));
        // As deep as it is wide and flush with the wall: a half width of 0.3 gives a chimney 18 cm
        // square.
        model.Box(Steel, new Vector3(-chimney, neckTop, -hd), new Vector3(chimney, h, -hd + 2f * chimney));
    }
}
