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
    IHttpDownload Get(Uri address);
}

/// <summary>Downloads over HTTP(S) with the platform's HTTP client, in the background.</summary>
public sealed class HttpClientDownloads : IHttpDownloads
{
    /// <summary>Largest download accepted; a model bigger than this is refused rather than filling memory.</summary>
    public const long MaxDownloadBytes = 512L * 1024 * 1024;

    private static readonly HttpClient Client = new();

    public IHttpDownload Get(Uri address) => new Download(address);

    private sealed class Download : IHttpDownload
    {
        private readonly CancellationTokenSource cancel = new();
        private volatile bool done;

        public Download(Uri address)
        {
            _ = Run(address);
        }

        public bool IsDone => done;

        public bool Succeeded { get; private set; }

        public byte[]? Data { get; private set; }

        public string Error { get; private set; } = "";

        public void Dispose() => cancel.Cancel();

        private async Task Run(Uri address)
        {
            try
            {
                using HttpResponseMessage response = await Client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
                if (!response.IsSuccessStatusCode)
                {
                    Error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
                    return;
                }

                if (response.Content.Headers.ContentLength > MaxDownloadBytes)
                {
                    Error = $"the download is {response.Content.Headers.ContentLength} bytes, more than {MaxDownloadBytes}";
                    return;
                }

                await using Stream body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                byte[] chunk = new byte[81920];
                for (int read; (read = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false)) > 0;)
                {
                    if (buffer.Length + read > MaxDownloadBytes)
                    {
                        Error = $"the download is more than {MaxDownloadBytes} bytes";
                        return;
                    }

                    buffer.Write(chunk, 0, read);
                }

                Data = buffer.ToArray();
                Succeeded = true;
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
