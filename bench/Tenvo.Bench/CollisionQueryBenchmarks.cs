using BenchmarkDotNet.Attributes;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.Bench;

/// <summary>The collision queries against the generated 500,000-triangle scanned room.</summary>
[MemoryDiagnoser]
public class CollisionQueryBenchmarks
{
    private const int Rays = 10_000;

    private Mesh room = null!;
    private SceneWorld floorOnly = null!;
    private SceneWorld world = null!;
    private WorldRay[] downRays = null!;
    private WorldRay[] grazingRays = null!;
    private readonly Collider[] overlapBuffer = new Collider[64];

    [GlobalSetup]
    public void Setup()
    {
        room = ScannedRoom.Create();
        floorOnly = new SceneWorld();
        floorOnly.CreateNode("scan").AddComponent(new MeshCollider(room));
        world = new SceneWorld();
        world.CreateNode("scan").AddComponent(new MeshCollider(room));
        for (int i = 0; i < 300; i++)
        {
            SceneNode box = world.CreateNode("box" + i);
            box.LocalPosition = new Float3(0.5f + i % 20 * 0.45f, 0.4f, 0.5f + i / 20 * 0.45f);
            box.AddComponent(new BoxCollider { Size = new Float3(0.4f, 0.8f, 0.4f) });
        }

        world.Physics.SyncTransforms();
        var random = new Random(1);
        downRays = Enumerable.Range(0, Rays)
            .Select(_ => new WorldRay(new Float3((float)random.NextDouble() * ScannedRoom.Width, 3f, (float)random.NextDouble() * ScannedRoom.Depth), Float3.Down))
            .ToArray();
        grazingRays = Enumerable.Range(0, Rays).Select(_ =>
        {
            float a = (float)(random.NextDouble() * Math.PI * 2);
            var origin = new Float3(1f + (float)random.NextDouble() * 8f, 0.4f, 1f + (float)random.NextDouble() * 6f);
            return new WorldRay(origin, new Float3(MathF.Cos(a), -0.15f, MathF.Sin(a)));
        }).ToArray();
    }

    [Benchmark(Description = "build the 500k-triangle mesh collider's hierarchy")]
    public int BuildMeshCollider() => MeshBvh.Build(room).TriangleCount;

    [Benchmark(Description = "all-hit ray straight down", OperationsPerInvoke = Rays)]
    public int RaysDown()
    {
        int hits = 0;
        foreach (WorldRay ray in downRays)
        {
            hits += floorOnly.Physics.RaycastAll(ray, 10f).Length;
        }

        return hits;
    }

    [Benchmark(Description = "all-hit ray at a grazing angle", OperationsPerInvoke = Rays)]
    public int RaysGrazing()
    {
        int hits = 0;
        foreach (WorldRay ray in grazingRays)
        {
            hits += floorOnly.Physics.RaycastAll(ray, 30f).Length;
        }

        return hits;
    }

    [Benchmark(Description = "oriented-box overlap, 300 boxes plus the floor", OperationsPerInvoke = 1000)]
    public int OverlapBox()
    {
        int found = 0;
        for (int i = 0; i < 1000; i++)
        {
            found += world.Physics.OverlapBox(new Float3(1f + i % 80 * 0.1f, 0.5f, 1f + i % 60 * 0.1f), new Float3(0.5f, 0.35f, 0.3f), Rotation.Yaw(i % 90), overlapBuffer);
        }

        return found;
    }
}
