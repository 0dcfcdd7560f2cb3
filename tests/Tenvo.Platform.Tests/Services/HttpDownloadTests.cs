/*
 * Downloads from a LoopbackServer that misbehaves in a chosen way and checks that each download
 * finishes with the exact bytes or a readable reason. A case's name goes from the theory data to
 * Serve, which writes the matching raw response, while HttpClientDownloads gets the limits of that
 * case. Further tests measure the memory a large body costs and check that connection failures are
 * reported by their real cause. Each test polls with EndsWithinAsync, so a hanging download fails
 * the test instead of blocking it.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>Downloads end: with the bytes, or with a reason when the server sends too much, stops sending or only trickles.</summary>
[Collection(RunsAlone.Name)]
public sealed class HttpDownloadTests
{
    // Limits no healthy download here comes near: only the cases about a limit use a short one.
    private const double AmpleSeconds = 30;

    /// <summary>
    /// Ten bytes long, which is where the 10 in "ended after 10 of 100 bytes" comes from.
    /// </summary>
    private static readonly byte[] Model = Encoding.ASCII.GetBytes("glTF model");

    /// <summary>The server's way, the download's time and stall limits in seconds, and the reason it was given up.</summary>
    public static TheoryData<string, double, double, string?> Servers => new()
    {
        { "sends it all", AmpleSeconds, AmpleSeconds, null },
        { "declares too much", AmpleSeconds, AmpleSeconds, "the download is 1000000 bytes, more than 1000" },
        { "sends too much", AmpleSeconds, AmpleSeconds, "the download is more than 1000 bytes" },
        { "declares more than it sends", AmpleSeconds, AmpleSeconds, "the download ended after 10 of 100 bytes" },
        { "stops sending", AmpleSeconds, 1, "the download stalled: nothing arrived for 1 s" },

        // A byte every 0.1 s keeps resetting a stall limit of 2 s: only a pause twenty times as long would stall it.
        { "trickles", 4, 2, "the download took longer than 4 s" },

        // A model is the bytes served: these are no gzip stream, and unpacking them would fail.
        { "says it is gzip-encoded", AmpleSeconds, AmpleSeconds, null },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_download_ends_with_its_bytes_or_the_reason_it_was_given_up(string server, double timeLimitSeconds, double stallLimitSeconds, string? error)
    {
        await using var site = new LoopbackServer((_, connection, stop) => Serve(connection, server, stop));
        var downloads = new HttpClientDownloads(TimeSpan.FromSeconds(timeLimitSeconds), TimeSpan.FromSeconds(stallLimitSeconds));

        using IHttpDownload download = downloads.Get(site.Address("/model.glb"), maxBytes: 1000, RedirectRules.AnyHttpAddress);

        // Sixty seconds, twice the longest limit, so the download's own limit has time to give its
        // reason before this wait gives up.
        Assert.True(await download.EndsWithinAsync(TimeSpan.FromSeconds(2 * AmpleSeconds)), "The download never ended.");
        Assert.Equal((error is null, error ?? ""), (download.Succeeded, download.Error));
        if (error is null)
        {
            Assert.Equal(Model, download.Data);
        }
    }

    [Fact]
    public async Task A_body_of_declared_length_is_read_into_one_array_of_that_length()
    {
        // 8 MiB, large enough for a second copy to stand out from the small allocations of the
        // connection.
        var body = new byte[8 << 20];
        Random.Shared.NextBytes(body);
        await using var site = new LoopbackServer((_, connection, stop) => LoopbackServer.ReplyAsync(connection, body, stop));
        var downloads = new HttpClientDownloads();

        // The count covers the whole process because the download may run on other threads. The
        // server's allocations are therefore included, and the body is created beforehand to stay
        // out of it.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        using IHttpDownload download = downloads.Get(site.Address("/floor.glb"), maxBytes: body.Length, RedirectRules.AnyHttpAddress);
        Assert.True(await download.EndsWithinAsync(TimeSpan.FromSeconds(AmpleSeconds)), "The download never ended.");
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        // Compared only after the measurement, so that the comparison's own allocations do not
        // count.
        Assert.Equal(body, download.Data);
        // The margin is 1 MiB: 9 MiB in all passes, while a second full copy would bring the total
        // to at least 16 MiB.
        Assert.True(allocated < body.Length + (1 << 20), $"Downloading {body.Length} bytes allocated {allocated}.");
    }

    /// <summary>A server that fails the download, and the words its reason must hold: the cause itself, not an outer message pointing at it.</summary>
    [Theory]
    [InlineData("has a certificate nobody signed", "certificate")]
    [InlineData("hangs up without answering", "ended")]
    [InlineData("is not there", "Connection refused (127.0.0.1:")]
    public async Task A_failed_download_names_its_cause(string server, string cause)
    {
        // The certificate is signed with its own key and valid from yesterday to tomorrow, so its
        // dates are in order and only the missing trust can fail it.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using X509Certificate2 certificate = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256)
            .CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // The responder writes nothing, so the server reads the request and then closes the
        // connection, which is the case of hanging up.
        await using var site = new LoopbackServer((_, _, _) => Task.CompletedTask, server == "has a certificate nobody signed" ? certificate : null);
        // Taken while the server still listens, because the port is read from the listener.
        Uri address = site.Address("/model.glb");
        if (server == "is not there")
        {
            // Closes the port so that connecting is refused. The disposal at the end of the test
            // then returns at once, since the server remembers that it was stopped.
            await site.DisposeAsync();
        }

        using IHttpDownload download = new HttpClientDownloads().Get(address, maxBytes: 1000, RedirectRules.AnyHttpAddress);

        Assert.True(await download.EndsWithinAsync(TimeSpan.FromSeconds(AmpleSeconds)), "The download never ended.");
        Assert.False(download.Succeeded);
        Assert.Contains(cause, download.Error, StringComparison.OrdinalIgnoreCase);
        // The outer messages of .NET often say only "see inner exception", which would tell the
        // user nothing.
        Assert.DoesNotContain("inner exception", download.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', download.Error);
    }

    private static async Task Serve(Stream connection, string how, CancellationToken stop)
    {
        // There is no default case: an unknown name writes nothing and the connection closes, so
        // the download fails.
        switch (how)
        {
            case "sends it all":
                await LoopbackServer.ReplyAsync(connection, Model, stop);
                break;
            case "declares too much":
                // Only ten bytes follow, so the refusal must come from the declared length and not
                // from counting.
                await LoopbackServer.ReplyAsync(connection, "200 OK", "Content-Length: 1000000", Model, stop);
                break;
            case "declares more than it sends":
                // The connection closes after ten bytes, which ends the body 90 short.
                await LoopbackServer.ReplyAsync(connection, "200 OK", "Content-Length: 100", Model, stop);
                break;
            case "says it is gzip-encoded":
                await LoopbackServer.ReplyAsync(connection, "200 OK", $"Content-Encoding: gzip\r\nContent-Length: {Model.Length}", Model, stop);
                break;
            case "sends too much":
                // Without a Content-Length the body runs until the connection closes, so the
                // excess shows only as the bytes are counted.
                await LoopbackServer.ReplyAsync(connection, "200 OK", "", new byte[5000], stop);
                break;
            case "stops sending":
                await LoopbackServer.ReplyAsync(connection, "200 OK", "", new byte[10], stop);
                // Keeps the connection open until the server stops; returning here would close it,
                // and the ten bytes would pass as a complete body.
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case "trickles":
                // Sends the head alone; the body then follows byte by byte.
                await LoopbackServer.ReplyAsync(connection, "200 OK", "", ReadOnlyMemory<byte>.Empty, stop);
                while (!stop.IsCancellationRequested)
                {
                    // At ten bytes a second, about 40 arrive within the 4 s limit, far below the
                    // 1000 allowed, so the size limit cannot end this download first. The loop
                    // ends when the server stops or a write to the closed connection throws.
                    await connection.WriteAsync(new byte[1], stop);
                    await Task.Delay(100, stop);
                }

                break;
        }
    }
}
