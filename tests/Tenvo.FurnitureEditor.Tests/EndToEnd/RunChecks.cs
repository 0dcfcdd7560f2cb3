using System.Globalization;
using System.Text.Json;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>Checks of what a program run printed: its log lines and the fields of its result.</summary>
internal static class RunChecks
{
    public const string CameraResetLog = "TenvoFurnitureEditor: camera reset floor=";
    public const string DragRefusedLog = "TenvoFurnitureEditor: drag target refused ";

    /// <summary>Metres: the script's pointer positions are written to the last bit, so both runs meet the same floor points.</summary>
    public const float PositionTolerance = 0.01f;

    public const float YawToleranceDegrees = 0.05f;

    /// <summary>The run ended on the frame the pressed control ended it, long before the script's own end.</summary>
    public static void AssertEndedOnFrame(string output, int frame) =>
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"Run ended after {frame} frames;"), output);

    /// <summary>Each part was printed, each after the one before.</summary>
    public static void AssertInOrder(string output, params string[] parts)
    {
        int at = -1;
        foreach (string part in parts)
        {
            int next = output.IndexOf(part, at + 1, StringComparison.Ordinal);
            Assert.True(next > at, $"'{part}' was not printed after '{(at < 0 ? "the start" : output[at..Math.Min(output.Length, at + 60)])}'.");
            at = next;
        }
    }

    /// <summary>The editor wrote nothing to the error stream, where its warnings and failures (a model that did not load) go.</summary>
    public static void AssertNothingFailed(ScriptedRun run) => Assert.Empty(Lines(run.Errors, "TenvoFurnitureEditor"));

    /// <summary>The lines that start with the text.</summary>
    public static string[] Lines(string output, string start) =>
        output.Split('\n').Where(l => l.StartsWith(start, StringComparison.Ordinal)).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>The floors of the result's layout, each with its placements, in the order the layout lists them.</summary>
    public static (string FloorId, long UpdatedAtEpochMs, SavedPlacement[] Placements)[] Floors(JsonElement layout) =>
        layout.GetProperty("floors").EnumerateArray()
            .Select(f => (f.GetProperty("floorId").GetString()!, f.GetProperty("updatedAtEpochMs").GetInt64(),
                f.GetProperty("placements").EnumerateArray().Select(SavedPlacement.Read).ToArray()))
            .ToArray();

    /// <summary>A saved result of the property whose layout was stamped during the run.</summary>
    public static JsonElement AssertSaved(JsonElement result, string propertyId, ScriptedRun run)
    {
        Assert.Equal(("Saved", "Saved furniture layout.", propertyId),
            (result.GetProperty("status").GetString(), result.GetProperty("message").GetString(), result.GetProperty("propertyId").GetString()));
        JsonElement layout = result.GetProperty("layout");
        Assert.InRange(layout.GetProperty("updatedAtEpochMs").GetInt64(), run.StartedAtEpochMs, run.EndedAtEpochMs);
        return layout;
    }

    /// <summary>A cancelled result of the property: it hands back a fresh layout document, none of the edits.</summary>
    public static void AssertCancelled(JsonElement result, string propertyId)
    {
        Assert.Equal(("Cancelled", "Cancelled by user.", propertyId),
            (result.GetProperty("status").GetString(), result.GetProperty("message").GetString(), result.GetProperty("propertyId").GetString()));
        JsonElement layout = result.GetProperty("layout");
        Assert.Equal((2, "", "", 1, "", 0L, 0L, "floor-file"),
            (layout.GetProperty("schemaVersion").GetInt32(), layout.GetProperty("layoutId").GetString(), layout.GetProperty("propertyId").GetString(),
                layout.GetProperty("propertyAssetVersion").GetInt32(), layout.GetProperty("lastActiveFloorId").GetString(),
                layout.GetProperty("createdAtEpochMs").GetInt64(), layout.GetProperty("updatedAtEpochMs").GetInt64(), layout.GetProperty("placementFrame").GetString()));
        Assert.Empty(layout.GetProperty("floors").EnumerateArray());
        Assert.Empty(layout.GetProperty("orphanedPlacements").EnumerateArray());
    }

    /// <summary>The layout fields the editor only carries came back as the session had them.</summary>
    public static void AssertCarried(JsonElement sessionLayout, JsonElement savedLayout)
    {
        foreach (string field in (string[])["schemaVersion", "layoutId", "propertyId", "propertyAssetVersion", "createdAtEpochMs", "placementFrame", "orphanedPlacements"])
        {
            Assert.True(JsonElement.DeepEquals(sessionLayout.GetProperty(field), savedLayout.GetProperty(field)),
                $"The layout's {field} came back as {savedLayout.GetProperty(field)}, not {sessionLayout.GetProperty(field)}.");
        }
    }

    /// <summary>
    /// The program's saved layout holds what the same script saved in-process: the same floors and,
    /// floor by floor, the same items in the same order at the same poses (placements made in the
    /// run have identifiers of their own in each). A hold turns by the time it lasted, which in a
    /// window is the frames' real length: the yaw of a placement it turned is the caller's to check.
    /// </summary>
    public static void AssertAgrees(JsonElement inProcessLayout, JsonElement savedLayout, Func<SavedPlacement, bool>? turnedByHold = null)
    {
        var expected = Floors(inProcessLayout);
        var actual = Floors(savedLayout);
        Assert.Equal(expected.Select(f => f.FloorId), actual.Select(f => f.FloorId));
        foreach (var (floor, want) in expected.Zip(actual, (e, a) => (e.FloorId, (e.Placements, a.Placements))))
        {
            Assert.True(want.Item1.Length == want.Item2.Length, $"Floor {floor}: {want.Item2.Length} placements, {want.Item1.Length} in-process.");
            foreach (var (e, a) in want.Item1.Zip(want.Item2))
            {
                bool made = !e.PlacementId.Equals(a.PlacementId, StringComparison.Ordinal);
                Assert.True(!made || (SavedPlacement.IsMadeId(e.PlacementId) && SavedPlacement.IsMadeId(a.PlacementId)),
                    $"Floor {floor}: placement {a.PlacementId} stands where {e.PlacementId} stands in-process.");
                Assert.Equal((e.FurnitureId, e.FloorId), (a.FurnitureId, a.FloorId));
                a.AssertPose(e.Position, turnedByHold?.Invoke(a) == true ? a.Yaw : e.Yaw, $"floor {floor}, {a.FurnitureId} {a.PlacementId}");
                Assert.Equal(e.Scale, a.Scale);
            }
        }
    }
}
