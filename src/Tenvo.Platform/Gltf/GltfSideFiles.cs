using Tenvo.Platform.Services;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// Fetches the side files a model names (buffers, images) before the library reads it: from the
/// model's own folder on disk, following links, or from below the model's address on the same
/// origin over HTTP(S), every redirect too. Together with the model file they stay within the
/// model's byte budget.
/// </summary>
internal static class GltfSideFiles
{
    /// <summary>
    /// Every named side file by its name as written, but those of <paramref name="mayBeMissing"/>
    /// that are not on the disk; throws <see cref="GltfRefusedException"/> for one that may not or cannot be read.
    /// </summary>
    public static async Task<Dictionary<string, ArraySegment<byte>>> FetchAsync(
        AddressFetcher fetcher, Uri model, IReadOnlyList<string> names, long budget, MemoryReservation? reservation = null, IReadOnlySet<string>? mayBeMissing = null)
    {
        var fetched = new Dictionary<string, ArraySegment<byte>>(StringComparer.Ordinal);
        long left = budget;
        foreach (string name in names)
        {
            long allowed = left;
            // A name that is an address of its own (a scheme, a root) leads out of the folder wherever it points: not there, it refuses the model.
            bool optional = (mayBeMissing?.Contains(name) ?? false) && !Uri.TryCreate(name, UriKind.Absolute, out _);
            byte[]? bytes = model.IsFile
                ? await ReadBesideFileAsync(fetcher.Files, model, name, allowed, reservation, optional)
                : await DownloadBesideAsync(fetcher, model, name, allowed, reservation);
            if (bytes is null)
            {
                continue;
            }

            left -= bytes.Length;
            fetched[name] = bytes;
        }

        return fetched;
    }

    private static async Task<byte[]?> ReadBesideFileAsync(IFileReader files, Uri model, string name, long allowed, MemoryReservation? reservation, bool mayBeMissing)
    {
        (string path, long? size) = await Task.Run(() =>
        {
            string beside = PathBeside(files, model, name);
            return (beside, files.SizeOf(beside));
        });
        if (reservation is not null && size <= allowed)
        {
            await reservation.GrowAsync(size.Value);
        }

        return await Task.Run(() => ReadBesideFile(files, model, name, path, allowed, mayBeMissing));
    }

    /// <summary>Where a side file's name leads, links followed; throws when that is outside the model's folder.</summary>
    private static string PathBeside(IFileReader files, Uri model, string name)
    {
        string writtenFolder = Path.GetDirectoryName(Path.GetFullPath(model.LocalPath)) ?? "/";
        string folder = files.RealPath(writtenFolder);
        string path = files.RealPath(Path.Combine(writtenFolder, Uri.UnescapeDataString(name)));
        if (!path.StartsWith(folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new GltfRefusedException($"Side file '{name}' lies outside the model's folder.");
        }

        return path;
    }

    private static byte[]? ReadBesideFile(IFileReader files, Uri model, string name, string path, long allowed, bool mayBeMissing)
    {
        FileRead read = files.Read(path, allowed);
        return read.Status switch
        {
            FileReadStatus.Read => read.Bytes!,
            FileReadStatus.Missing or FileReadStatus.Folder when mayBeMissing => null,
            FileReadStatus.Missing or FileReadStatus.Folder => throw new GltfRefusedException($"Side file '{name}' of {model} is not there."),
            FileReadStatus.TooLong => throw TooLong(name, model),
            FileReadStatus.NotRegular => throw new GltfRefusedException($"Side file '{name}' of {model} is not a regular file (a device or a pipe)."),
        };
    }

    private static async Task<byte[]> DownloadBesideAsync(AddressFetcher fetcher, Uri model, string name, long allowed, MemoryReservation? reservation)
    {
        if (!AddressFetcher.CanFetch(model))
        {
            throw new GltfRefusedException($"Side file '{name}' of {model}: side files are only read beside models in files or on HTTP(S) servers.");
        }

        if (!Uri.TryCreate(model, name, out Uri? address) || !IsBelow(address, model))
        {
            throw new GltfRefusedException($"Side file '{name}' lies outside the model's folder.");
        }

        FetchResult fetched = await fetcher.FetchAsync(address, allowed, (_, to) => IsBelow(to, model) ? null : "a side file may not leave the model's origin and folder", reservation);
        return fetched.Failure == FetchFailure.None
            ? fetched.Data!
            : throw new GltfRefusedException($"Side file '{name}' of {model} could not be downloaded: {fetched.Detail}");
    }

    /// <summary>Whether an address is on the model's origin and below the folder of the model's path, with no way back up.</summary>
    private static bool IsBelow(Uri address, Uri model)
    {
        if (!string.Equals(address.GetLeftPart(UriPartial.Authority), model.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        string folder = model.AbsolutePath[..(model.AbsolutePath.LastIndexOf('/') + 1)];
        string path = Uri.UnescapeDataString(address.AbsolutePath);
        return address.AbsolutePath.StartsWith(folder, StringComparison.Ordinal)
            && !path.Split('/').Contains("..", StringComparer.Ordinal)
            && !path.Contains('\\', StringComparison.Ordinal);
    }

    private static GltfRefusedException TooLong(string name, Uri model) =>
        new($"Side file '{name}' of {model} takes the model past {GltfLimits.MaxModelBytes} bytes.");
}
