namespace Tenvo.Platform.Services;

/// <summary>The program's read-only data folder: "data" beside the executable.</summary>
public static class DataFolder
{
    public const string FolderName = "data";

    public static string Locate() => Path.Combine(AppContext.BaseDirectory, FolderName);
}
