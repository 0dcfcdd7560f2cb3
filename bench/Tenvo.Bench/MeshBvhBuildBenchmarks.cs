using BenchmarkDotNet.Attributes;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.Bench;

/// <summary>
/// Building a mesh collider's hierarchy for scanned rooms of 50,000 to 2,000,000 triangles, the
/// cost a floor's import pays once per mesh. The allocation column counts every thread's.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class MeshBvhBuildBenchmarks
{
    private Mesh room = null!;

    [Params(50_000, 300_000, 500_000, 2_000_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup() => room = ScannedRoom.Create(Triangles);

    [Benchmark(Description = "build a scanned room's mesh hierarchy")]
    public int Build() => MeshBvh.Build(room).TriangleCount;
}
