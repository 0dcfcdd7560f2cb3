using System.Globalization;
using System.Text;

namespace Tenvo.FurnitureEditor.Ui;

/// <summary>
/// Letters with their accents dropped ("É" gives "E"), for sorting names alphabetically. The
/// program runs without culture data, where text cannot be decomposed, so the tables hold what
/// canonical decomposition gives the Latin letters: the base letter for each precomposed one
/// whose base is a plain letter ("_" marks a letter that stays, such as "Æ", "Ø" or "ß").
/// Combining marks written on their own are dropped as well.
/// </summary>
internal static class AccentFolding
{
    private const char Stays = '_';

    // U+00C0 to U+024F: Latin-1 letters and Latin Extended-A and B.
    private const int LatinStart = 0x00C0;
    private const string Latin =
        "AAAAAA_CEEEEIIII_NOOOOO__UUUUY__" // U+00C0
        + "aaaaaa_ceeeeiiii_nooooo__uuuuy_y" // U+00E0
        + "AaAaAaCcCcCcCcDd__EeEeEeEeEeGgGg" // U+0100
        + "GgGgHh__IiIiIiIiI___JjKk_LlLlLl_" // U+0120
        + "___NnNnNn___OoOoOo__RrRrRrSsSsSs" // U+0140
        + "SsTtTt__UuUuUuUuUuUuWwYyYZzZzZz_" // U+0160
        + "________________________________" // U+0180
        + "Oo_____________Uu_______________" // U+01A0
        + "_____________AaIiOoUuUuUuUuUu_Aa" // U+01C0
        + "Aa____GgKkOoOo__j___Gg__NnAa____" // U+01E0
        + "AaAaEeEeIiIiOoOoRrRrUuUuSsTt__Hh" // U+0200
        + "______AaEeOoOoOoOoYy____________" // U+0220
        + "________________"; // U+0240

    // U+1E00 to U+1EFF: Latin Extended Additional.
    private const int AdditionalStart = 0x1E00;
    private const string Additional =
        "AaBbBbBbCcDdDdDdDdDdEeEeEeEeEeFf" // U+1E00
        + "GgHhHhHhHhHhIiIiKkKkKkLlLlLlLlMm" // U+1E20
        + "MmMmNnNnNnNnOoOoOoOoPpPpRrRrRrRr" // U+1E40
        + "SsSsSsSsSsTtTtTtTtUuUuUuUuUuVvVv" // U+1E60
        + "WwWwWwWwWwXxXxYyZzZzZzhtwy______" // U+1E80
        + "AaAaAaAaAaAaAaAaAaAaAaAaEeEeEeEe" // U+1EA0
        + "EeEeEeEeIiIiOoOoOoOoOoOoOoOoOoOo" // U+1EC0
        + "OoOoUuUuUuUuUuUuUuYyYyYyYy______"; // U+1EE0

    /// <summary>The text with the accents of its letters dropped; plain ASCII text as it is.</summary>
    public static string Fold(string text)
    {
        if (Ascii.IsValid(text))
        {
            return text;
        }

        var folded = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                folded.Append(BaseOf(c));
            }
        }

        return folded.ToString();
    }

    private static char BaseOf(char c)
    {
        char found = c - LatinStart is >= 0 and < 400 ? Latin[c - LatinStart]
            : c - AdditionalStart is >= 0 and < 256 ? Additional[c - AdditionalStart]
            : Stays;
        return found == Stays ? c : found;
    }
}
