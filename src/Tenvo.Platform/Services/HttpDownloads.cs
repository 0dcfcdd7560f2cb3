using System.Globalization;

namespace Tenvo.Platform.Services;

/// <summary>A download into memory that the main thread polls once per frame.</summary>
public interface IHttpDownload : IDisposable
{
    bool IsDone { get; }

    bool Succeeded { get; }

    /// <summary>The downloaded bytes once done and succeeded.</summary>
    byte[]? Data { get; }

    /// <summary>What went wrong, once done and failed.</summary>
    string Error { get; }
}

public static class HttpDownloadExtensions
{
    /// <summary>Completes once the download is done, looking again at each frame rather than blocking one.</summary>
    public static async Task WhenDoneAsync(this IHttpDownload download)
    {
        while (!download.IsDone)
        {
            await Task.Yield();
        }
    }
}

/// <summary>Starts downloads.</summary>
public interface IHttpDownloads
{
    /// <summary>Starts a download that fails once more than <paramref name="maxBytes"/> bytes arrive.</summary>
    IHttpDownload Get(Uri address, long maxBytes);
}

/// <summary>
/// Downloads over HTTP(S) with the platform's HTTP client, in the background. A download that
/// takes longer than its time limit, or during which nothing arrives for the stall limit, fails:
/// a server that trickles or stops answering must not keep a model loading forever.
/// </summary>
public sealed class HttpClientDownloads(TimeSpan timeLimit, TimeSpan stallLimit) : IHttpDownloads
{
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan DefaultStallLimit = TimeSpan.FromSeconds(30);

    // The limits below are the downloads' own; the client's single time-out would cut a large model short.
    private static readonly HttpClient Client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public HttpClientDownloads() : this(DefaultTimeLimit, DefaultStallLimit)
    {
    }

    public IHttpDownload Get(Uri address, long maxBytes) => new Download(address, maxBytes, timeLimit, stallLimit);

    private sealed class Download : IHttpDownload
    {
        private readonly CancellationTokenSource cancel = new();
        private volatile bool done;

        public Download(Uri address, long maxBytes, TimeSpan timeLimit, TimeSpan stallLimit)
        {
            _ = Run(address, maxBytes, timeLimit, stallLimit);
        }

        public bool IsDone => done;

        public bool Succeeded { get; private set; }

        public byte[]? Data { get; private set; }

        public string Error { get; private set; } = "";

        public void Dispose() => cancel.Cancel();

        private async Task Run(Uri address, long maxBytes, TimeSpan timeLimit, TimeSpan stallLimit)
        {
            using var overall = new CancellationTokenSource(timeLimit);
            using var stall = new CancellationTokenSource(stallLimit);
            using var any = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token, overall.Token, stall.Token);
            try
            {
                using HttpResponseMessage response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, any.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
                    return;
                }

                if (response.Content.Headers.ContentLength > maxBytes)
                {
                    Error = $"the download is {response.Content.Headers.ContentLength} bytes, more than {maxBytes}";
                    return;
                }

                await using Stream body = await response.Content.ReadAsStreamAsync(any.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                byte[] chunk = new byte[81920];
                for (int read; (read = await body.ReadAsync(chunk, any.Token).ConfigureAwait(false)) > 0;)
                {
                    if (buffer.Length + read > maxBytes)
                    {
                        Error = $"the download is more than {maxBytes} bytes";
                        return;
                    }

                    buffer.Write(chunk, 0, read);
                    stall.CancelAfter(stallLimit);
                }

                Data = buffer.ToArray();
                Succeeded = true;
            }
            catch (OperationCanceledException) when (overall.IsCancellationRequested)
            {
                Error = string.Format(CultureInfo.InvariantCulture, "the download took longer than {0} s", timeLimit.TotalSeconds);
            }
            catch (OperationCanceledException) when (stall.IsCancellationRequested)
            {
                Error = string.Format(CultureInfo.InvariantCulture, "the download stalled: nothing arrived for {0} s", stallLimit.TotalSeconds);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
            {
                Error = e.Message;
            }
            finally
            {
                done = true;
            }
        }
    }
}
