/*
 * Turns a response stream into a byte array for the download that called it, or throws when the
 * body breaks its limits. ReadAsync picks one of two paths by whether a length was declared. Both
 * count bytes on the terms' memory before allocating them, read through ReadSomeAsync so that
 * arriving data restarts the stall limit, and probe for one byte more before accepting an array
 * filled to its bound.
 */
namespace Tenvo.Platform.Services;

/// <summary>
/// Reads a response body into one array: exactly the declared length when the server declares
/// one, else grown as the bytes arrive; never more than the download's byte limit.
/// </summary>
internal static class DownloadBody
{
    private const int FirstUndeclaredBytes = 64 * 1024;

    /// <summary>
    /// The body's bytes, counted on the terms' memory before they are allocated; throws
    /// <see cref="DownloadRefusedException"/> when it is too long or not what was declared.
    /// </summary>
    public static async Task<byte[]> ReadAsync(Stream body, long? declaredBytes, BodyTerms terms, DownloadLimits limits)
    {
        // Capped at the longest array the runtime allows, so this cast and the later one of the
        // declared length cannot overflow. A null length fails the comparison below and takes the
        // undeclared path.
        int allowed = (int)System.Math.Min(terms.MaxBytes, Array.MaxLength);
        if (declaredBytes > allowed)
        {
            throw new DownloadRefusedException($"the download is {declaredBytes} bytes, more than {allowed}");
        }

        return declaredBytes is { } declared
            ? await ReadDeclaredAsync(body, (int)declared, terms, limits).ConfigureAwait(false)
            : await ReadUndeclaredAsync(body, allowed, terms, limits).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadDeclaredAsync(Stream body, int declared, BodyTerms terms, DownloadLimits limits)
    {
        await terms.CountAsync(declared, limits).ConfigureAwait(false);
        var data = new byte[declared];
        int filled = 0;
        try
        {
            // The length is tested before reading: a read into an empty buffer returns 0, which
            // would look like the end of the body.
            for (int read; filled < declared && (read = await ReadSomeAsync(body, data.AsMemory(filled), limits).ConfigureAwait(false)) > 0;)
            {
                filled += read;
            }
        }
        catch (HttpIOException e) when (e.HttpRequestError == HttpRequestError.ResponseEnded)
        {
            // The client's own word for a body shorter than the length it was told.
            throw new DownloadRefusedException(EndedEarly(filled, declared));
        }

        // Reached with too few bytes when the stream reports its early end by a read of 0 instead
        // of an exception.
        if (filled < declared)
        {
            throw new DownloadRefusedException(EndedEarly(filled, declared));
        }

        return await HasMoreAsync(body, limits).ConfigureAwait(false) ? throw new DownloadRefusedException($"the server sent more than the {declared} bytes it declared") : data;
    }

    private static async Task<byte[]> ReadUndeclaredAsync(Stream body, int allowed, BodyTerms terms, DownloadLimits limits)
    {
        int first = System.Math.Min(allowed, FirstUndeclaredBytes);
        await terms.CountAsync(first, limits).ConfigureAwait(false);
        var data = new byte[first];
        int filled = 0;
        while (true)
        {
            if (filled == data.Length)
            {
                if (data.Length == allowed)
                {
                    return await HasMoreAsync(body, limits).ConfigureAwait(false) ? throw new DownloadRefusedException($"the download is more than {allowed} bytes") : data;
                }

                // Doubles up to the limit, in long arithmetic because twice a large int overflows.
                // With 150,000 allowed, the array goes 65,536, 131,072, 150,000, and only each
                // increase is counted: 65,536, then 18,928.
                int grown = (int)System.Math.Min(allowed, 2L * data.Length);
                await terms.CountAsync(grown - data.Length, limits).ConfigureAwait(false);
                Array.Resize(ref data, grown);
            }

            int read = await ReadSomeAsync(body, data.AsMemory(filled), limits).ConfigureAwait(false);
            if (read == 0)
            {
                // Trims the unused tail, so the array's length is the body's; the memory counted
                // for that tail is not given back here.
                Array.Resize(ref data, filled);
                return data;
            }

            filled += read;
        }
    }

    /// <summary>
    /// Reads into a spare byte because the caller's array is already full; waits until a byte or
    /// the end comes, or the limits' token ends.
    /// </summary>
    private static async Task<bool> HasMoreAsync(Stream body, DownloadLimits limits) => await ReadSomeAsync(body, new byte[1], limits).ConfigureAwait(false) > 0;

    private static async Task<int> ReadSomeAsync(Stream body, Memory<byte> into, DownloadLimits limits)
    {
        int read = await body.ReadAsync(into, limits.Token).ConfigureAwait(false);
        if (read > 0)
        {
            limits.Arrived();
        }

        return read;
    }

    private static string EndedEarly(int filled, int declared) => $"the download ended after {filled} of {declared} bytes";
}
