namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>
/// Compares a run's last frame with its committed reference picture (References/NAME.png). With
/// UPDATE_REFERENCE_PICTURES=1 the run's picture becomes the reference instead: after a change
/// to what the editor draws that is meant (tools/update-reference-pictures.sh).
/// </summary>
internal static class ReferencePictures
{
    public const string UpdateVariable = "UPDATE_REFERENCE_PICTURES";

    /// <summary>Where a failed comparison leaves the run's picture and the difference picture.</summary>
    public static string FailuresFolder => Path.Combine(AppContext.BaseDirectory, "ReferencePictureFailures");

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    public static void AssertMatches(string name, string screenshot)
    {
        string reference = Path.Combine(EndToEndFiles.ReferencesFolder, name + ".png");
        if (Updating)
        {
            Directory.CreateDirectory(EndToEndFiles.ReferencesFolder);
            File.Copy(screenshot, reference, overwrite: true);
            return;
        }

        Assert.True(File.Exists(reference), $"There is no reference picture {reference}: tools/update-reference-pictures.sh makes it from this machine's run.");
        AssertSame(reference, screenshot, name);
    }

    /// <summary>Fails, leaving the picture and a difference picture named after the comparison, when the two differ.</summary>
    public static void AssertSame(string reference, string screenshot, string name)
    {
        PictureComparison comparison = PictureComparison.Of(Picture.Load(reference), Picture.Load(screenshot));
        if (comparison.Matches)
        {
            return;
        }

        Directory.CreateDirectory(FailuresFolder);
        string actual = Path.Combine(FailuresFolder, name + ".actual.png");
        string difference = Path.Combine(FailuresFolder, name + ".difference.png");
        File.Copy(screenshot, actual, overwrite: true);
        comparison.Difference().Save(difference);
        Assert.Fail($"The last frame differs from {reference}: {comparison.Describe()}. The frame is {actual}, the differences are red in {difference}; "
            + "if the change is meant, tools/update-reference-pictures.sh rewrites the references.");
    }
}
