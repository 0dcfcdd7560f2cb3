/*
 * Turns a catalog item into a finished model. Build looks the item's id up in a table that pairs a
 * drawing method with the side where the back must end up, lets that method draw, turns the result
 * about Y, and then has EnsureFits compare its bounds with the catalog size. The drawing methods
 * put a piece's back on -Z, so the turn is what brings it to the expected side. An id missing from
 * the table gets a box in its category's colour, which skips both the turn and the check. The
 * tables are filled once and only read afterwards.
 */
using System.Numerics;
using Tenvo.SampleAssets.Session;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Draws a model for an item at its catalog size.</summary>
public delegate void ArchetypeBuilder(GlbWriter model, ItemSize size);

/// <summary>Chooses each catalog item's archetype and turns it so the item's back lies where the editor expects it.</summary>
public static class FurnitureModels
{
    // The editor fits models into their catalog box; off by more than this, they would look squashed.
    private const float FitTolerance = 0.01f;

    /// <summary>
    /// Ids are matched exactly, letter case included. Because the entries are set through the
    /// indexer, a repeated id would silently replace the earlier entry instead of failing. MinusZ
    /// leaves the piece as drawn, PlusZ gives it a half turn, and LongerSide puts the back along
    /// the longer side of the footprint, which depends on the item's size.
    /// </summary>
    private static readonly Dictionary<string, (ArchetypeBuilder Build, BackSide Back)> Archetypes = new()
    {
        ["zk-sofa"] = (Seating.Sofa, BackSide.MinusZ),
        ["zk-couch-small"] = (Seating.Sofa, BackSide.MinusZ),
        ["zk-lounge-sofa"] = (Seating.Sofa, BackSide.PlusZ),
        ["zk-armchair"] = (Seating.Sofa, BackSide.MinusZ),
        ["zk-coffee-table"] = (Tables.CoffeeTable, BackSide.MinusZ),
        ["zk-tv"] = (Television.Build, BackSide.LongerSide),
        ["zk-tv-stand"] = (Storage.TvStand, BackSide.MinusZ),
        ["zk-shelf"] = (Storage.Bookshelf, BackSide.LongerSide),
        ["zk-bed-double"] = (Beds.Bed, BackSide.MinusZ),
        ["zk-bed-single"] = (Beds.Bed, BackSide.MinusZ),
        ["zk-nightstand"] = (Storage.Nightstand, BackSide.MinusZ),
        ["zk-dresser"] = (Storage.Dresser, BackSide.MinusZ),
        ["zk-wardrobe"] = (Storage.Wardrobe, BackSide.MinusZ),
        ["zk-bench"] = (Seating.Bench, BackSide.PlusZ),
        ["zk-coat-rack"] = (Storage.CoatRack, BackSide.LongerSide),
        ["zk-kitchen-counter"] = (Kitchen.Counter, BackSide.MinusZ),
        ["zk-fridge"] = (Kitchen.Fridge, BackSide.MinusZ),
        ["zk-kitchen-cabinet-upper"] = (Kitchen.UpperCabinet, BackSide.LongerSide),
        ["zk-kitchen-stove-hood"] = (Kitchen.StoveHood, BackSide.PlusZ),
        ["zk-dining-table"] = (Tables.DiningTable, BackSide.MinusZ),
        ["zk-dining-chair"] = (Seating.DiningChair, BackSide.MinusZ),
        ["zk-bar-stool"] = (Seating.BarStool, BackSide.MinusZ),
        ["zk-sideboard"] = (Storage.Sideboard, BackSide.MinusZ),
        ["zk-toilet"] = (Bathroom.Toilet, BackSide.MinusZ),
        ["zk-bathtub"] = (Bathroom.Bathtub, BackSide.MinusZ),
        ["zk-sink-vanity"] = (Bathroom.Vanity, BackSide.MinusZ),
        ["zk-bathroom-mirror"] = (Decor.Mirror, BackSide.PlusZ),
        ["zk-bathroom-cabinet"] = (Bathroom.WallCabinet, BackSide.LongerSide),
        ["zk-towel-rack"] = (Bathroom.TowelRack, BackSide.LongerSide),
        ["zk-ceiling-light"] = (Lighting.CeilingLight, BackSide.MinusZ),
        ["zk-light-chandelier"] = (Lighting.Chandelier, BackSide.MinusZ),
        ["zk-ceiling-fan"] = (Lighting.CeilingFan, BackSide.MinusZ),
        ["zk-lamp-wall"] = (Lighting.WallLamp, BackSide.LongerSide),
        ["zk-floor-lamp"] = (Lighting.FloorLamp, BackSide.MinusZ),
        ["zk-table-lamp"] = (Lighting.TableLamp, BackSide.MinusZ),
        ["zk-wall-art-02"] = (Decor.WallArt, BackSide.PlusZ),
        ["zk-wall-shelf"] = (Storage.WallShelf, BackSide.LongerSide),
        ["zk-curtains-double"] = (Decor.Curtains, BackSide.LongerSide),
        ["zk-plant-large"] = (Decor.Plant, BackSide.MinusZ),
        ["zk-rug-large"] = (Decor.Rug, BackSide.MinusZ),
    };

    /// <summary>
    /// Consulted only for items without an archetype; a category not listed here falls back to
    /// UnknownCategory.
    /// </summary>
    private static readonly Dictionary<string, Finish> CategoryFinishes = new()
    {
        ["living"] = FurnitureFinishes.Upholstery,
        ["bedroom"] = FurnitureFinishes.Walnut,
        ["kitchen"] = FurnitureFinishes.SageFront,
        ["dining"] = FurnitureFinishes.Oak,
        ["bathroom"] = FurnitureFinishes.Ceramic,
        ["lighting"] = FurnitureFinishes.LampShade,
        ["decor"] = FurnitureFinishes.Terracotta,
    };

    private static readonly Finish UnknownCategory = Finish.Of("unknown-category", 0.6f, 0.6f, 0.6f);

    /// <summary>
    /// True when Build would draw a real piece for this id, false when it would return the plain
    /// box.
    /// </summary>
    public static bool HasArchetype(string furnitureId) => Archetypes.ContainsKey(furnitureId);

    /// <summary>The item's model; an item without an archetype gets a plain box in its category's colour.</summary>
    public static GlbWriter Build(CatalogItem item)
    {
        var size = new ItemSize(item.FootprintWidthMeters, item.FootprintDepthMeters, item.HeightMeters);
        var model = new GlbWriter();
        if (!Archetypes.TryGetValue(item.FurnitureId, out var archetype))
        {
            Finish finish = CategoryFinishes.GetValueOrDefault(item.Category, UnknownCategory);
            return model.Box(finish, new Vector3(-size.HalfWidth, 0f, -size.HalfDepth), new Vector3(size.HalfWidth, size.Height, size.HalfDepth));
        }

        // A wall piece deeper than wide hangs by its side: draw it a quarter turn round, then turn its back to -X.
        bool bySide = archetype.Back == BackSide.LongerSide && size.Width < size.Depth;
        // An item 0.1 wide and 1.2 deep is drawn as 1.2 wide and 0.1 deep, so the method can keep
        // its back on -Z; the quarter turn below brings it back to 0.1 by 1.2. With equal sides no
        // quarter turn is made.
        archetype.Build(model, bySide ? size.QuarterTurned : size);
        // The argument counts quarter turns. A half turn leaves width and depth as they were,
        // which is why PlusZ pieces are drawn with the size unchanged.
        model.TurnAboutY(archetype.Back == BackSide.PlusZ ? 2 : bySide ? 1 : 0);
        // Must follow the turn, since the bounds are compared with the catalog size and not with
        // the exchanged one.
        EnsureFits(model, size, item.FurnitureId);
        return model;
    }

    /// <summary>
    /// Throws when a drawing method leaves its box, so a wrong proportion stops the run with the
    /// item's id instead of yielding a distorted model.
    /// </summary>
    private static void EnsureFits(GlbWriter model, ItemSize size, string furnitureId)
    {
        (Vector3 min, Vector3 max) = model.Bounds;
        Vector3 extent = max - min;
        Vector3 centre = (min + max) / 2f;
        // Extents may be 1 cm off, the centre 5 mm and the base 1 mm from the floor. A NaN bound
        // makes its comparison false, so it is rejected too.
        bool fits = MathF.Abs(extent.X - size.Width) <= FitTolerance
            && MathF.Abs(extent.Z - size.Depth) <= FitTolerance
            && MathF.Abs(extent.Y - size.Height) <= FitTolerance
            && MathF.Abs(centre.X) <= FitTolerance / 2f
            && MathF.Abs(centre.Z) <= FitTolerance / 2f
            && MathF.Abs(min.Y) <= 0.001f;
        if (!fits)
        {
            throw new InvalidOperationException($"The model of {furnitureId} spans {min} to {max}, not its catalog size {size}.");
        }
    }
}
