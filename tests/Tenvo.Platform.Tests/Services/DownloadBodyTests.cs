/*
 * Runs DownloadBody.ReadAsync on in-memory streams, with no server, and checks the array it
 * returns or the message of the exception it throws. One test sets the bytes sent against the
 * declared length and the byte limit. The other fills a shared MemoryBudget first, so the read has
 * to wait for its own reservation. In both, a declared length below zero is passed on as null.
 */
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

/// <summary>A body is taken whole or refused: longer or shorter than declared, or past the byte limit, it is no model.</summary>
public sealed class DownloadBodyTests
{
    private const long MaxBytes = 100_000;

    /// <summary>How many bytes the server sends, the length it declares (-1 for none), and why the body is refused.</summary>
    [Theory]
    [InlineData(10, 10, null)]
    [InlineData(0, 0, null)]
    [InlineData(11, 10, "the server sent more than the 10 bytes it declared")]
    [InlineData(4, 10, "the download ended after 4 of 10 bytes")]
    [InlineData(10, MaxBytes + 1, "the download is 100001 bytes, more than 100000")]
    [InlineData(MaxBytes, -1, null)]
    [InlineData(MaxBytes + 1, -1, "the download is more than 100000 bytes")]
    [InlineData(0, -1, null)]
    public async Task A_body_is_read_whole_or_refused(long sent, long declared, string? refusal)
    {
        byte[] bytes = [.. Enumerable.Range(0, (int)sent).Select(i => (byte)i)];
        using var limits = new DownloadLimits(TimeSpan.FromSeconds(30), TimeSpan.FromSeconds(30), CancellationToken.None);

        Task<byte[]> reading = DownloadBody.ReadAsync(new MemoryStream(bytes), declared < 0 ? null : declared, new BodyTerms(MaxBytes, null, 1), limits);

        if (refusal is null)
        {
            Assert.Equal(bytes, await reading);
            return;
        }

        Assert.Equal(refusal, (await Assert.ThrowsAsync<DownloadRefusedException>(() => reading)).Message);
    }

    [Theory]
    [InlineData(64, 128)]
    [InlineData(-1, 2 * 64 * 1024)]
    public async Task A_body_waits_for_memory_before_it_is_read_and_the_wait_does_not_count_toward_the_time_limit(long declared, long counted)
    {
        // The older reservation takes all 100 bytes, so the read cannot get memory until it is
        // disposed.
        var budget = new MemoryBudget(100);
        MemoryReservation older = budget.Open();
        await older.GrowAsync(100);
        using MemoryReservation memory = budget.Open();
        using var limits = new DownloadLimits(TimeSpan.FromMilliseconds(300), TimeSpan.FromMilliseconds(300), CancellationToken.None);
        var body = new MemoryStream(new byte[64]);

        Task<byte[]> reading = DownloadBody.ReadAsync(body, declared < 0 ? null : declared, new BodyTerms(MaxBytes, memory, 2), limits);
        // Twice the 300 ms limits, so a clock running during the wait would already have ended the
        // read.
        await Task.Delay(TimeSpan.FromMilliseconds(600));

        Assert.False(reading.IsCompleted);
        Assert.Equal(0, body.Position);
        older.Dispose();
        Assert.Equal(64, (await reading.WaitAsync(TimeSpan.FromSeconds(10))).Length);
        // The count is the length times the 2 in the terms: 64 gives 128, and an undeclared length
        // is counted as 64 KiB, giving 131072. Both exceed the budget of 100, so an oversized
        // request is let through once nothing else is held.
        Assert.Equal(counted, memory.Held);
    }
}
