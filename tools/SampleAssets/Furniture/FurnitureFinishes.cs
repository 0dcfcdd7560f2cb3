/*
 * Holds the shared palette that the furniture builders draw with. An entry pairs a material name
 * with red, green and blue parts between 0 and 1, and the builders reach it by its bare field name
 * through a static using and hand it to their draw calls. The fields are set once and shared
 * between models, so changing a number here recolours the pieces drawn with that finish. The
 * material names are distinct and must stay so, because a name stands for one material in a model.
 */
namespace Tenvo.SampleAssets.Furniture;

/// <summary>The furniture's surface looks; each name is one material in a model.</summary>
public static class FurnitureFinishes
{
    /// <summary>
    /// Also colours the plain box drawn for a "living" item without an archetype, so a change here
    /// shows beyond the sofas.
    /// </summary>
    public static readonly Finish Upholstery = Finish.Of("upholstery", 0.36f, 0.42f, 0.50f);
    public static readonly Finish Cushion = Finish.Of("cushion", 0.55f, 0.60f, 0.66f);
    public static readonly Finish Leather = Finish.Of("leather", 0.30f, 0.18f, 0.11f);
    public static readonly Finish Oak = Finish.Of("oak", 0.72f, 0.55f, 0.36f);
    public static readonly Finish Walnut = Finish.Of("walnut", 0.40f, 0.26f, 0.16f);
    public static readonly Finish DarkWood = Finish.Of("dark-wood", 0.22f, 0.15f, 0.10f);
    public static readonly Finish WhitePaint = Finish.Of("white-paint", 0.90f, 0.89f, 0.86f);
    public static readonly Finish SageFront = Finish.Of("sage-front", 0.55f, 0.63f, 0.55f);
    public static readonly Finish Steel = Finish.Of("steel", 0.70f, 0.72f, 0.74f);
    public static readonly Finish DarkMetal = Finish.Of("dark-metal", 0.16f, 0.16f, 0.17f);
    public static readonly Finish Brass = Finish.Of("brass", 0.78f, 0.62f, 0.30f);
    /// <summary>
    /// The material is called "stone-top", not "stone", so look it up in a model by that string and
    /// not by the field's name.
    /// </summary>
    public static readonly Finish Stone = Finish.Of("stone-top", 0.30f, 0.30f, 0.32f);
    public static readonly Finish Mattress = Finish.Of("mattress", 0.94f, 0.93f, 0.90f);
    public static readonly Finish Pillow = Finish.Of("pillow", 0.98f, 0.96f, 0.88f);
    public static readonly Finish Duvet = Finish.Of("duvet", 0.38f, 0.52f, 0.70f);
    public static readonly Finish Ceramic = Finish.Of("ceramic", 0.96f, 0.96f, 0.97f);
    public static readonly Finish ToiletSeat = Finish.Of("toilet-seat", 0.85f, 0.86f, 0.88f);
    public static readonly Finish BathWater = Finish.Of("bath-inside", 0.70f, 0.84f, 0.90f);
    public static readonly Finish MirrorGlass = Finish.Of("mirror-glass", 0.72f, 0.86f, 0.95f);
    public static readonly Finish Towel = Finish.Of("towel", 0.85f, 0.45f, 0.35f);
    public static readonly Finish LampShade = Finish.Of("lamp-shade", 0.95f, 0.90f, 0.78f);
    /// <summary>
    /// Made from a colour alone, like its neighbours: bulbs and diffusers look lit because it is
    /// nearly white, as no light output is passed here.
    /// </summary>
    public static readonly Finish Glow = Finish.Of("glow", 1.00f, 0.97f, 0.85f);
    public static readonly Finish Screen = Finish.Of("screen", 0.08f, 0.10f, 0.14f);
    public static readonly Finish Terracotta = Finish.Of("terracotta", 0.70f, 0.38f, 0.24f);
    public static readonly Finish Soil = Finish.Of("soil", 0.28f, 0.20f, 0.13f);
    public static readonly Finish LeafDark = Finish.Of("leaf-dark", 0.18f, 0.42f, 0.20f);
    public static readonly Finish LeafLight = Finish.Of("leaf-light", 0.32f, 0.58f, 0.28f);
    public static readonly Finish RugBorder = Finish.Of("rug-border", 0.55f, 0.22f, 0.20f);
    public static readonly Finish RugField = Finish.Of("rug-field", 0.86f, 0.78f, 0.62f);
    public static readonly Finish Curtain = Finish.Of("curtain", 0.62f, 0.30f, 0.32f);
    public static readonly Finish CoatFabric = Finish.Of("coat", 0.25f, 0.30f, 0.40f);
    /// <summary>
    /// The bookshelf alternates this with BookBlue from book to book, so the two have to stay easy
    /// to tell apart.
    /// </summary>
    public static readonly Finish BookRed = Finish.Of("book-red", 0.62f, 0.18f, 0.16f);
    public static readonly Finish BookBlue = Finish.Of("book-blue", 0.18f, 0.30f, 0.55f);
    public static readonly Finish PictureMat = Finish.Of("picture-mat", 0.95f, 0.94f, 0.90f);
    public static readonly Finish PictureSky = Finish.Of("picture-sky", 0.55f, 0.72f, 0.88f);
    public static readonly Finish PictureLand = Finish.Of("picture-land", 0.45f, 0.60f, 0.32f);
}
