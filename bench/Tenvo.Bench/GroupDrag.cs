using System.Diagnostics;
using System.Globalization;
using Tenvo.FurnitureEditor;
using Tenvo.Platform.Math;

namespace Tenvo.Bench;

/// <summary>
/// One drag step of a group of 20 among 300 packed boxes on a scanned room, timed step by step
/// for its median and p95, with the bytes it allocates. Grid snap is off, so every step offers
/// the group a new spot: swaying 4 cm either side (every member fits and is tested, the worst
/// case) and pushed 0.3 m into its neighbours (the move is refused at its first blocked member).
/// </summary>
public static class GroupDrag
{
    private const int Steps = 1200;
    private const int GroupColumns = 5;
    private const int GroupRows = 4;
    private const int RowLength = 20;

    /// <summary>Arguments: the rooms' triangle counts, default 500000.</summary>
    public static int Run(string[] args)
    {
        int[] sizes = args.Length > 0 ? [.. args.Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [500_000];
        Console.WriteLine($"{"triangles",10} {"case",-44} {"steps",6} {"median us",10} {"p95 us",9} {"max us",9} {"bytes/step",11}");
        foreach (int size in sizes)
        {
            BenchEditor editor = BenchEditor.Create(ScannedRoom.Create(size), items: 300);
            editor.Controller.ToggleGridSnapping();

            // A block of 5 x 4 boxes in the middle of the grid, grabbed by its first box.
            string[] group = [.. Enumerable.Range(0, GroupRows).SelectMany(r => Enumerable.Range(0, GroupColumns).Select(c => "box" + ((r + 5) * RowLength + c + 7)))];
            editor.Controller.SelectPlacements(group);
            FurnitureRuntimeInstance grabbed = editor.Controller.Placements[group[0]];
            Float3 start = grabbed.TargetLocal;

            // The first round runs the code cold and then at the JIT's first tier: only the second counts.
            for (int round = 0; round < 2; round++)
            {
                var sway = Drag(editor, grabbed, step => start + new Float3(0.04f * MathF.Sin(step * 0.05f), 0f, 0f));
                var push = Drag(editor, grabbed, step => start + new Float3(0.3f, 0f, 0.01f * MathF.Sin(step * 0.05f)));
                if (round == 1)
                {
                    Print(size, "group of 20, swaying where every member fits", sway);
                    Print(size, "group of 20, pushed into its neighbours", push);
                }
            }
        }

        Console.WriteLine("Times per step in microseconds: one UpdateDrag of the group; between steps a frame eases the members toward their targets.");
        return 0;
    }

    private static (List<double> Milliseconds, long Bytes) Drag(BenchEditor editor, FurnitureRuntimeInstance grabbed, Func<int, Float3> fingerAt)
    {
        var milliseconds = new List<double>(Steps);
        long bytes = 0;
        editor.Controller.BeginDrag(grabbed, editor.ScreenOf(grabbed.TargetLocal));
        for (int step = 0; step < Steps; step++)
        {
            ScreenPoint point = editor.ScreenOf(fingerAt(step));
            long before = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            editor.Controller.UpdateDrag(point);
            milliseconds.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            editor.Runtime.RunFrame(1f / 60f);
        }

        editor.Controller.EndDrag();
        editor.Controller.PerformUndo();
        return (milliseconds, bytes);
    }

    private static void Print(int triangles, string name, (List<double> Milliseconds, long Bytes) run) => Console.WriteLine(
        $"{triangles,10} {name,-44} {run.Milliseconds.Count,6} {Micro(FrameTimes.Percentile(run.Milliseconds, 0.5)),10} "
        + $"{Micro(FrameTimes.Percentile(run.Milliseconds, 0.95)),9} {Micro(FrameTimes.Percentile(run.Milliseconds, 1.0)),9} "
        + $"{(double)run.Bytes / run.Milliseconds.Count,11:0.0}");

    private static string Micro(double milliseconds) => (milliseconds * 1000.0).ToString("0.0", CultureInfo.InvariantCulture);
}
