using System.Numerics;
using Tenvo.Platform.Math;
using static Tenvo.SampleAssets.Floors.FloorFinishes;

namespace Tenvo.SampleAssets.Floors;

/// <summary>The ground storey: an L-shaped living room and kitchen with a run of counters and a terrace outside.</summary>
public static class GroundFloorModel
{
    private static readonly Vector2[] Outline = [new(0f, 0f), new(10f, 0f), new(10f, 6f), new(6f, 6f), new(6f, 9f), new(0f, 9f)];

    private static readonly Opening[] Openings =
    [
        Opening.Window(2.5f, 0f, 1.6f),
        Opening.Window(0f, 5.5f, 1.4f),
        Opening.Window(10f, 3.2f, 1.4f),
        Opening.Door(9.3f, 6f, 0.9f),
    ];

    public static GlbWriter Build()
    {
        var model = new GlbWriter();
        FloorSlab.Add(model, WarmWood, FloorRect.FromMinMax(0f, 0f, 10f, 6f));
        FloorSlab.Add(model, WarmWood, FloorRect.FromMinMax(0f, 6f, 6f, 9f));
        Walls.AroundOutline(model, Plaster, Outline, Openings);

        // A part wall between living room and kitchen, open in the middle.
        Walls.Straight(model, Plaster, Walls.AlongZ(6f, 0f, 1.2f, Walls.InteriorThickness), Openings);
        Walls.Straight(model, Plaster, Walls.AlongZ(6f, 4.2f, 6f, Walls.InteriorThickness), Openings);

        // Counters along the front wall, inside the kitchen's area kept free of furniture.
        const float counterTop = 0.9f, worktop = 0.04f;
        model.Box(CounterBody, new Vector3(6.8f, 0f, 0f), new Vector3(9.6f, counterTop - worktop, 0.62f));
        model.Box(CounterTop, new Vector3(6.8f, counterTop - worktop, 0f), new Vector3(9.6f, counterTop, 0.65f));

        // The terrace outside the kitchen door, a little lower than the floor inside.
        model.Box(TerraceStone, new Vector3(8.6f, -0.02f, 6.2f), new Vector3(10f, 0f, 9f));
        return model;
    }
}
