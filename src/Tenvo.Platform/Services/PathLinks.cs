namespace Tenvo.Platform.Services;

/// <summary>
/// Follows every symbolic link along a path, as the system would when opening it, so a check
/// of where a path leads looks at the real place rather than at the text.
/// </summary>
public static class PathLinks
{
    /// <summary>Most links followed for one path; more means a loop.</summary>
    private const int MaxLinks = 40;

    /// <summary>
    /// The full path with every link in it followed; the parts past the first one that does not
    /// exist are kept as written. Throws <see cref="IOException"/> for a loop of links.
    /// </summary>
    public static string Resolve(string path)
    {
        string full = Path.GetFullPath(path);
        string root = Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        string current = root;
        int links = 0;
        while (pending.TryPop(out string? part))
        {
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }

            if (part == ".")
            {
                continue;
            }

            string next = Path.Join(current, part);
            string? target = LinkTarget(next);
            if (target is null)
            {
                current = next;
                continue;
            }

            if (++links > MaxLinks)
            {
                throw new IOException($"Too many links on the way to {path}.");
            }

            // The link's target is walked in turn: it may start over at the root and hold links itself.
            string targetRoot = Path.GetPathRoot(target) ?? "";
            if (targetRoot.Length > 0)
            {
                current = targetRoot;
                target = target[targetRoot.Length..];
            }

            foreach (string segment in target.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse())
            {
                pending.Push(segment);
            }
        }

        return current;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
