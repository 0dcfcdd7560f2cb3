/*
 * Holds the opaque finishes that the two storey models import statically and pass to FloorSlab,
 * Walls and Railing or straight to GlbWriter.Box. Both storeys share the same instances, so
 * changing a colour here changes it wherever that finish is used.
 */
namespace Tenvo.SampleAssets.Floors;

/// <summary>The buildings' surface looks; each name is one material in a floor model.</summary>
public static class FloorFinishes
{
    public static readonly Finish WarmWood = Finish.Of("floor-warm-wood", 0.62f, 0.44f, 0.28f);
    public static readonly Finish LightWood = Finish.Of("floor-light-wood", 0.80f, 0.66f, 0.48f);
    public static readonly Finish Tile = Finish.Of("floor-tile", 0.86f, 0.88f, 0.88f);
    public static readonly Finish Plaster = Finish.Of("wall-plaster", 0.93f, 0.92f, 0.88f);
    public static readonly Finish CounterBody = Finish.Of("counter-body", 0.55f, 0.63f, 0.55f);
    public static readonly Finish CounterTop = Finish.Of("counter-top", 0.25f, 0.25f, 0.27f);
    public static readonly Finish TerraceStone = Finish.Of("terrace-stone", 0.58f, 0.58f, 0.56f);
    public static readonly Finish Banister = Finish.Of("railing", 0.30f, 0.22f, 0.16f);
}
