/*
 * Draws storage pieces in two ways. The nightstand, dresser, wardrobe, sideboard and TV stand are
 * thin calls to Cabinet.Build, differing in their look and in the rows of fronts they pass. The
 * bookshelf, wall shelf and coat rack are open pieces built here from boxes, with fixed board
 * thicknesses and with positions measured from the item's edges. All stay inside the item's box
 * with the back on -Z, so a change to an outermost board also changes the bounds that
 * FurnitureModels checks.
 */
using System.Numerics;
using static Tenvo.SampleAssets.Furniture.FurnitureFinishes;

namespace Tenvo.SampleAssets.Furniture;

/// <summary>Bedroom and living-room storage: fronts on +Z, back on -Z.</summary>
public static class Storage
{
    private static readonly CabinetLook OakOnLegs = new(Oak, Oak, Brass, Stand.Legs, 0.1f);
    private static readonly CabinetLook WalnutOnLegs = new(Walnut, Oak, DarkMetal, Stand.Legs, 0.14f);
    private static readonly CabinetLook WhiteOnPlinth = new(WhitePaint, WhitePaint, Brass, Stand.Plinth, 0.07f);

    /// <summary>
    /// Two rows with equal shares split the front into two equal halves with one front each.
    /// </summary>
    public static void Nightstand(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, OakOnLegs, new FrontRow(1f, 1, Handle.Knob), new FrontRow(1f, 1, Handle.Knob));

    public static void Dresser(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, WhiteOnPlinth, new FrontRow(1f, 2, Handle.Bar), new FrontRow(1f, 2, Handle.Bar), new FrontRow(1f, 2, Handle.Bar));

    /// <summary>Tall doors of about half a metre each.</summary>
    public static void Wardrobe(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, WhiteOnPlinth, new FrontRow(1f, Math.Max(1, (int)MathF.Round(size.Width / 0.5f)), Handle.Pull));

    /// <summary>A row of drawers over four doors.</summary>
    public static void Sideboard(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, WalnutOnLegs, new FrontRow(0.3f, 2, Handle.Bar), new FrontRow(0.7f, 4, Handle.Pull));

    /// <summary>
    /// Works on a copy with legs shortened from 0.14 to 0.08, so the sideboard's look is untouched.
    /// </summary>
    public static void TvStand(GlbWriter model, ItemSize size) =>
        Cabinet.Build(model, size, size.Height, WalnutOnLegs with { StandHeight = 0.08f }, new FrontRow(1f, 3, Handle.Bar));

    /// <summary>An open case of shelves about 36 cm apart with a few books on each.</summary>
    public static void Bookshelf(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float board = 0.02f, kick = 0.06f, backPanel = 0.01f;
        float inner = hw - board;
        foreach (float side in Parts.BothSides)
        {
            model.Box(Oak, new Vector3(side * hw, 0f, -hd), new Vector3(side * inner, h, hd));
        }

        model.Box(Oak, new Vector3(-inner, 0f, -hd), new Vector3(inner, h, -hd + backPanel));
        model.Box(Oak, new Vector3(-inner, 0f, -hd + backPanel), new Vector3(inner, kick, hd));

        // The minimum of 2 keeps a middle shelf even in a low case. A height of 1.8 gives 1.72 /
        // 0.36, about 4.8, so 5 levels.
        int levels = Math.Max(2, (int)MathF.Round((h - kick - board) / 0.36f));
        // The spacing includes the board above the opening, so the last board ends exactly at the
        // top: at a height of 1.8 it is 0.348, and 0.06 + 5 × 0.348 = 1.8.
        float spacing = (h - kick) / levels;
        float[] bookWidths = [0.05f, 0.04f, 0.06f];
        float[] bookHeights = [0.8f, 0.7f, 0.85f];
        for (int level = 0; level < levels; level++)
        {
            float floor = kick + level * spacing;
            float ceiling = floor + spacing - board;
            model.Box(Oak, new Vector3(-inner, ceiling, -hd + backPanel), new Vector3(inner, ceiling + board, hd));

            // Books lean at a different place on each shelf so the case does not look stamped.
            float x = -inner + 0.01f + (level % 3) * 0.12f;
            // The three books and their gaps take 0.16 and start up to 0.25 from the side board,
            // so the inside must be at least 0.41 wide to hold them.
            for (int book = 0; book < bookWidths.Length; book++)
            {
                // Book heights are shares of the clear opening, so they stay below the next board
                // at any spacing.
                float top = floor + (ceiling - floor) * bookHeights[book];
                model.Box((level + book) % 2 == 0 ? BookRed : BookBlue, new Vector3(x, floor, -hd + backPanel + 0.02f), new Vector3(x + bookWidths[book], top, hd - 0.04f));
                x += bookWidths[book] + 0.005f;
            }
        }
    }

    /// <summary>A single board on a darker wall cleat.</summary>
    public static void WallShelf(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth;
        const float cleat = 0.02f;
        // The board begins in front of the cleat, and together they fill the depth; the cleat is
        // set back at the ends, top and bottom so the board hides its edges.
        model.Box(Oak, new Vector3(-hw, 0f, -hd + cleat), new Vector3(hw, size.Height, hd));
        model.Box(DarkWood, new Vector3(-hw + 0.05f, 0.005f, -hd), new Vector3(hw - 0.05f, size.Height - 0.005f, -hd + cleat));
    }

    /// <summary>A hall stand: two uprights on feet, a hook board with a coat on a hook, a hat shelf on top and a shoe shelf below.</summary>
    public static void CoatRack(GlbWriter model, ItemSize size)
    {
        float hw = size.HalfWidth, hd = size.HalfDepth, h = size.Height;
        const float upright = 0.04f;
        float inner = hw - upright;
        foreach (float side in Parts.BothSides)
        {
            model.Box(Oak, new Vector3(side * hw, 0f, -hd), new Vector3(side * inner, h, -hd + upright));
            model.Box(Oak, new Vector3(side * hw, 0f, -hd + upright), new Vector3(side * inner, upright, hd));
        }

        model.Box(Oak, new Vector3(-inner, 0.2f, -hd), new Vector3(inner, 0.23f, hd - 0.05f));
        model.Box(Oak, new Vector3(-inner, h - 0.5f, -hd), new Vector3(inner, h - 0.25f, -hd + 0.02f));
        // The hat shelf's depth is fixed at 0.28, so the item has to be at least that deep for it
        // to stay within the box.
        model.Box(Oak, new Vector3(-hw, h - 0.03f, -hd), new Vector3(hw, h, -hd + 0.28f));

        // Puts the outer hooks two thirds of the way from the middle to the uprights: an inner
        // half width of 0.45 gives hooks at -0.3, 0 and 0.3.
        float hookSpacing = inner / 1.5f;
        for (int hook = -1; hook <= 1; hook++)
        {
            float x = hook * hookSpacing;
            model.Box(DarkMetal, new Vector3(x - 0.01f, h - 0.4f, -hd + 0.02f), new Vector3(x + 0.01f, h - 0.38f, -hd + 0.12f));
            // An upright tip at the end of the peg, which makes it a hook.
            model.Box(DarkMetal, new Vector3(x - 0.01f, h - 0.38f, -hd + 0.1f), new Vector3(x + 0.01f, h - 0.34f, -hd + 0.12f));
        }

        // Hangs from the underside of the left peg down to 0.55 above the floor, so the stand must
        // be taller than 0.95. It is deep enough to hide the peg's end.
        model.Box(CoatFabric, new Vector3(-hookSpacing - 0.09f, 0.55f, -hd + 0.04f), new Vector3(-hookSpacing + 0.09f, h - 0.4f, -hd + 0.16f));
    }
}
