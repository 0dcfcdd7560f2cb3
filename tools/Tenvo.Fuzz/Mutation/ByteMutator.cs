/*
 * Damages a file at the level of raw bytes, below anything a JSON writer could produce. Mutate
 * draws one kind of change, takes positions and sizes from the same Random, and returns a
 * description for the report. Some changes put a new array into the ref parameter while others
 * write into the caller's array, so a caller that still needs the old bytes must copy them first.
 * Adding or reordering draws changes what a given seed produces.
 */
using System.Text;
using Tenvo.Fuzz.Cases;

namespace Tenvo.Fuzz.Mutation;

/// <summary>Changes to a file's bytes that no JSON tree can express: cuts, flipped bits, bytes that are not UTF-8, byte order marks.</summary>
public static class ByteMutator
{
    private static readonly byte[][] InvalidUtf8 =
    [
        [0xFF], [0xFE], [0xC0, 0x80], [0xC3], [0x80], [0xBF, 0xBF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82],
        [0xF0, 0x9F, 0x98], [0xF8, 0x88, 0x80, 0x80, 0x80], [0x00],
    ];

    private static readonly byte[][] Marks = [[0xEF, 0xBB, 0xBF], [0xFF, 0xFE], [0xFE, 0xFF], [0xFF, 0xFE, 0x00, 0x00], [0xEF, 0xBB]];

    private static readonly string[] WholeFiles = ["", " \n\t ", "null", "[]", "{}", "0", "\"text\"", "{", "}", "[{}]", "{\"property\":{}}", "\u0000\u0000\u0000"];

    /// <summary>Applies one change; returns what it did.</summary>
    public static string Mutate(Random random, ref byte[] bytes)
    {
        int length = bytes.Length;
        // Draws 0 to 8, with 8 landing in default. Inserting invalid bytes owns two of the nine
        // numbers and is therefore twice as likely to be drawn as any other change.
        switch (random.Next(9))
        {
            case 0:
                // The cut lies below the length, so a file that is not empty loses at least one
                // byte.
                int cut = length == 0 ? 0 : random.Next(length);
                bytes = bytes[..cut];
                return $"truncated to {cut} of {length} bytes";
            case 1:
                int flips = random.SmallCount(16);
                // The length test keeps an empty array from being indexed. Positions are drawn
                // independently, so the same bit can be flipped twice and end up unchanged.
                for (int i = 0; i < flips && length > 0; i++)
                {
                    bytes[random.Next(length)] ^= (byte)(1 << random.Next(8));
                }

                return $"{flips} bits flipped";
            case 2:
            case 3:
                byte[] invalid = random.Pick(InvalidUtf8);
                int at = InsideString(random, bytes);
                bytes = [.. bytes[..at], .. invalid, .. bytes[at..]];
                return $"bytes {Convert.ToHexString(invalid)} (not UTF-8) at {at}";
            case 4:
                if (length < 2)
                {
                    goto case 0;
                }

                // The end is clamped to the file: with 100 bytes, a start of 90 and a draw of 50,
                // bytes 90 to 99 go. At least one byte is removed.
                int start = random.Next(length), end = System.Math.Min(length, start + random.Next(1, 256));
                bytes = [.. bytes[..start], .. bytes[end..]];
                return $"bytes {start}..{end} cut out";
            case 5:
                if (length < 2)
                {
                    goto case 0;
                }

                int from = random.Next(length), to = System.Math.Min(length, from + random.Next(1, 512));
                int into = random.Next(length);
                // The new array is built from the old one before the assignment, so the copied
                // range may overlap the insertion point. Copying 2..5 to 8 in a 10-byte file gives
                // 13 bytes.
                bytes = [.. bytes[..into], .. bytes[from..to], .. bytes[into..]];
                return $"bytes {from}..{to} copied to {into}";
            case 6:
                byte[] mark = random.Pick(Marks);
                bytes = [.. mark, .. bytes];
                return $"starts with {Convert.ToHexString(mark)}";
            case 7:
                string whole = random.Pick(WholeFiles);
                bytes = Encoding.UTF8.GetBytes(whole);
                return $"the whole file is {System.Text.Json.JsonSerializer.Serialize(whole)}";
            default:
                int count = random.Next(1, 8);
                for (int i = 0; i < count && length > 0; i++)
                {
                    bytes[random.Next(length)] = (byte)random.Next(256);
                }

                return $"{count} bytes replaced";
        }
    }

    /// <summary>A position just inside a string of the text when there is one, where a broken byte reaches a field's value.</summary>
    private static int InsideString(Random random, byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return 0;
        }

        int probe = random.Next(bytes.Length);
        // Searches forward from the probe without wrapping round. In {"a":1} a probe of 0 finds
        // the quote at 1 and gives 2, while a probe of 5 finds none and is returned as it is. The
        // result can equal the length, which still works as a slice bound.
        for (int i = probe; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'"')
            {
                return i + 1;
            }
        }

        return probe;
    }
}
