using System.Numerics;
using Tenvo.Platform.Math;
using static Tenvo.SampleAssets.Floors.FloorFinishes;

namespace Tenvo.SampleAssets.Floors;

/// <summary>The upper storey: a bedroom, a tiled bathroom and a landing round the stairwell.</summary>
public static class UpperFloorModel
{
    private static readonly Vector2[] Outline = [new(0f, 0f), new(8f, 0f), new(8f, 7f), new(0f, 7f)];
    private static readonly FloorRect Stairwell = FloorRect.FromMinMax(0.2f, 0.2f, 1.4f, 3.4f);
    private static readonly FloorRect Bathroom = FloorRect.FromMinMax(2f, 0f, 5f, 2.5f);

    private static readonly Opening[] Openings =
    [
        Opening.Window(5f, 7f, 1.6f),
        Opening.Window(8f, 4.75f, 1.4f),
        Opening.Window(3.5f, 0f, 0.8f),
        Opening.Window(0f, 5f, 1f),
        Opening.Door(4.3f, 2.5f, 0.8f),
    ];

    public static GlbWriter Build()
    {
        var model = new GlbWriter();
        FloorSlab.Add(model, LightWood, FloorRect.FromMinMax(0f, 0f, Bathroom.XMin, 7f), Stairwell);
        FloorSlab.Add(model, LightWood, FloorRect.FromMinMax(Bathroom.XMin, Bathroom.ZMax, Bathroom.XMax, 7f));
        FloorSlab.Add(model, LightWood, FloorRect.FromMinMax(Bathroom.XMax, 0f, 8f, 7f));
        FloorSlab.Add(model, Tile, Bathroom);
        Walls.AroundOutline(model, Plaster, Outline, Openings);

        // The bathroom's walls meet at its inner corners: the side walls run on to the far face of the front wall.
        const float half = Walls.InteriorThickness / 2f;
        Walls.Straight(model, Plaster, Walls.AlongZ(Bathroom.XMin, 0f, Bathroom.ZMax + half, Walls.InteriorThickness), Openings);
        Walls.Straight(model, Plaster, Walls.AlongZ(Bathroom.XMax, 0f, Bathroom.ZMax + half, Walls.InteriorThickness), Openings);
        Walls.Straight(model, Plaster, Walls.AlongX(Bathroom.ZMax, Bathroom.XMin + half, Bathroom.XMax - half, Walls.InteriorThickness), Openings);

        // The stairs arrive on the +Z side of the well; the rail guards the other three, just outside its edge.
        const float offset = 0.025f;
        Railing.Along(model, Banister,
        [
            new Vector2(Stairwell.XMin - offset, Stairwell.ZMax),
            new Vector2(Stairwell.XMin - offset, Stairwell.ZMin - offset),
            new Vector2(Stairwell.XMax + offset, Stairwell.ZMin - offset),
            new Vector2(Stairwell.XMax + offset, Stairwell.ZMax),
        ]);
        return model;
    }
}
