using System.Text;

namespace Tenvo.Fuzz.Machine;

/// <summary>
/// What a case's text may name before the case runs: its folder ({root}) and the origins of its
/// two loopback servers ({http}, {other}). Made once the folder and the servers exist.
/// </summary>
public sealed class Placeholders(string root, string? http = null, string? other = null)
{
    public const string Root = "{root}";
    public const string Http = "{http}";
    public const string Other = "{other}";

    public string RootFolder => root;

    public string Fill(string text) => text
        .Replace(Root, root, StringComparison.Ordinal)
        .Replace(Http, http ?? "http://127.0.0.1:9", StringComparison.Ordinal)
        .Replace(Other, other ?? "http://127.0.0.1:9", StringComparison.Ordinal);

    public byte[] Fill(byte[] bytes) => Encoding.UTF8.GetBytes(Fill(Encoding.UTF8.GetString(bytes)));
}
