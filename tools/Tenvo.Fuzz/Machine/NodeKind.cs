namespace Tenvo.Fuzz.Machine;

/// <summary>What a path names on disk, the link itself rather than where it leads.</summary>
public enum NodeKind
{
    Missing = 0,
    Regular = 1,
    Folder = 2,
    Link = 3,
    Fifo = 4,
    CharDevice = 5,
    Other = 6,
}

public static class NodeKinds
{
    /// <summary>The kind of node at the path, as stat tells it without following a last link.</summary>
    public static NodeKind Of(string path)
    {
        if (!Path.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            return NodeKind.Missing;
        }

        return SystemTools.Run("stat", "-c", "%F", "--", path).Trim() switch
        {
            "regular file" or "regular empty file" => NodeKind.Regular,
            "directory" => NodeKind.Folder,
            "symbolic link" => NodeKind.Link,
            "fifo" => NodeKind.Fifo,
            "character special file" => NodeKind.CharDevice,
            _ => NodeKind.Other,
        };
    }
}
