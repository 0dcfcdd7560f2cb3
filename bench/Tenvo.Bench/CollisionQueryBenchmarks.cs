/*
 * Measures building the mesh hierarchy, casting rays and testing box overlaps. Setup makes one
 * room mesh and two worlds that share it, one with the floor alone and one with boxes added, and
 * generates the rays ahead so that their cost stays out of the measurements. The ray benchmarks
 * draw batches from a RaySequence, whose position carries over from call to call. MoveThenRayDown
 * also leaves its box wherever the last ray put it.
 */
using BenchmarkDotNet.Attributes;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.Bench;

/// <summary>
/// The collision queries against the generated 500,000-triangle scanned room, alone and with 300
/// furniture boxes on it. Rays come from the same 10,000 every time (warm caches) or walk through
/// a million generated once (the nodes and triangles each ray meets are mostly out of cache).
/// </summary>
[MemoryDiagnoser]
public class CollisionQueryBenchmarks
{
    /// <summary>
    /// Used both as the batch size and as OperationsPerInvoke, so the reported times are per ray.
    /// FreshRays has to stay a multiple of it, or RaySequence would slice past the end of its
    /// array.
    /// </summary>
    private const int RaysPerInvoke = 10_000;
    private const int FreshRays = 1_000_000;
    private const int FurnitureCount = 300;

    public enum Target
    {
        FloorOnly,
        FloorAndFurniture,
    }

    public enum Inputs
    {
        Same10k,
        Fresh1M,
    }

    private Mesh room = null!;
    private SceneWorld floorOnly = null!;
    private SceneWorld world = null!;
    /// <summary>
    /// Ends up as the last box Setup creates, number 299.
    /// </summary>
    private SceneNode dragged = null!;
    private readonly Dictionary<Inputs, RaySequence> down = [];
    private readonly Dictionary<Inputs, RaySequence> grazing = [];
    private readonly Collider[] overlapBuffer = new Collider[64];

    [GlobalSetup]
    public void Setup()
    {
        room = ScannedRoom.Create();
        floorOnly = new SceneWorld();
        floorOnly.CreateNode("scan").AddComponent(new MeshCollider(room));
        world = new SceneWorld();
        world.CreateNode("scan").AddComponent(new MeshCollider(room));
        for (int i = 0; i < FurnitureCount; i++)
        {
            SceneNode box = world.CreateNode("box" + i);
            // The height of 0.4 is half the box's 0.8, so it stands on y = 0. Box 299 is in column
            // 19 of row 14, at x = 9.05 and z = 6.8.
            box.LocalPosition = new Float3(0.5f + i % 20 * 0.45f, 0.4f, 0.5f + i / 20 * 0.45f);
            box.AddComponent(new BoxCollider { Size = new Float3(0.4f, 0.8f, 0.4f) });
            dragged = box;
        }

        // Done once everything is placed, so the first measured query does not have to take in the
        // new colliders.
        world.Physics.SyncTransforms();
        floorOnly.Physics.SyncTransforms();
        // The fixed seed gives the same rays on every run. Both sets draw from this one generator,
        // so swapping or adding draws changes the rays that follow.
        var random = new Random(1);
        WorldRay[] downRays = Generate(() => new WorldRay(
            new Float3((float)random.NextDouble() * ScannedRoom.Width, 3f, (float)random.NextDouble() * ScannedRoom.Depth), Float3.Down));
        WorldRay[] grazingRays = Generate(() =>
        {
            float a = (float)(random.NextDouble() * System.Math.PI * 2);
            // Starting 0.4 up and falling 0.15 per metre travelled, the ray comes down to y = 0
            // after about 2.7 m, which takes it past furniture at a low angle.
            var origin = new Float3(1f + (float)random.NextDouble() * 8f, 0.4f, 1f + (float)random.NextDouble() * 6f);
            return new WorldRay(origin, new Float3(MathF.Cos(a), -0.15f, MathF.Sin(a)));
        });
        // This copy is exactly one batch long, so the sequence returns to its start after each
        // call and hands out the same rays again.
        down[Inputs.Same10k] = new RaySequence(downRays[..RaysPerInvoke]);
        down[Inputs.Fresh1M] = new RaySequence(downRays);
        grazing[Inputs.Same10k] = new RaySequence(grazingRays[..RaysPerInvoke]);
        grazing[Inputs.Fresh1M] = new RaySequence(grazingRays);

        static WorldRay[] Generate(Func<WorldRay> next) => Enumerable.Range(0, FreshRays).Select(_ => next()).ToArray();
    }

    public static IEnumerable<object[]> RayCases() =>
        from target in Enum.GetValues<Target>() from inputs in Enum.GetValues<Inputs>() select new object[] { target, inputs };

    /// <summary>
    /// Builds a new hierarchy from the mesh on each call, apart from the colliders made in Setup.
    /// </summary>
    [Benchmark(Description = "build the 500k-triangle mesh collider's hierarchy")]
    public int BuildMeshCollider() => MeshBvh.Build(room).TriangleCount;

    [Benchmark(Description = "all-hit ray straight down", OperationsPerInvoke = RaysPerInvoke)]
    [ArgumentsSource(nameof(RayCases))]
    public int RaysDown(Target target, Inputs inputs) => Cast(target, down[inputs], 10f);

    [Benchmark(Description = "all-hit ray at a grazing angle", OperationsPerInvoke = RaysPerInvoke)]
    [ArgumentsSource(nameof(RayCases))]
    public int RaysGrazing(Target target, Inputs inputs) => Cast(target, grazing[inputs], 30f);

    /// <summary>A drag frame: one piece moves somewhere else in the room, then a ray down (fresh) finds what is under it.</summary>
    [Benchmark(Description = "move one box, then an all-hit ray straight down", OperationsPerInvoke = RaysPerInvoke)]
    public int MoveThenRayDown()
    {
        int hits = 0;
        RaySequence rays = down[Inputs.Fresh1M];
        foreach (WorldRay ray in rays.Next(RaysPerInvoke))
        {
            // The box goes directly under the ray's start: its top is at 0.8 and the ray comes
            // from 3, so the ray has the moved box in its path as well as the floor.
            dragged.LocalPosition = new Float3(ray.Origin.X, 0.4f, ray.Origin.Z);
            hits += world.Physics.RaycastAll(ray, 10f).Length;
        }

        return hits;
    }

    [Benchmark(Description = "oriented-box overlap, 300 boxes plus the floor", OperationsPerInvoke = 1000)]
    public int OverlapBox()
    {
        int found = 0;
        for (int i = 0; i < 1000; i++)
        {
            // The three remainders vary place and angle: i = 100 gives x = 3, z = 5 and a yaw of
            // 10. The combination repeats after 720 steps. The loop's 1000 has to match
            // OperationsPerInvoke.
            found += world.Physics.OverlapBox(new Float3(1f + i % 80 * 0.1f, 0.5f, 1f + i % 60 * 0.1f), new Float3(0.5f, 0.35f, 0.3f), Rotation.Yaw(i % 90), overlapBuffer);
        }

        return found;
    }

    private int Cast(Target target, RaySequence rays, float length)
    {
        PhysicsWorld physics = (target == Target.FloorOnly ? floorOnly : world).Physics;
        int hits = 0;
        foreach (WorldRay ray in rays.Next(RaysPerInvoke))
        {
            // The hits are summed and returned so that the casts have a result that is used and
            // cannot be optimised away.
            hits += physics.RaycastAll(ray, length).Length;
        }

        return hits;
    }

    /// <summary>Rays generated once, handed out in order, starting over after the last.</summary>
    private sealed class RaySequence(WorldRay[] rays)
    {
        private int next;

        public ReadOnlySpan<WorldRay> Next(int count)
        {
            int start = next;
            // With a million rays and batches of 10,000, the hundredth call brings this back to 0.
            // The wrap applies between batches, not inside one, so the length must be a multiple
            // of count.
            next = (next + count) % rays.Length;
            return rays.AsSpan(start, count);
        }
    }
}
