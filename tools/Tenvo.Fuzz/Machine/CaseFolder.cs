namespace Tenvo.Fuzz.Machine;

/// <summary>A case's folder: HOME, XDG_CONFIG_HOME, a temporary folder, the session's folder and what lies outside it, then the plan's entries.</summary>
public static class CaseFolder
{
    public const string TemporaryFolder = "tmp";

    /// <summary>A fresh folder for the case below the system's temporary folder.</summary>
    public static string NewRoot(Cases.CaseId id) =>
        Path.Combine(Path.GetTempPath(), "tenvo-fuzz", $"{Cases.CaseId.KindName(id.Kind)}-{id.Seed}-{id.Index}-{Guid.NewGuid():N}");

    public static void Create(MachinePlan plan, Placeholders values)
    {
        string root = values.RootFolder;
        foreach (string folder in new[] { MachinePlan.HomeFolder, MachinePlan.ConfigFolder, TemporaryFolder, MachinePlan.CaseFolder, MachinePlan.OutsideFolder })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
        }

        foreach (DiskEntry entry in plan.Entries)
        {
            entry.Create(root, values);
        }
    }

    /// <summary>Removes the folder; links in it go, never what they point at.</summary>
    public static void Delete(string root)
    {
        try
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind harms no later case: each has its own.
        }
    }
}
