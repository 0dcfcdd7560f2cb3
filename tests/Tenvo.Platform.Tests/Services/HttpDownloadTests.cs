using System.Net;
using System.Net.Sockets;
using System.Text;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>Downloads end: with the bytes, or with a reason when the server sends too much, stops sending or only trickles.</summary>
[Collection(RunsAlone.Name)]
public sealed class HttpDownloadTests
{
    // Limits no healthy download here comes near: only the cases about a limit use a short one.
    private const double AmpleSeconds = 30;

    /// <summary>The server's way, the download's time and stall limits in seconds, and the reason it was given up.</summary>
    public static TheoryData<string, double, double, string?> Servers => new()
    {
        { "sends it all", AmpleSeconds, AmpleSeconds, null },
        { "declares too much", AmpleSeconds, AmpleSeconds, "the download is 1000000 bytes, more than 1000" },
        { "sends too much", AmpleSeconds, AmpleSeconds, "the download is more than 1000 bytes" },
        { "stops sending", AmpleSeconds, 1, "the download stalled: nothing arrived for 1 s" },

        // A byte every 0.1 s keeps resetting a stall limit of 2 s: only a pause twenty times as long would stall it.
        { "trickles", 4, 2, "the download took longer than 4 s" },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_download_ends_with_its_bytes_or_the_reason_it_was_given_up(string server, double timeLimitSeconds, double stallLimitSeconds, string? error)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var stop = new CancellationTokenSource();
        Task serving = Serve(listener, server, stop.Token);
        var downloads = new HttpClientDownloads(TimeSpan.FromSeconds(timeLimitSeconds), TimeSpan.FromSeconds(stallLimitSeconds));

        using IHttpDownload download = downloads.Get(new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/model.glb"), maxBytes: 1000);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!download.IsDone && waited.Elapsed < TimeSpan.FromSeconds(2 * AmpleSeconds))
        {
            await Task.Delay(10);
        }

        stop.Cancel();
        Assert.True(download.IsDone, "The download never ended.");
        Assert.Equal((error is null, error ?? ""), (download.Succeeded, download.Error));
        if (error is null)
        {
            Assert.Equal(Encoding.ASCII.GetBytes("glTF model"), download.Data);
        }

        await serving.ContinueWith(_ => { }, TaskScheduler.Default);
    }

    private static async Task Serve(TcpListener listener, string how, CancellationToken stop)
    {
        using TcpClient client = await listener.AcceptTcpClientAsync(stop);
        await using NetworkStream stream = client.GetStream();
        var request = new byte[4096];
        _ = await stream.ReadAsync(request, stop);
        string length = how switch
        {
            "declares too much" => "Content-Length: 1000000\r\n",
            "sends it all" => "Content-Length: 10\r\n",
            _ => "",
        };
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\n{length}Connection: close\r\n\r\n"), stop);
        switch (how)
        {
            case "sends it all":
                await stream.WriteAsync(Encoding.ASCII.GetBytes("glTF model"), stop);
                break;
            case "sends too much":
                await stream.WriteAsync(new byte[5000], stop);
                break;
            case "stops sending":
                await stream.WriteAsync(new byte[10], stop);
                await Task.Delay(Timeout.Infinite, stop);
                break;
            case "trickles":
                while (!stop.IsCancellationRequested)
                {
                    await stream.WriteAsync(new byte[1], stop);
                    await Task.Delay(100, stop);
                }

                break;
        }
    }
}
