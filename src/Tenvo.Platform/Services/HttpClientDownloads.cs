using System.Net;

namespace Tenvo.Platform.Services;

/// <summary>
/// Downloads over HTTP(S) with the platform's HTTP client, in the background, a few at a time
/// (<see cref="DownloadSlots"/>). A download that takes longer than its time limit, or during
/// which nothing arrives for the stall limit, fails: a server that trickles or stops answering
/// must not keep a model loading forever. Both limits start when the download gets its turn.
/// </summary>
public sealed class HttpClientDownloads : IHttpDownloads
{
    public const int MaxDownloadsPerServer = 6;
    public const int MaxDownloadsAtOnce = 32;
    public const int MaxRedirects = 5;

    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan DefaultStallLimit = TimeSpan.FromSeconds(30);

    // The limits are the downloads' own: the client's single time-out would cut a large model short.
    // Redirects are followed here, each hop checked by its download's rule; and a model is the
    // bytes served, so nothing is decompressed. Idle connections close soon, so that the
    // connections of many servers once used do not hold descriptors beyond the downloads' turns.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly TimeSpan timeLimit;
    private readonly TimeSpan stallLimit;
    private readonly DownloadSlots slots;

    public HttpClientDownloads()
        : this(DefaultTimeLimit, DefaultStallLimit)
    {
    }

    public HttpClientDownloads(TimeSpan timeLimit, TimeSpan stallLimit, int perServer = MaxDownloadsPerServer, int atOnce = MaxDownloadsAtOnce)
    {
        this.timeLimit = timeLimit;
        this.stallLimit = stallLimit;
        slots = new DownloadSlots(perServer, atOnce);
    }

    public IHttpDownload Get(Uri address, long maxBytes, RedirectRule redirects, MemoryReservation? memory = null, int heldCopies = 1) =>
        new Download(this, address, new BodyTerms(maxBytes, memory, heldCopies), redirects);

    private sealed class Download : IHttpDownload
    {
        private readonly CancellationTokenSource cancel = new();
        private volatile bool done;

        public Download(HttpClientDownloads owner, Uri address, BodyTerms body, RedirectRule redirects)
        {
            Address = address;
            _ = Run(owner, body, redirects);
        }

        public bool IsDone => done;

        public bool Succeeded { get; private set; }

        public byte[]? Data { get; private set; }

        public Uri Address { get; private set; }

        public string Error { get; private set; } = "";

        public void Dispose() => cancel.Cancel();

        private async Task Run(HttpClientDownloads owner, BodyTerms body, RedirectRule redirects)
        {
            DownloadLimits? limits = null;
            try
            {
                limits = new DownloadLimits(owner.timeLimit, owner.stallLimit, cancel.Token);
                IDisposable turn;
                using (limits.Paused())
                {
                    turn = await owner.slots.TakeAsync(Address, cancel.Token).ConfigureAwait(false);
                }

                using (turn)
                {
                    Data = await FollowAsync(body, redirects, limits).ConfigureAwait(false);
                }

                Succeeded = true;
            }
            catch (OperationCanceledException) when (limits?.Reached is { } reached)
            {
                Error = reached;
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                Error = "the download was cancelled";
            }
            catch (Exception e)
            {
                // Whatever the client or the system throws (no more sockets, say) is this download's failure alone.
                Error = FailureReason.Of(e);
            }
            finally
            {
                limits?.Dispose();
                done = true;
            }
        }

        /// <summary>The body at the end of the address's redirects, moving <see cref="Address"/> along each hop it follows.</summary>
        private async Task<byte[]> FollowAsync(BodyTerms terms, RedirectRule redirects, DownloadLimits limits)
        {
            for (int followed = 0; ; followed++)
            {
                using HttpResponseMessage response = await Client.GetAsync(Address, HttpCompletionOption.ResponseHeadersRead, limits.Token).ConfigureAwait(false);
                limits.Arrived();
                if (RedirectTarget(response) is not { } next)
                {
                    if (!response.IsSuccessStatusCode)
                    {
                        throw new DownloadRefusedException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
                    }

                    await using Stream body = await response.Content.ReadAsStreamAsync(limits.Token).ConfigureAwait(false);
                    return await DownloadBody.ReadAsync(body, response.Content.Headers.ContentLength, terms, limits).ConfigureAwait(false);
                }

                if (followed == MaxRedirects)
                {
                    throw new DownloadRefusedException($"more than {MaxRedirects} redirects, the last from {Address.AbsoluteUri} to {next.AbsoluteUri}");
                }

                if (redirects(Address, next) is { } refusal)
                {
                    throw new DownloadRefusedException($"redirect from {Address.AbsoluteUri} to {next.AbsoluteUri} refused: {refusal}");
                }

                Address = next;
            }
        }

        /// <summary>Where a redirect response sends the download, its location taken against the address it answered; null for any other response.</summary>
        private Uri? RedirectTarget(HttpResponseMessage response) =>
            response.StatusCode is HttpStatusCode.MovedPermanently or HttpStatusCode.Found or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect
            && response.Headers.Location is { } location
                ? new Uri(Address, location)
                : null;
    }
}
