using BenchmarkDotNet.Attributes;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;
using Tenvo.FurnitureEditor;
using Tenvo.Platform.Gltf;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Bench;

/// <summary>
/// A scanned floor's GLB imported from its bytes into shown meshes with mesh colliders, beside
/// the glTF library's bare parse of the same bytes: the parse reads the JSON and slices the
/// binary chunk, the import also turns every accessor into mesh arrays and builds the colliders'
/// hierarchies, as the editor does for a floor.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class ModelImportBenchmarks
{
    private static readonly Uri Address = new("file:///bench/floor.glb");

    private readonly AddressFetcher fetcher = new(new InMemoryFileReader(), new HttpClientDownloads());
    private readonly GltfMaterialGenerator materials = new(ShaderLibrary.CreateStandard());
    private byte[] glb = [];

    [Params(50_000, 300_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup() => glb = ScannedFloorGlb.Create(Triangles);

    [Benchmark(Baseline = true, Description = "ParseGLB, TryFix")]
    public ModelRoot ParseTryFix() => ModelRoot.ParseGLB(glb, new ReadSettings { Validation = ValidationMode.TryFix });

    [Benchmark(Description = "ParseGLB, default")]
    public ModelRoot ParseDefault() => ModelRoot.ParseGLB(glb);

    [Benchmark(Description = "import + colliders")]
    public async Task<int> ImportWithColliders()
    {
        var log = new EditorScreen.RecordingLog();
        SceneNode parent = new SceneWorld().CreateNode("floor");
        using var import = new GltfImport(fetcher, materials, new PrefixedLogger(log, "floor"));
        if (!await import.LoadAsync(glb, Address, new GltfImportSettings()) || !await import.InstantiateMainSceneAsync(parent))
        {
            throw new InvalidOperationException("The floor was not imported: " + string.Join(" | ", log.Errors));
        }

        List<MeshRenderer> renderers = parent.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        await Task.Run(() => MeshCollider.PrepareAll([.. renderers.Select(r => r.Mesh)]));
        foreach (MeshRenderer renderer in renderers)
        {
            renderer.Node.AddComponent(new MeshCollider(renderer.Mesh));
        }

        return renderers.Count;
    }
}
