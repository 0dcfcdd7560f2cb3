/*
 * Checks how placements that use the same model file or address share a single import, from
 * loading through deletion and undo to failure. The tests start a controller on a session, run
 * frames until the placeholders are gone or a failure status appears, then compare the import
 * counters, colliders, log lines and requested addresses. ModelImportsMade is a running total of
 * imports begun, while LoadedModelImports holds an entry per placement whose model is loaded. The
 * later tests cover text models over HTTPS, whose side files must come from below the address that
 * served the model.
 */
using System.Numerics;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.World;

/// <summary>Placements of one model share one import; each still fits itself and logs as if it loaded alone.</summary>
public sealed class SharedModelTests
{
    /// <summary>
    /// The two corners give a box of 0.5 x 0.55 x 0.4 m, the collider size the tests below expect.
    /// </summary>
    private static readonly Vector3 StandMin = new(-0.25f, 0f, -0.2f);
    private static readonly Vector3 StandMax = new(0.25f, 0.55f, 0.2f);

    [Fact]
    public void Three_hundred_placements_of_one_model_make_one_import_and_each_logs_its_own_lines()
    {
        // Lays out 20 columns and 15 rows half a metre apart: the last index, 299, lands at x =
        // 9.8 and z = 7.3, still on the 10 x 8 m floor. Even indexes are nightstands and odd ones
        // dressers, 150 of each.
        var placements = Enumerable.Range(0, 300)
            .Select(i => ($"p{i}", i % 2 == 0 ? "zk-nightstand" : "zk-dresser", 0.3f + (i % 20 * 0.5f), 0.3f + (i / 20 * 0.5f), 0f))
            .ToArray();
        using EditorHarness harness = EditorHarness.Desktop(null);
        // The model is written before the session because the session has to carry the path that
        // WriteFile returns.
        string path = harness.WriteFile("models/stand.glb", TestModels.Box(StandMin, StandMax));
        // Both items point at the same file, so the test shows that sharing goes by the model's
        // path and not by the item.
        harness.WriteSession(TestSessions.WithItemModel(TestSessions.WithItemModel(TestSessions.OneFloor(placements), "zk-nightstand", path), "zk-dresser", path));
        TenvoFurnitureEditorController controller = harness.Start();

        // A placeholder that has become null is the sign that the placement's own model has taken
        // its place.
        Assert.True(harness.RunUntil(() => controller.Placements.Values.All(p => p.PlaceholderVisual is null), timeoutSeconds: 30));

        Assert.Equal(1, controller.ModelImportsMade);
        // Counts placements holding the import, not imports, hence 300 beside the single import
        // made.
        Assert.Equal(300, controller.LoadedModelImports.Count);
        // The renderers of all 300 placements refer to one and the same mesh.
        Assert.Single(controller.Placements.Values.SelectMany(p => p.VisualRoot.GetComponentsInChildren<MeshRenderer>()).Select(r => r.Mesh).Distinct());
        // The dressers get the same size as the nightstands, so the collider follows the model's
        // bounds and not the item's own dimensions.
        Assert.All(controller.Placements.Values, p => AssertClose(new Float3(0.5f, 0.55f, 0.4f), p.Collider.Size));
        foreach (string item in (string[])["zk-nightstand", "zk-dresser"])
        {
            Assert.Equal(150, harness.Log.Lines.Count(l => l.Text == $"TenvoFurnitureEditor: loaded furniture '{item}' renderers=1 materials=1 scenes=1"));
            Assert.Equal(150, harness.Log.Lines.Count(l => l.Text == $"TenvoFurnitureEditor[furniture '{item}']: using shader '{ShaderLibrary.Lit}'."));
        }
    }

    [Fact]
    public void The_import_goes_with_its_last_placement_and_is_made_again_when_one_comes_back()
    {
        using EditorHarness harness = EditorHarness.Desktop(null);
        string path = harness.WriteFile("models/stand.glb", TestModels.Box(StandMin, StandMax));
        harness.WriteSession(TestSessions.WithItemModel(TestSessions.OneFloor(("a", "zk-nightstand", 2f, 2f, 0f), ("b", "zk-nightstand", 6f, 2f, 0f)), "zk-nightstand", path));
        TenvoFurnitureEditorController controller = harness.Start();
        Assert.True(harness.RunUntil(() => controller.Placements.Values.All(p => p.PlaceholderVisual is null)));

        // Placement b still holds the import after this, so the duplicate made next joins it and
        // the total stays at 1.
        Delete(controller, "a");
        controller.SelectPlacement("b");
        controller.DuplicateSelected();
        // The count is part of the condition because b alone already satisfies the placeholder
        // check, which would end the wait before the copy exists.
        Assert.True(harness.RunUntil(() => controller.Placements.Count == 2 && controller.Placements.Values.All(p => p.PlaceholderVisual is null)));
        Assert.Equal((1, 2), (controller.ModelImportsMade, controller.LoadedModelImports.Count));

        // The keys are copied first because deleting changes the dictionary being walked.
        foreach (string id in controller.Placements.Keys.ToList())
        {
            Delete(controller, id);
        }

        // Checked without running a frame: the import is let go during the last deletion itself.
        Assert.Empty(controller.LoadedModelImports);
        // Undo brings back just the last deleted placement. Its import was gone, so a second one
        // is made, giving 2 made and 1 loaded.
        controller.PerformUndo();
        // With no placements the All check is true at once, so the count of 1 keeps the wait from
        // ending too early.
        Assert.True(harness.RunUntil(() => controller.Placements.Count == 1 && controller.Placements.Values.All(p => p.PlaceholderVisual is null)));
        Assert.Equal((2, 1), (controller.ModelImportsMade, controller.LoadedModelImports.Count));
    }

    [Fact]
    public void A_failed_shared_load_tells_every_placement()
    {
        string session = TestSessions.OneFloor(("a", "zk-sofa", 2f, 2f, 0f), ("b", "zk-sofa", 5f, 2f, 0f), ("c", "zk-sofa", 8f, 2f, 0f));
        using EditorHarness harness = EditorHarness.Desktop(null);
        // Nothing is written at this path, so the load fails on a missing file.
        string path = Path.Combine(EditorHarness.DataFolder, "models", "gone.glb");
        harness.WriteSession(TestSessions.WithItemModel(session, "zk-sofa", path));
        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(harness.RunUntil(() => harness.Statuses.Count(s => s.Message == "Sofa could not be loaded. It is shown as a plain block.") == 3));

        Assert.Equal(3, harness.Log.Lines.Count(l => l.Text == "TenvoFurnitureEditor[furniture 'zk-sofa']: missing local model file " + path));
        // The failed attempt counts as one import made, shared by the three sofas, but leaves no
        // loaded entry behind.
        Assert.Equal(1, controller.ModelImportsMade);
        Assert.Empty(controller.LoadedModelImports);
    }

    /// <summary>
    /// Pairs a buffer URI with the refusal expected for it, or null when the model should load. The
    /// refused forms are a parent folder, the same written percent-encoded, another host, and the
    /// same host over plain http; the last entry is allowed by its place but does not exist.
    /// </summary>
    public static TheoryData<string, string?> HttpSideFiles => new()
    {
        { "box.bin", null },
        { "parts/box.bin", null },
        { "../box.bin", "Side file '../box.bin' lies outside the model's folder." },
        { "%2E%2E/box.bin", "Side file '%2E%2E/box.bin' lies outside the model's folder." },
        { "https://elsewhere.example/chairs/box.bin", "Side file 'https://elsewhere.example/chairs/box.bin' lies outside the model's folder." },
        { "http://models.example/chairs/box.bin", "Side file 'http://models.example/chairs/box.bin' lies outside the model's folder." },
        { "missing.bin", "Side file 'missing.bin' of https://models.example/chairs/box.gltf could not be downloaded: HTTP 404 Not Found." },
    };

    [Theory]
    [MemberData(nameof(HttpSideFiles))]
    public void A_text_model_over_https_loads_its_side_files_from_below_its_own_address(string bufferUri, string? refusal)
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-nightstand", 5f, 4f, 0f)), "zk-nightstand", "https://models.example/chairs/box.gltf"));
        (byte[] gltf, byte[] buffer) = TestModels.TextBox(StandMin, StandMax, bufferUri);
        harness.Downloads.Serve("https://models.example/chairs/box.gltf", gltf);
        // The buffer is served even at the forbidden places, so a refusal there comes from the
        // address check and not from a failed download. Nothing is served for missing.bin, which
        // gives the 404 case.
        foreach (string place in (string[])["https://models.example/chairs/box.bin", "https://models.example/chairs/parts/box.bin", "https://models.example/box.bin", "https://elsewhere.example/chairs/box.bin", "http://models.example/chairs/box.bin"])
        {
            harness.Downloads.Serve(place, buffer);
        }

        TenvoFurnitureEditorController controller = harness.Start();
        FurnitureRuntimeInstance stand = controller.Placements["s"];

        if (refusal is null)
        {
            Assert.True(harness.RunUntil(() => stand.PlaceholderVisual is null));
            AssertClose(new Float3(0.5f, 0.55f, 0.4f), stand.Collider.Size);
            return;
        }

        Assert.True(harness.RunUntil(() => harness.Statuses.Any(s => s.Message == "Nightstand could not be loaded. It is shown as a plain block.")));
        Assert.Contains($"TenvoFurnitureEditor[furniture 'zk-nightstand']: Could not read the glTF data of https://models.example/chairs/box.gltf: {refusal}", harness.Log.Lines.Select(l => l.Text));
        // A refused side file must not even be requested; the missing one may be, since it lies
        // below the model's folder.
        Assert.All(harness.Downloads.Requested, a => Assert.StartsWith("https://models.example/chairs/", a, StringComparison.Ordinal));
    }

    [Fact]
    public void A_redirected_text_model_loads_its_side_files_from_where_it_was_served()
    {
        using EditorHarness harness = EditorHarness.Desktop(TestSessions.WithItemModel(TestSessions.OneFloor(("s", "zk-nightstand", 5f, 4f, 0f)), "zk-nightstand", "https://models.example/chairs/box.gltf"));
        (byte[] gltf, byte[] buffer) = TestModels.TextBox(StandMin, StandMax, "box.bin");
        // The buffer is served beside the redirect's target alone, so resolving box.bin against
        // the address in the session would fail to find it.
        harness.Downloads.Redirect("https://models.example/chairs/box.gltf", "https://cdn.example/v2/box.gltf");
        harness.Downloads.Serve("https://cdn.example/v2/box.gltf", gltf);
        harness.Downloads.Serve("https://cdn.example/v2/box.bin", buffer);

        TenvoFurnitureEditorController controller = harness.Start();

        Assert.True(harness.RunUntil(() => controller.Placements["s"].PlaceholderVisual is null));
        // The exact list also fixes the order and rules out a first try at the original folder.
        Assert.Equal(["https://models.example/chairs/box.gltf", "https://cdn.example/v2/box.gltf", "https://cdn.example/v2/box.bin"], harness.Downloads.Requested);
    }

    /// <summary>
    /// Deletion acts on the current selection, so the placement is selected first and whatever was
    /// selected before is lost; callers must select again afterwards.
    /// </summary>
    private static void Delete(TenvoFurnitureEditorController controller, string placementId)
    {
        controller.SelectPlacement(placementId);
        controller.DeleteSelected();
    }

    /// <summary>
    /// Compares by distance with a tolerance of 1 mm, as sizes computed in floats need not match
    /// exactly.
    /// </summary>
    private static void AssertClose(Float3 expected, Float3 actual) =>
        Assert.True(Float3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, got {actual}.");
}
