using System.Globalization;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// What the catalog browser shows, worked out from the catalog alone: the category keys for the
/// pills, the tiles that pass the search and the category filter in their order, the tile labels
/// and the colour of a category.
/// </summary>
public static class CatalogListing
{
    public const string AllCategoriesFilter = "All";
    public const string GeneralCategory = "general";

    // The program runs without culture data (invariant globalization), where the culture's order
    // is the code-point order that puts every capital before every small letter ("Sofa" before
    // "armchair") and every accented letter after "z". Sorting by the text without its accents,
    // ignoring case, gives the alphabetical order a reader expects.
    private static readonly StringComparer LabelOrder = StringComparer.OrdinalIgnoreCase;

    /// <summary>The category without surrounding white space, or "general" when there is none.</summary>
    public static string CategoryKey(FurnitureCatalogItem item) =>
        EditorText.IsBlank(item.category) ? GeneralCategory : item.category.Trim();

    /// <summary>The name, or the furniture ID when the name is blank.</summary>
    public static string TileLabel(FurnitureCatalogItem item) => EditorText.IsBlank(item.name) ? item.furnitureId : item.name;

    /// <summary>One key per category, ignoring case (the first form met wins), sorted ignoring case and accents.</summary>
    public static List<string> PillCategories(IEnumerable<FurnitureCatalogItem> catalog)
    {
        var keys = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (FurnitureCatalogItem item in catalog)
        {
            string key = CategoryKey(item);
            if (seen.Add(key))
            {
                keys.Add(key);
            }
        }

        // A stable sort: keys that compare equal keep their order.
        return [.. keys.OrderBy(AccentFolding.Fold, LabelOrder)];
    }

    /// <summary>Whether the filter restricts the list: not blank and not "All" in any case.</summary>
    public static bool FiltersByCategory(string? filter) =>
        !EditorText.IsBlank(filter) && !string.Equals(filter, AllCategoriesFilter, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The items of the category (any case) whose name, ID or raw category holds the search text
    /// (trimmed, any case), sorted alphabetically by tile label; equal labels keep catalog order.
    /// </summary>
    public static List<FurnitureCatalogItem> Tiles(IEnumerable<FurnitureCatalogItem> catalog, string? query, string? categoryFilter)
    {
        string search = (query ?? "").Trim();
        bool byCategory = FiltersByCategory(categoryFilter);
        var kept = new List<FurnitureCatalogItem>();
        foreach (FurnitureCatalogItem item in catalog)
        {
            if (byCategory && !string.Equals(CategoryKey(item), categoryFilter, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (search.Length == 0 || Holds(item.name, search) || Holds(item.furnitureId, search) || Holds(item.category, search))
            {
                kept.Add(item);
            }
        }

        return [.. kept.OrderBy(item => AccentFolding.Fold(TileLabel(item)), LabelOrder)];
    }

    /// <summary>
    /// The tile colour of a category: a hue from a hash of its lower-cased key, at saturation 0.38
    /// and value 0.58, nearly opaque. The same key always gives the same colour.
    /// </summary>
    public static Rgba CategoryColor(string? category)
    {
        string key = EditorText.IsBlank(category) ? GeneralCategory : category!.Trim().ToLowerInvariant();
        int hash = 17;
        foreach (char c in key)
        {
            hash = unchecked(hash * 31 + c);
        }

        float hue = System.Math.Abs(hash % 360) / 360f;
        return FromHsv(hue, 0.38f, 0.58f).WithAlpha(0.96f);
    }

    private static bool Holds(string? value, string search) => (value ?? "").Contains(search, StringComparison.OrdinalIgnoreCase);

    /// <summary>The usual six-sector conversion from hue (0..1), saturation and value to red, green and blue.</summary>
    private static Rgba FromHsv(float hue, float saturation, float value)
    {
        float h = hue * 6f;
        int sector = (int)MathF.Floor(h) % 6;
        float f = h - MathF.Floor(h);
        float p = value * (1f - saturation);
        float q = value * (1f - saturation * f);
        float t = value * (1f - saturation * (1f - f));
        return sector switch
        {
            0 => new Rgba(value, t, p),
            1 => new Rgba(q, value, p),
            2 => new Rgba(p, value, t),
            3 => new Rgba(p, q, value),
            4 => new Rgba(t, p, value),
            _ => new Rgba(value, p, q),
        };
    }
}
