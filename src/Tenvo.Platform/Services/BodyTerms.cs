namespace Tenvo.Platform.Services;

/// <summary>
/// What a download's body may take: at most <paramref name="MaxBytes"/>, counted
/// <paramref name="HeldCopies"/> times on a memory reservation when there is one.
/// </summary>
internal readonly record struct BodyTerms(long MaxBytes, MemoryReservation? Memory, int HeldCopies)
{
    /// <summary>Waits until the memory takes <paramref name="bytes"/> more of the body; the download's limits stand still meanwhile.</summary>
    public async Task CountAsync(long bytes, DownloadLimits limits)
    {
        if (Memory is null || bytes == 0)
        {
            return;
        }

        using (limits.Paused())
        {
            await Memory.GrowAsync(bytes * HeldCopies).WaitAsync(limits.Token).ConfigureAwait(false);
        }
    }
}
