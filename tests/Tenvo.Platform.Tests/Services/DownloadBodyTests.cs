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

        Task<byte[]> reading = DownloadBody.ReadAsync(new MemoryStream(bytes), declared < 0 ? null : declared, MaxBytes, limits);

        if (refusal is null)
        {
            Assert.Equal(bytes, await reading);
            return;
        }

        Assert.Equal(refusal, (await Assert.ThrowsAsync<DownloadRefusedException>(() => reading)).Message);
    }
}
