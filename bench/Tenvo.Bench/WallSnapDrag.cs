using System.Diagnostics;
using System.Globalization;
using Tenvo.FurnitureEditor;
using Tenvo.Platform.Math;

namespace Tenvo.Bench;

/// <summary>
/// Wall snapping's spread, which a mean hides. On scanned rooms of each size with 300 placed
/// items: <c>ApplyWallSnap</c> alone with the sofa 0.1 m from the middle of a wall, flush in a
/// corner, and held in a corner by a drag; a scripted drag of the sofa along the far wall into
/// both corners and past them, weaving across the snap band and resting in each corner, each
/// drag step timed on its own; and the frame benchmark's drag into a corner, step by step. Both
/// drags run without and with the distances to the walls drawn.
/// Allocations are counted per call.
/// </summary>
public static class WallSnapDrag
{
    private const int SnapCalls = 3000;
    private const int Laps = 2;
    private const int CornerSweeps = 20;
    private const int RestSteps = 30;
    private const float StepMeters = 0.01f;
    private const float SeatHeight = 0.4f;

    /// <summary>Arguments: the rooms' triangle counts, default 500000 and 2000000.</summary>
    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 0 ? [.. args.Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [500_000, 2_000_000];
        Console.WriteLine($"{"triangles",10} {"case",-48} {"calls",6} {"median us",10} {"p95 us",9} {"max us",9} {"bytes/call",11} {"allocating",11}");
        foreach (int size in sizes)
        {
            var room = ScannedRoom.Create(size);
            BenchEditor editor = BenchEditor.Create(room, items: 300);
            FurnitureRuntimeInstance sofa = editor.Controller.Placements["sofa"];
            Float3 start = sofa.TargetLocal;
            float wallZ = ScannedRoom.Depth - WallSnapPoses.SofaHalfDepth;

            // The first round runs the code cold and then at the JIT's first tier: only the second counts.
            for (int round = 0; round < 2; round++)
            {
                var results = new (string Name, Timings Timings)[]
                {
                    ("ApplyWallSnap, 0.1 m from the middle of a wall", SnapAt(editor, sofa, WallSnapPoses.MiddleOfTheWall(editor))),
                    ("ApplyWallSnap, flush in a corner", SnapAt(editor, sofa, WallSnapPoses.FlushInTheCorner(editor))),
                    ("ApplyWallSnap, held in a corner by a drag", SnapAt(editor, sofa, WallSnapPoses.HeldInTheCorner(editor, sofa))),
                    ("drag step, along the wall, no distances", WithDistances(editor, false, () => Drag(editor, sofa, AlongTheWall(start.X, wallZ)))),
                    ("drag step, along the wall, distances shown", WithDistances(editor, true, () => Drag(editor, sofa, AlongTheWall(start.X, wallZ)))),
                    ("drag step, into a corner, no distances", WithDistances(editor, false, () => IntoTheCorner(editor, sofa, start))),
                    ("drag step, into a corner, distances shown", WithDistances(editor, true, () => IntoTheCorner(editor, sofa, start))),
                };
                if (round == 1)
                {
                    foreach ((string name, Timings timings) in results)
                    {
                        Print(room.TriangleCount, name, timings);
                    }
                }
            }
        }

        Console.WriteLine("Times per call in microseconds. A drag step is one UpdateDrag; between steps a frame eases the sofa toward its target. "
            + "Allocating: the calls that allocated at all.");
        return 0;
    }

    /// <summary>Runs a case with the dimension lines and labels to the walls on or off; the gaps still round either way.</summary>
    private static Timings WithDistances(BenchEditor editor, bool shown, Func<Timings> run)
    {
        editor.Controller.WallDistances.Enabled = shown;
        try
        {
            return run();
        }
        finally
        {
            editor.Controller.WallDistances.Enabled = true;
        }
    }

    private static Timings SnapAt(BenchEditor editor, FurnitureRuntimeInstance sofa, Float3 spot)
    {
        // The first call meets the wall and may turn the sofa; the timed ones slide along it.
        editor.Controller.ApplyWallSnap(sofa, spot);
        var timings = new Timings(SnapCalls);
        for (int i = 0; i < SnapCalls; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            editor.Controller.ApplyWallSnap(sofa, spot);
            timings.Add(Stopwatch.GetElapsedTime(start), GC.GetAllocatedBytesForCurrentThread() - bytes);
        }

        return timings;
    }

    /// <summary>
    /// The frame benchmark's drag: the sofa back where it stood, held by its seat and swept from
    /// 8.5 to 9.3 m along the far wall and back, a second a sweep; past 9 m it is held in the corner.
    /// </summary>
    private static Timings IntoTheCorner(BenchEditor editor, FurnitureRuntimeInstance sofa, Float3 start)
    {
        sofa.TargetLocal = start;
        sofa.TargetYaw = 0f;
        editor.Controller.SnapRootToTarget(sofa);
        var path = new List<Float3>();
        for (int step = 0; step < CornerSweeps * 60; step++)
        {
            float t = step % 60 / 30f;
            path.Add(new Float3(start.X + (9.3f - start.X) * (t <= 1f ? t : 2f - t), SeatHeight, start.Z));
        }

        return Drag(editor, sofa, path, start with { Y = SeatHeight });
    }

    private static Timings Drag(BenchEditor editor, FurnitureRuntimeInstance sofa, List<Float3> fingerPath, Float3? grip = null)
    {
        var timings = new Timings(fingerPath.Count);
        editor.Controller.BeginDrag(sofa, editor.ScreenOf(grip ?? sofa.TargetLocal));
        foreach (Float3 finger in fingerPath)
        {
            ScreenPoint point = editor.ScreenOf(finger);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            editor.Controller.UpdateDrag(point);
            timings.Add(Stopwatch.GetElapsedTime(start), GC.GetAllocatedBytesForCurrentThread() - bytes);
            editor.Runtime.RunFrame(1f / 60f);
        }

        editor.Controller.EndDrag();
        return timings;
    }

    /// <summary>
    /// From x into the far right corner and 0.4 m past it, then left into the far left corner and
    /// past it, twice, and back to x: a centimetre a step, weaving 0.12 m either side of a line 5 cm
    /// short of flush (out of the band and into the wall), resting 30 steps past each corner.
    /// </summary>
    private static List<Float3> AlongTheWall(float x, float wallZ)
    {
        float right = ScannedRoom.Width - WallSnapPoses.SofaHalfWidth + 0.4f, left = WallSnapPoses.SofaHalfWidth - 0.4f;
        var path = new List<Float3>();
        for (int lap = 0; lap < Laps; lap++)
        {
            Walk(right);
            Rest();
            Walk(left);
            Rest();
        }

        Walk(x);
        return path;

        void Walk(float toX)
        {
            int steps = (int)MathF.Ceiling(MathF.Abs(toX - x) / StepMeters);
            float fromX = x;
            for (int i = 1; i <= steps; i++)
            {
                x = fromX + (toX - fromX) * i / steps;
                path.Add(new Float3(x, 0f, wallZ - 0.05f + 0.12f * MathF.Sin(path.Count * 0.02f)));
            }
        }

        void Rest()
        {
            for (int i = 0; i < RestSteps; i++)
            {
                path.Add(path[^1]);
            }
        }
    }

    private static void Print(int triangles, string name, Timings t) => Console.WriteLine(
        $"{triangles,10} {name,-48} {t.Count,6} {Micro(t.Percentile(0.5)),10} {Micro(t.Percentile(0.95)),9} {Micro(t.Percentile(1.0)),9} "
        + $"{t.BytesPerCall,11:0.0} {t.AllocatingCalls,11}");

    private static string Micro(double milliseconds) => (milliseconds * 1000.0).ToString("0.0", CultureInfo.InvariantCulture);

    private sealed class Timings(int capacity)
    {
        private readonly List<double> milliseconds = new(capacity);
        private long bytes;

        public int Count => milliseconds.Count;

        public int AllocatingCalls { get; private set; }

        public double BytesPerCall => (double)bytes / Math.Max(Count, 1);

        public void Add(TimeSpan elapsed, long allocated)
        {
            milliseconds.Add(elapsed.TotalMilliseconds);
            bytes += allocated;
            AllocatingCalls += allocated > 0 ? 1 : 0;
        }

        public double Percentile(double fraction) => FrameTimes.Percentile(milliseconds, fraction);
    }
}
