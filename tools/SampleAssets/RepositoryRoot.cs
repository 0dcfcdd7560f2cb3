namespace Tenvo.SampleAssets;

/// <summary>Finds the repository by its solution file, so the tool runs from any folder inside it.</summary>
public static class RepositoryRoot
{
    public static string Find()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? folder = new(start); folder is not null; folder = folder.Parent)
            {
                if (folder.EnumerateFiles("*.slnx").Any())
                {
                    return folder.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("No folder above the current one or the program holds a .slnx file.");
    }
}
