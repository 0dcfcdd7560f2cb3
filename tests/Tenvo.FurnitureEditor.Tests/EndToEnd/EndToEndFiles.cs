using Tenvo.FurnitureEditor.Session;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// The committed files of the end-to-end runs, read where they are kept in the source tree (so
/// that the reference pictures can be rewritten in place and a session can be opened by hand
/// with the program): found by walking up from the test binaries to the solution.
/// </summary>
internal static class EndToEndFiles
{
    private const string SolutionFile = "Tenvo.FurnitureEditor.slnx";
    private static readonly string[] FromSolution = ["tests", "Tenvo.FurnitureEditor.Tests", "EndToEnd"];

    private static readonly Lazy<string> Folder = new(Locate);

    /// <summary>Session fixtures; their model addresses are relative to this folder.</summary>
    public static string SessionsFolder => Path.Combine(Folder.Value, "Sessions");

    public static string ReferencesFolder => Path.Combine(Folder.Value, "References");

    /// <summary>The sample session as the program ships it, beside the test binaries.</summary>
    public static string SampleSession => Path.Combine(AppContext.BaseDirectory, "data", TenvoAndroidBridge.SampleSessionFileName);

    public static string Session(string fileName) => Path.Combine(SessionsFolder, fileName);

    private static string Locate()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string folder = Path.Combine([dir.FullName, .. FromSolution]);
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(folder))
            {
                return folder;
            }
        }

        throw new DirectoryNotFoundException($"No {SolutionFile} with {Path.Combine(FromSolution)} above {AppContext.BaseDirectory}: the end-to-end files are read from the source tree.");
    }
}
