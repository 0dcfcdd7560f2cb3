using System.Buffers;
using System.Text;
using System.Text.Unicode;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Session;

/// <summary>
/// A session file's text: UTF-8 unless a byte order mark says otherwise. Bytes that are not UTF-8
/// read as U+FFFD, and one warning names the first string they are in: a save hands that text
/// back changed.
/// </summary>
internal static class SessionFileText
{
    public static string Decode(byte[] bytes, string path, ILog log)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        string text = reader.ReadToEnd();
        if (reader.CurrentEncoding.CodePage != Encoding.UTF8.CodePage)
        {
            return text;
        }

        int start = bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.Preamble.Length : 0;
        ReadOnlySpan<byte> utf8 = bytes.AsSpan(start);
        if (!Utf8.IsValid(utf8))
        {
            int at = FirstInvalidByte(utf8);
            string where = JsonTokenPath.Find(utf8, at) is { } jsonPath ? "first in " + jsonPath : $"first at byte {start + at}";
            log.Warning($"TenvoFurnitureEditor: the session file {path} holds bytes that are not UTF-8, {where}; they read as U+FFFD.");
        }

        return text;
    }

    private static int FirstInvalidByte(ReadOnlySpan<byte> utf8)
    {
        int at = 0;
        while (at < utf8.Length && Rune.DecodeFromUtf8(utf8[at..], out _, out int length) == OperationStatus.Done)
        {
            at += length;
        }

        return at;
    }
}
