using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Downloads served from memory: each address answers its bytes after a few frames, or fails.</summary>
public sealed class FakeDownloads : IHttpDownloads
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Uri> redirects = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = [];

    public void Serve(string address, byte[] bytes) => files[address] = bytes;

    /// <summary>Sends a download of <paramref name="from"/> on to the bytes served at <paramref name="to"/>, if the download's rule lets it.</summary>
    public void Redirect(string from, string to) => redirects[from] = new Uri(to);

    public IHttpDownload Get(Uri address, long maxBytes, RedirectRule redirectRule, MemoryReservation? memory = null, int heldCopies = 1)
    {
        Requested.Add(address.AbsoluteUri);
        if (redirects.GetValueOrDefault(address.AbsoluteUri) is { } next)
        {
            return redirectRule(address, next) is { } refusal ? new Download(address, null, refusal) : Get(next, maxBytes, redirectRule);
        }

        return files.GetValueOrDefault(address.AbsoluteUri) is { } bytes && bytes.Length <= maxBytes
            ? new Download(address, bytes, "")
            : new Download(address, null, "HTTP 404 Not Found");
    }

    private sealed class Download(Uri address, byte[]? data, string error) : IHttpDownload
    {
        private int polls;

        // Done on the third look, so that a load really waits for frames.
        public bool IsDone => ++polls >= 3;

        public bool Succeeded => data is not null;

        public byte[]? Data => data;

        public Uri Address => address;

        public string Error => error;

        public void Dispose()
        {
        }
    }
}
