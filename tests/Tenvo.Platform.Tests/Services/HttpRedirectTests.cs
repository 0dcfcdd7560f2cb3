/*
 * Checks redirects in two ways: by real downloads through chains of replies on two loopback
 * servers, and by calling RedirectRules.AnyHttpAddress directly with pairs of addresses. The
 * chains show that the downloader resolves each location, asks the rule and counts the hops. The
 * direct calls cover HTTPS and host changes without any network.
 */
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>A model's download follows redirects to any web address but never to a file, another scheme or down from HTTPS, and only so many.</summary>
public sealed class HttpRedirectTests
{
    /// <summary>
    /// The site's replies by path ("{here}" and "{other}" stand for this server and one on another
    /// port), and where the download of /a/model.glb ends: the address it took the bytes from, or
    /// why it stopped.
    /// </summary>
    public static TheoryData<string[], string> Chains => new()
    {
        { ["/a/model.glb 302 ../b/model.glb", "/b/model.glb 200 model"], "{here}/b/model.glb" },
        {
            ["/a/model.glb 301 /1", "/1 303 {here}/2", "/2 307 /3", "/3 308 /4", "/4 302 /b/model.glb", "/b/model.glb 200 model"],
            "{here}/b/model.glb"
        },
        {
            ["/a/model.glb 302 /1", "/1 302 /2", "/2 302 /3", "/3 302 /4", "/4 302 /5", "/5 302 /b/model.glb", "/b/model.glb 200 model"],
            "more than 5 redirects, the last from {here}/5 to {here}/b/model.glb"
        },
        { ["/a/model.glb 302 {other}/cdn/model.glb"], "{other}/cdn/model.glb" },
        { ["/a/model.glb 302 file:///etc/passwd"], "redirect from {here}/a/model.glb to file:///etc/passwd refused: a download is never redirected to a file" },
        { ["/a/model.glb 302 /b", "/b 302 ftp://127.0.0.1/model.glb"], "redirect from {here}/b to ftp://127.0.0.1/model.glb refused: a download is only redirected to HTTP(S) addresses, not to ftp ones" },
    };

    /// <summary>
    /// The longest chain that succeeds has five redirects, one for each status code from 301 to 308
    /// used here; the next has six and stops at the last. A relative location is resolved against
    /// the current address, so ../b/model.glb from /a/model.glb becomes /b/model.glb.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public async Task A_model_download_follows_its_redirects_as_far_as_the_rule_lets_it(string[] replies, string end)
    {
        // Handed to the server empty and filled below, because the replies contain ports known
        // only once both servers listen. It must be complete before the download starts.
        var site = new Dictionary<string, string>(StringComparer.Ordinal);
        await using var here = new LoopbackServer(LoopbackServer.Site(site));
        await using var other = new LoopbackServer(LoopbackServer.Site(new Dictionary<string, string> { ["/cdn/model.glb"] = "200 model" }));
        // The address of an empty path ends in a slash, which is trimmed so that "{here}/2" does
        // not get two.
        string Fill(string text) => text.Replace("{here}", here.Address("").AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal)
            .Replace("{other}", other.Address("").AbsoluteUri.TrimEnd('/'), StringComparison.Ordinal);
        // Splits at the first space only: "/1 302 /2" becomes the path "/1" and the reply "302
        // /2", which Site splits again.
        foreach (string[] reply in replies.Select(r => Fill(r).Split(' ', 2)))
        {
            site[reply[0]] = reply[1];
        }

        using IHttpDownload download = new HttpClientDownloads().Get(here.Address("/a/model.glb"), maxBytes: 1000, RedirectRules.AnyHttpAddress);

        Assert.True(await download.EndsWithinAsync(TimeSpan.FromSeconds(30)), "The download never ended.");
        // One expected text serves both outcomes: the final address after a success, the reason
        // after a failure.
        Assert.Equal(Fill(end), download.Succeeded ? download.Address.AbsoluteUri : download.Error);
        Assert.Equal(download.Succeeded ? "model"u8.ToArray() : null, download.Data);
    }

    /// <summary>
    /// The rule returns null to allow a move and otherwise the reason, which the downloader puts
    /// after "refused:" in its error.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/m.glb", "https://cdn.example/m.glb?sig=1", null)]
    [InlineData("http://a.example/m.glb", "https://cdn.example/m.glb", null)]
    [InlineData("http://a.example/m.glb", "http://a.example:8080/m.glb", null)]
    [InlineData("https://a.example/m.glb", "http://a.example/m.glb", "a download over HTTPS is never redirected to plain HTTP")]
    [InlineData("https://a.example/m.glb", "file:///etc/passwd", "a download is never redirected to a file")]
    [InlineData("http://a.example/m.glb", "content://media/1", "a download is only redirected to HTTP(S) addresses, not to content ones")]
    public void A_model_may_move_to_any_web_address_but_not_down_from_https(string from, string to, string? refusal) =>
        Assert.Equal(refusal, RedirectRules.AnyHttpAddress(new Uri(from), new Uri(to)));
}
