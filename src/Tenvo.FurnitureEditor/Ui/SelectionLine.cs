using System.Globalization;
using Tenvo.Platform.Math;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// The selection pill's one line: the item's name and its own width, depth and height in metres,
/// "Coffee table · 1.10 × 0.60 × 0.45 m". Where the line is too wide even at the smallest type,
/// the name is cut with "…"; the size always shows whole.
/// </summary>
internal static class SelectionLine
{
    public const string Ellipsis = "…";

    /// <summary>The line of a group: "4 selected".</summary>
    public static string GroupText(int count) => count.ToString(CultureInfo.InvariantCulture) + " selected";

    /// <summary>" · W × D × H m", two decimals, in the item's own axes.</summary>
    public static string SizeText(Float3 sizeMeters) =>
        string.Format(CultureInfo.InvariantCulture, " · {0:0.00} × {1:0.00} × {2:0.00} m", sizeMeters.X, sizeMeters.Z, sizeMeters.Y);

    /// <summary>The line for a name and size, its name cut so that the line is no wider than the width at this face and size.</summary>
    public static string Fit(string name, Float3 sizeMeters, FontFace face, int fontSize, float widthUnits)
    {
        string size = SizeText(sizeMeters);
        string whole = name + size;
        var measuring = new TextLayout();
        if (measuring.PreferredWidth(whole, face, fontSize) <= widthUnits)
        {
            return whole;
        }

        // The longest cut name that fits: cut names that fit form a prefix, so halve the range.
        int low = 0, high = name.Length - 1;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (measuring.PreferredWidth(Cut(name, middle) + size, face, fontSize) <= widthUnits)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return Cut(name, low) + size;
    }

    private static string Cut(string name, int length)
    {
        // Never between the halves of a character outside the basic plane.
        if (length > 0 && char.IsHighSurrogate(name[length - 1]))
        {
            length--;
        }

        return name[..length].TrimEnd() + Ellipsis;
    }
}
