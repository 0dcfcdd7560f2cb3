using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

public static class DownloadWaits
{
    /// <summary>Polls the download as a frame loop would until it is done; false when it is not done in time.</summary>
    public static async Task<bool> EndsWithinAsync(this IHttpDownload download, TimeSpan time)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!download.IsDone && waited.Elapsed < time)
        {
            await Task.Delay(10);
        }

        return download.IsDone;
    }
}
