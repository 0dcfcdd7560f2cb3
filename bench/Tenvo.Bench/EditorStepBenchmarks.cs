/*
 * Times single editor operations and one whole frame against a bench editor with a scanned floor.
 * BenchmarkDotNet runs one global setup per benchmark, so the targeted setups call Setup
 * themselves and then bring the editor into the state their benchmark repeats. Poses and furniture
 * instances pass from setup to benchmark through the private fields. The timed methods work on
 * that same live editor, so each call starts from whatever the setup and the calls before it left
 * behind.
 */
using BenchmarkDotNet.Attributes;
using Tenvo.FurnitureEditor;
using Tenvo.Platform.Math;

namespace Tenvo.Bench;

/// <summary>
/// The editor's per-frame placement work on the scanned room, of half a million and of two million
/// triangles, with 300 placed items. The spread of single drag steps, which a mean hides, is the
/// wall-snap-drag mode's.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class EditorStepBenchmarks
{
    private BenchEditor editor = null!;
    private FurnitureRuntimeInstance sofa = null!;
    private FurnitureRuntimeInstance crowded = null!;
    private ScreenPoint crowdedSpot;
    private Float3 middleOfTheWall;
    private Float3 flushInTheCorner;
    private Float3 heldInTheCorner;

    /// <summary>
    /// Each benchmark is measured once per value, and its setup builds the room and the editor anew
    /// for each.
    /// </summary>
    [Params(500_000, 2_000_000)]
    public int FloorTriangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        editor = BenchEditor.Create(ScannedRoom.Create(FloorTriangles), items: 300);
        sofa = editor.Controller.Placements["sofa"];
        crowded = editor.Controller.Placements["box150"];
        crowdedSpot = editor.ScreenOf(new Float3(5.1f, 0f, 3.9f));
    }

    /// <summary>
    /// FrameDuringDrag only steps the runtime, so all the motion it measures has to come from the
    /// mouse sweep started here.
    /// </summary>
    [GlobalSetup(Target = nameof(FrameDuringDrag))]
    public void SetupFrameDrag()
    {
        Setup();

        // Grab the sofa, which stands against the far wall beside the crowd, and keep sliding it along the wall.
        editor.Mouse.Sweep(editor.ScreenOf(new Float3(8.5f, 0.4f, 7.5f)), editor.ScreenOf(new Float3(9.3f, 0.4f, 7.5f)));
        Float3 start = sofa.TargetLocal;
        // 90 frames of 1/60 s let 1.5 simulated seconds pass, which keeps the press and the first
        // movement out of the timing.
        for (int i = 0; i < 90; i++)
        {
            editor.Runtime.RunFrame(1f / 60f);
        }

        // Both conditions matter: a sofa that was selected but never moved would leave the timed
        // frames without drag work.
        if (editor.Controller.SelectedPlacementId != "sofa" || sofa.TargetLocal == start)
        {
            throw new InvalidOperationException("The benchmark's drag did not grab and move the sofa.");
        }
    }

    [GlobalSetup(Targets = [nameof(WallSnap), nameof(WallSnapFlushInCorner), nameof(WallSnapHeldInCorner)])]
    public void SetupWallSnap()
    {
        Setup();
        middleOfTheWall = WallSnapPoses.MiddleOfTheWall(editor);
        flushInTheCorner = WallSnapPoses.FlushInTheCorner(editor);
        heldInTheCorner = WallSnapPoses.HeldInTheCorner(editor, sofa);

        // Meeting a wall the first time turns the sofa; the timed snaps slide along walls it has met.
        editor.Controller.ApplyWallSnap(sofa, middleOfTheWall);
    }

    [GlobalSetup(Target = nameof(DragStepIntoCrowd))]
    public void SetupCrowdDrag()
    {
        Setup();
        // The drag is left open, because DragStepIntoCrowd calls UpdateDrag without beginning one.
        // It repeats this same screen point, so the steps all ask for the same spot.
        editor.Controller.BeginDrag(crowded, crowdedSpot);
        editor.Controller.UpdateDrag(crowdedSpot);
        // Success with reason None means the spot is free. A refusal, or a success that still
        // reports a block reason, lets the setup go on.
        if (editor.Controller.TryResolveDragTarget(crowded, crowded.TargetLocal, out _, out DragBlockReason reason) && reason == DragBlockReason.None)
        {
            throw new InvalidOperationException("The crowded drag's finger point is free, so no nearest-fit search would run.");
        }
    }

    /// <summary>
    /// The call stores its result on the floor; returning that level hands BenchmarkDotNet a value
    /// to consume.
    /// </summary>
    [Benchmark(Description = "MeasureWalkableLevel (81 rays)")]
    public float MeasureWalkableLevel()
    {
        editor.Controller.MeasureWalkableLevel(editor.Floor);
        return editor.Floor.WalkableLevel;
    }

    [Benchmark(Description = "TryFindFreeLocalSpot, all 81 candidates refused")]
    public bool FreeSpotWorstCase() =>
        editor.Controller.TryFindFreeLocalSpot(editor.Floor, new Float3(4.6f, 0f, 3.65f), new Float3(0.4f, 0.8f, 0.4f), Rotation.Identity, null, out _);

    [Benchmark(Description = "UpdateDrag step with the nearest-fit search")]
    public Float3 DragStepIntoCrowd()
    {
        editor.Controller.UpdateDrag(crowdedSpot);
        return crowded.TargetLocal;
    }

    [Benchmark(Description = "ApplyWallSnap of a sofa 0.1 m from the middle of a wall")]
    public Float3 WallSnap() => editor.Controller.ApplyWallSnap(sofa, middleOfTheWall);

    [Benchmark(Description = "ApplyWallSnap of a sofa flush in a corner")]
    public Float3 WallSnapFlushInCorner() => editor.Controller.ApplyWallSnap(sofa, flushInTheCorner);

    [Benchmark(Description = "ApplyWallSnap of a sofa a drag holds in a corner")]
    public Float3 WallSnapHeldInCorner() => editor.Controller.ApplyWallSnap(sofa, heldInTheCorner);

    [Benchmark(Description = "whole frame step while dragging a sofa along the wall")]
    public void FrameDuringDrag() => editor.Runtime.RunFrame(1f / 60f);
}
