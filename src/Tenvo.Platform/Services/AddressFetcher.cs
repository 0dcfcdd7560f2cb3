namespace Tenvo.Platform.Services;

/// <summary>Why a fetch brought no bytes.</summary>
public enum FetchFailure
{
    None = 0,
    MissingFile = 1,
    FileTooLong = 2,
    DownloadFailed = 3,
    UnsupportedScheme = 4,

    /// <summary>The address names a device, a pipe or a socket, not a regular file.</summary>
    NotRegularFile = 5,

    /// <summary>The file is there but the system would not read it (links in a loop, no permission); the detail says why.</summary>
    UnreadableFile = 6,
}

/// <summary>
/// The bytes an address held, or why there are none; the detail is a file's path or a download's
/// error, and <see cref="Address"/> where the bytes came from (the address, or where its redirects led).
/// </summary>
public readonly record struct FetchResult(FetchFailure Failure, byte[]? Data, string Detail, Uri Address);

/// <summary>
/// Fetches whole files behind file and HTTP(S) addresses: a file is read on a worker thread, a
/// download is polled once per frame, so the frame loop never waits for either.
/// </summary>
public sealed class AddressFetcher
{
    private readonly IHttpDownloads downloads;

    public AddressFetcher(IFileReader files, IHttpDownloads downloads)
    {
        Files = files;
        this.downloads = downloads;
    }

    /// <summary>The reader of file addresses, also for the side files a model names.</summary>
    public IFileReader Files { get; }

    /// <summary>Whether the address is one this fetcher reads: a file, or http or https in any case.</summary>
    public static bool CanFetch(Uri address) =>
        address.IsFile
        || address.Scheme.Equals(Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase)
        || address.Scheme.Equals(Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The bytes at the address; a file or download longer than <paramref name="maxBytes"/> is not
    /// read, and a download follows the redirects <paramref name="redirects"/> lets through. With
    /// a <paramref name="reservation"/>, the bytes times <paramref name="heldCopies"/> (a reader
    /// that copies them holds them twice) are counted on it before they are read.
    /// </summary>
    public async Task<FetchResult> FetchAsync(Uri address, long maxBytes, RedirectRule redirects, MemoryReservation? reservation = null, int heldCopies = 1)
    {
        if (address.IsFile)
        {
            string path = address.LocalPath;
            if (reservation is not null && Files.SizeOf(path) is long size && size <= maxBytes)
            {
                await reservation.GrowAsync(size * heldCopies);
            }

            FileRead read;
            try
            {
                read = await Task.Run(() => Files.Read(path, maxBytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return new FetchResult(FetchFailure.UnreadableFile, null, $"{path}: {FailureReason.Of(e).TrimEnd('.')}", address);
            }

            return read.Status switch
            {
                FileReadStatus.Read => new FetchResult(FetchFailure.None, read.Bytes, path, address),
                FileReadStatus.Missing or FileReadStatus.Folder => new FetchResult(FetchFailure.MissingFile, null, path, address),
                FileReadStatus.TooLong => new FetchResult(FetchFailure.FileTooLong, null, path, address),
                FileReadStatus.NotRegular => new FetchResult(FetchFailure.NotRegularFile, null, path, address),
            };
        }

        if (!CanFetch(address))
        {
            return new FetchResult(FetchFailure.UnsupportedScheme, null, address.Scheme, address);
        }

        using IHttpDownload download = downloads.Get(address, maxBytes, redirects, reservation, heldCopies);
        await download.WhenDoneAsync();
        return download.Succeeded
            ? new FetchResult(FetchFailure.None, download.Data, download.Address.AbsoluteUri, download.Address)
            : new FetchResult(FetchFailure.DownloadFailed, null, download.Error, address);
    }
}
