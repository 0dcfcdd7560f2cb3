namespace Tenvo.Platform.Services;

/// <summary>A download into memory that the main thread polls once per frame.</summary>
public interface IHttpDownload : IDisposable
{
    bool IsDone { get; }

    bool Succeeded { get; }

    /// <summary>The downloaded bytes once done and succeeded.</summary>
    byte[]? Data { get; }

    /// <summary>Where the bytes came from: the address asked for, or where its redirects led; side files are found beside it.</summary>
    Uri Address { get; }

    /// <summary>What went wrong, once done and failed; never empty then.</summary>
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
    /// <summary>
    /// Starts a download that fails once more than <paramref name="maxBytes"/> bytes arrive and
    /// follows only the redirects <paramref name="redirects"/> lets through. With a
    /// <paramref name="memory"/> reservation, the body times <paramref name="heldCopies"/> is
    /// counted on it before it is read; the time and stall limits stand still while it waits.
    /// </summary>
    IHttpDownload Get(Uri address, long maxBytes, RedirectRule redirects, MemoryReservation? memory = null, int heldCopies = 1);
}
