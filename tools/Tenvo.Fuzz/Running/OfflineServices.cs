using Tenvo.Platform.Services;

namespace Tenvo.Fuzz.Running;

/// <summary>No network while fuzzing: every download fails at once, so an address in a session never waits on a server.</summary>
public sealed class NoDownloads : IHttpDownloads
{
    public const string Reason = "downloads are off while fuzzing";

    public IHttpDownload Get(Uri address, long maxBytes, RedirectRule redirects, MemoryReservation? memory = null, int heldCopies = 1) => new Refused(address);

    private sealed class Refused(Uri address) : IHttpDownload
    {
        public bool IsDone => true;

        public bool Succeeded => false;

        public byte[]? Data => null;

        public Uri Address => address;

        public string Error => Reason;

        public void Dispose()
        {
        }
    }
}

/// <summary>Settings that live for one case: a case never sees what an earlier one stored.</summary>
public sealed class CaseSettings : ISettingsStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void Flush()
    {
    }
}
