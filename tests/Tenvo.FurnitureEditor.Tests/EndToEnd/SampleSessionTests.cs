/*
 * Checks the sample data that lies beside the test binaries, in two ways. One theory takes its
 * cases from the sample session's own catalogue, imports each model alone into a fresh scene, and
 * compares its world bounds with the size and back side the editor relies on. The other test
 * starts the whole editor on the same folder and waits until floors and furniture have their real
 * models. The data is only read, so the cases share no changing state.
 */
using Tenvo.FurnitureEditor.Session;
using Tenvo.FurnitureEditor.Tests.Support;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd;

/// <summary>The sample session and the models it names, as the program ships them.</summary>
public class SampleSessionTests
{
    private static readonly string DataFolder = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Only ids are passed, so each case looks its item up again, and an id used twice in the
    /// catalogue fails at that lookup.
    /// </summary>
    public static TheoryData<string> CatalogIds => new(SampleCatalog().Select(i => i.furnitureId));

    [Theory]
    [MemberData(nameof(CatalogIds))]
    public async Task Each_catalog_model_has_its_catalog_size_and_stands_at_its_base(string furnitureId)
    {
        FurnitureCatalogItem item = SampleCatalog().Single(i => i.furnitureId == furnitureId);
        List<MeshRenderer> renderers = await ImportAsync(item.modelUri);

        // Aggregate has no seed, so a model that yields no renderer throws here instead of passing
        // with an empty box.
        Aabb bounds = renderers.Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        // The error is the length of the three-axis difference: 1 cm off on two axes gives 0.0141
        // and passes, on all three 0.0173 and fails.
        Assert.True((bounds.Size - new Float3(item.footprintWidthMeters, item.heightMeters, item.footprintDepthMeters)).Magnitude < 0.015f, $"size {bounds.Size}");
        Assert.InRange(bounds.Min.Y, -0.005f, 0.005f);
        Assert.InRange(bounds.Center.X, -0.01f, 0.01f);
        Assert.InRange(bounds.Center.Z, -0.01f, 0.01f);

        // Wall snapping turns these items' backs to the wall, so the back must really be on that side:
        // the high parts (back rest, headboard, cistern) lean to it.
        if (FurnitureWallFacing.TryGetBackHeading(furnitureId, out float back))
        {
            // Only the top quarter counts: a model from 0 to 0.8 m uses vertices from 0.6 m up.
            // Their mean Z can be compared with zero because the depth is already known to be
            // centred there.
            float highZ = HighVertices(renderers, bounds.Min.Y + bounds.Size.Y * 0.75f).Average(v => v.Z);
            Assert.True(back == 180f ? highZ < 0f : highZ > 0f, $"the high parts lean to z {highZ} with the back heading {back}");
        }
    }

    [Fact]
    public void The_sample_session_loads_every_model_without_a_complaint()
    {
        using EditorHarness harness = EditorHarness.OnDisk(DataFolder);
        TenvoFurnitureEditorController controller = harness.Start();

        // The checks below count finished imports, so every floor must have its bounds and every
        // placement must have lost its placeholder first.
        Assert.True(harness.RunUntil(() => controller.Floors.Values.All(f => f.VisualBounds is not null)
            && controller.Placements.Values.All(p => p.PlaceholderVisual is null)));

        Assert.DoesNotContain(harness.Log.Lines, l => l.Level != LogLevel.Info);
        FloorRuntime ground = controller.Floors["ground"];
        Assert.Equal(0f, ground.WalkableLevel);
        Assert.False(ground.FloorSurfaceRenderer!.Enabled);
        // Each placement needs an import entry of its own besides those of the floors: 2 floors
        // and 12 placements would need 14.
        Assert.Equal(controller.Placements.Count, controller.LoadedModelImports.Count - controller.Floors.Count);
    }

    /// <summary>
    /// Vertices are taken to world space first, because minY comes from world bounds.
    /// </summary>
    private static IEnumerable<Float3> HighVertices(List<MeshRenderer> renderers, float minY) =>
        renderers.SelectMany(r => r.Mesh.Vertices.Select(r.Node.TransformPoint)).Where(v => v.Y >= minY);

    private static List<FurnitureCatalogItem> SampleCatalog() =>
        SessionJson.ReadSession(File.ReadAllText(Path.Combine(DataFolder, TenvoAndroidBridge.SampleSessionFileName)), new RecordingLog())!.furnitureCatalog;

    private static async Task<List<MeshRenderer>> ImportAsync(string modelUri)
    {
        var world = new SceneWorld();
        SceneNode parent = world.CreateNode("Model");
        string path = Path.Combine(DataFolder, modelUri);
        var log = new RecordingLog();
        using var import = new GltfImport(new AddressFetcher(LocalFileReader.Instance, new FakeDownloads()), new GltfMaterialGenerator(ShaderLibrary.CreateStandard()), new PrefixedLogger(log, modelUri));
        Assert.True(await import.LoadAsync(File.ReadAllBytes(path), new Uri(path), new GltfImportSettings()), string.Join("\n", log.Lines));
        Assert.True(await import.InstantiateMainSceneAsync(parent));
        // A load that succeeds but logs anything, even a mere notice, still fails the case.
        Assert.Empty(log.Lines);
        return parent.GetComponentsInChildren<MeshRenderer>();
    }
}
