/*
 * Starts several downloads at once through HttpClientDownloads and reads from the loopback servers
 * how they were let through. The peaks of the AtOnceCount counters show how many ran together, and
 * the Requested queue shows which ran and in what order. The first test works with limits per
 * server and in all; the second allows a single turn, so each download can start only after the
 * one before it has ended.
 */
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>Downloads take turns: a few at once per server and in all, the rest waiting in order, every turn given back however its download ends.</summary>
[Collection(RunsAlone.Name)]
public sealed class DownloadTurnTests
{
    [Fact]
    public async Task Downloads_take_turns_per_server_and_in_all_and_their_time_limit_starts_with_their_turn()
    {
        // Three rounds of held answers take longer than the time limit; one round takes less.
        TimeSpan held = TimeSpan.FromSeconds(0.6);
        TimeSpan timeLimit = TimeSpan.FromSeconds(1.5);
        // Both servers enter this one count, so its peak is what they answered together.
        var inAll = new AtOnceCount();
        Respond answerLate = async (_, connection, stop) =>
        {
            await Task.Delay(held, stop);
            await LoopbackServer.ReplyAsync(connection, "model"u8.ToArray(), stop);
        };
        await using var first = new LoopbackServer(answerLate, alsoCounting: inAll);
        await using var second = new LoopbackServer(answerLate, alsoCounting: inAll);
        // Two per server on two servers would allow four at once, so a peak of three can only come
        // from atOnce. Eight downloads then need three rounds, 3 x 0.6 = 1.8 s, which is past the
        // 1.5 s limit if the clock starts before the turn.
        var downloads = new HttpClientDownloads(timeLimit, timeLimit, perServer: 2, atOnce: 3);

        // The list alternates between the servers, and spreading it into an array starts all eight
        // downloads before the first is awaited.
        IHttpDownload[] started = [.. Enumerable.Range(0, 4).SelectMany(i => new[] { first, second }.Select(server =>
            downloads.Get(server.Address($"/{i}.glb"), maxBytes: 1000, RedirectRules.AnyHttpAddress)))];
        try
        {
            foreach (IHttpDownload download in started)
            {
                Assert.True(await download.EndsWithinAsync(TimeSpan.FromSeconds(30)), "A download never ended.");
            }

            Assert.All(started, download => Assert.Equal((true, ""), (download.Succeeded, download.Error)));
            Assert.Equal((2, 2, 3), (first.Answering.Most, second.Answering.Most, inAll.Most));
        }
        finally
        {
            // Runs after a failed assertion too, and before the servers are disposed, so no
            // download is left running against them.
            Array.ForEach(started, download => download.Dispose());
        }
    }

    [Fact]
    public async Task Turns_go_in_order_and_come_back_however_a_download_ends()
    {
        // The held path gets no answer until the server stops, so its download keeps the only turn
        // until the test disposes it.
        await using var server = new LoopbackServer((path, connection, stop) => path switch
        {
            "/held.glb" => Task.Delay(Timeout.Infinite, stop),
            "/found.glb" => LoopbackServer.ReplyAsync(connection, "model"u8.ToArray(), stop),
            _ => LoopbackServer.ReplyAsync(connection, "404 Not Found", "Content-Length: 0", ReadOnlyMemory<byte>.Empty, stop),
        });
        var downloads = new HttpClientDownloads(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), perServer: 1);
        using IHttpDownload held = downloads.Get(server.Address("/held.glb"), 1000, RedirectRules.AnyHttpAddress);
        using IHttpDownload dropped = downloads.Get(server.Address("/dropped.glb"), 1000, RedirectRules.AnyHttpAddress);
        using IHttpDownload missing = downloads.Get(server.Address("/missing.glb"), 1000, RedirectRules.AnyHttpAddress);
        using IHttpDownload found = downloads.Get(server.Address("/found.glb"), 1000, RedirectRules.AnyHttpAddress);
        // Waits for the first request to arrive, so that the held download is truly running and
        // the others are waiting when they are disposed.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); server.Requested.IsEmpty && waited.Elapsed < TimeSpan.FromSeconds(10);)
        {
            await Task.Delay(10);
        }

        dropped.Dispose();
        Assert.True(await dropped.EndsWithinAsync(TimeSpan.FromSeconds(5)), "A download disposed while it waited its turn did not end.");
        // The dropped download ended while the turn was still taken, so cancelling a waiting one
        // needs no turn.
        Assert.False(held.IsDone);

        held.Dispose();
        Assert.True(await held.EndsWithinAsync(TimeSpan.FromSeconds(5)), "A download disposed while it ran did not end.");
        // The found download is last in line, so its end shows that both a cancelled download and
        // a 404 gave the turn back.
        Assert.True(await found.EndsWithinAsync(TimeSpan.FromSeconds(10)), "The last download never got its turn.");

        // The dropped path is absent because its download ended before it sent a request.
        Assert.Equal(["/held.glb", "/missing.glb", "/found.glb"], server.Requested);
        Assert.Equal(
            [(false, "the download was cancelled"), (false, "the download was cancelled"), (false, "HTTP 404 Not Found"), (true, "")],
            new[] { held, dropped, missing, found }.Select(download => (download.Succeeded, download.Error)));
    }
}
