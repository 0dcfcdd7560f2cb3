using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.Support;

/// <summary>Downloads served from memory: each address answers its bytes after a few frames, or fails.</summary>
public sealed class FakeDownloads : IHttpDownloads
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    public List<string> Requested { get; } = [];

    public void Serve(string address, byte[] bytes) => files[address] = bytes;

    public IHttpDownload Get(Uri address, long maxBytes)
    {
        Requested.Add(address.AbsoluteUri);
        return new Download(files.GetValueOrDefault(address.AbsoluteUri) is { } bytes && bytes.Length <= maxBytes ? bytes : null);
    }

    private sealed class Download(byte[]? data) : IHttpDownload
    {
        private int polls;

        // Done on the third look, so that a load really waits for frames.
        public bool IsDone => ++polls >= 3;

        public bool Succeeded => data is not null;

        public byte[]? Data => data;

        public string Error => data is null ? "HTTP 404 Not Found" : "";

        public void Dispose()
        {
        }
    }
}
