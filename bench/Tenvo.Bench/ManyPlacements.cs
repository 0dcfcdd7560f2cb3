/*
 * Times the editor's start and its frames on a session with very many placements. Run writes the
 * data folder, starts this program again with "--one" for each run, gathers the result lines and
 * prints them with medians, deleting the folder whatever happens. RunOne is the child's side: it
 * starts the editor, times frames until the models have arrived, measures memory, times more
 * frames and checks the outcome before printing its line. The order of the fields in that line is
 * a contract with Print, which reads them by position.
 */
using System.Diagnostics;
using System.Globalization;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Runtime;

namespace Tenvo.Bench;

/// <summary>
/// The real editor, headless, opening a session of ten thousand placements of forty models read
/// from disk: how long it takes to its first frame and until every model has arrived, how much
/// memory it holds then, and how long its frames take while the models arrive and afterwards.
/// Each run is a fresh process, so the start is a cold one (JIT included) as the program's is.
/// </summary>
public static class ManyPlacements
{
    /// <summary>
    /// Unlike a slow frame, passing this limit fails the run with an exception.
    /// </summary>
    private const double ArrivalTimeoutSeconds = 120.0;
    /// <summary>
    /// About 16.67 ms; a longer frame while models arrive goes into the "slow" column.
    /// </summary>
    private const double FrameBudgetMilliseconds = 1000.0 / 60.0;
    private const string ResultPrefix = "many-placements-result ";

    /// <summary>Arguments: [runs, default 3] [frames timed after arrival, default 600]; "--one FOLDER FRAMES" runs once in this process.</summary>
    public static int Run(string[] args)
    {
        if (args is ["--one", string oneFolder, string oneFrames])
        {
            return RunOne(oneFolder, int.Parse(oneFrames, CultureInfo.InvariantCulture));
        }

        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        // Stays text because it is only passed on; the child parses it.
        string frames = args.Length > 1 ? args[1] : "600";
        // The process id keeps benchmarks running side by side apart, so the deletion at the end
        // removes only this one's folder.
        string folder = Path.Combine(Path.GetTempPath(), $"tenvo-many-placements-{Environment.ProcessId}");
        try
        {
            (int fewest, int most) = ManyPlacementsFolder.Write(folder);
            long sessionBytes = new FileInfo(Path.Combine(folder, TenvoAndroidBridge.SampleSessionFileName)).Length;
            Console.WriteLine($"{ManyPlacementsFolder.Placements} placements of {ManyPlacementsFolder.Models} models ({fewest} to {most} triangles each) "
                + $"on 2 floors; session {sessionBytes / 1024} KiB; {runs} runs, each in a process of its own");

            var results = new List<string[]>();
            for (int run = 0; run < runs; run++)
            {
                int exitCode = BenchProcess.RunSelf(["many-placements", "--one", folder, frames], ResultPrefix, results);
                // One failed run ends the benchmark without a table, since medians over the
                // remaining runs would hide it.
                if (exitCode != 0)
                {
                    Console.Error.WriteLine($"Run {run + 1} ended with exit code {exitCode}.");
                    return exitCode;
                }
            }

            Print(results);
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Print(List<string[]> results)
    {
        Console.WriteLine();
        Console.WriteLine($"{"run",3} {"1st frame ms",13} {"from process",13} {"all arrived ms",15} {"imports",8} {"managed MB",11} {"peak WS MB",11}"
            + $" {"arriving: frames",17} {"slow",5} {"median",8} {"p95",8} {"max",8} {"after: median",14} {"p95",8} {"max",8}");
        for (int i = 0; i < results.Count; i++)
        {
            string[] r = results[i];
            Console.WriteLine($"{i + 1,3} {r[0],13} {r[1],13} {r[2],15} {r[3],8} {r[4],11} {r[5],11} {r[6],17} {r[7],5} {r[8],8} {r[9],8} {r[10],8} {r[11],14} {r[12],8} {r[13],8}");
        }

        // Parses the column as numbers, so it suits the first eight only: the later ones hold "-"
        // when no frames were timed.
        double Median(int column) => FrameTimes.Percentile(results.Select(r => double.Parse(r[column], CultureInfo.InvariantCulture)), 0.5);
        Console.WriteLine($"median of runs: first frame {Median(0):0} ms ({Median(1):0} ms from process start), all arrived {Median(2):0} ms, "
            + $"managed {Median(4):0} MB, peak working set {Median(5):0} MB");
        Console.WriteLine("1st frame: from making the editor's services (fonts included) to the end of its first frame; all arrived: to the end of the frame "
            + "in which the last model load finished; slow: frames longer than 1/60 s. Frame times in ms, headless (update only, nothing drawn).");
    }

    private static int RunOne(string folder, int framesAfter)
    {
        var log = new EditorScreen.RecordingLog();
        // Starts ahead of the editor's services, so the first-frame time includes making them.
        long start = Stopwatch.GetTimestamp();
        (ApplicationRuntime runtime, TenvoFurnitureEditorController controller) = BenchServices.StartHeadless(log, folder, () => string.Join(" | ", log.Errors));
        double firstFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        using Process process = Process.GetCurrentProcess();
        // The process start is known only as a wall-clock time, hence DateTime here instead of the
        // stopwatch. The difference also covers the runtime's own start-up before this method.
        double fromProcessStart = (DateTime.Now - process.StartTime).TotalMilliseconds;

        var arriving = new List<double>();
        // Frames run back to back with no pause, each adding one sample. If the models are in
        // before the first pass, the list stays empty and Spread prints dashes.
        while (controller.ModelsArriving && Stopwatch.GetElapsedTime(start).TotalSeconds < ArrivalTimeoutSeconds)
        {
            arriving.Add(TimedFrame(runtime));
        }

        double arrived = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // The loop ends for two reasons; models still arriving mean that it was the timeout.
        if (controller.ModelsArriving)
        {
            throw new TimeoutException($"Models were still arriving after {ArrivalTimeoutSeconds} s.");
        }

        // A forced collection leaves only what is still referenced. It also clears the garbage of
        // loading before the later frames are timed.
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        // Reading StartTime above may have cached the process's figures, so they are fetched again
        // for the peak.
        process.Refresh();
        long peakWorkingSet = process.PeakWorkingSet64;

        var after = new List<double>();
        for (int i = 0; i < framesAfter; i++)
        {
            after.Add(TimedFrame(runtime));
        }

        int pending = EditorScreen.PendingModels(controller);
        Console.WriteLine($"  {controller.Placements.Count} placed, {controller.ModelImportsMade} imports, {pending} placeholders left; "
            + $"log: {log.Warnings.Count} warnings, {log.Errors.Count} errors{string.Concat(log.Errors.Take(2).Select(e => "\n  error: " + e.Split('\n')[0]))}");
        // Figures count only if every placement exists, no placeholder is left and nothing logged
        // an error; warnings are let through. Returning before the result line makes the parent
        // stop.
        if (controller.Placements.Count != ManyPlacementsFolder.Placements || pending != 0 || log.Errors.Count != 0)
        {
            return 1;
        }

        // Eight single values, then median, p95 and maximum while arriving, then the same three
        // afterwards: fourteen fields, read by Print as r[0] to r[13].
        string[] fields =
        [
            Whole(firstFrame),
            Whole(fromProcessStart),
            Whole(arrived),
            controller.ModelImportsMade.ToString(CultureInfo.InvariantCulture),
            Whole(managed / 1048576.0),
            Whole(peakWorkingSet / 1048576.0),
            arriving.Count.ToString(CultureInfo.InvariantCulture),
            arriving.Count(ms => ms > FrameBudgetMilliseconds).ToString(CultureInfo.InvariantCulture),
            .. Spread(arriving),
            .. Spread(after),
        ];
        Console.WriteLine(ResultPrefix + string.Join('\t', fields));
        runtime.Shutdown();
        return 0;
    }

    /// <summary>A headless frame of the program's length, timed in milliseconds.</summary>
    private static double TimedFrame(ApplicationRuntime runtime)
    {
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame(HeadlessFrameBackend.FrameSeconds);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Always three fields, so an empty list does not shift the columns after it.
    /// </summary>
    private static string[] Spread(List<double> frames) =>
        frames.Count == 0 ? ["-", "-", "-"] : [FrameTimes.Format(FrameTimes.Percentile(frames, 0.5)), FrameTimes.Format(FrameTimes.Percentile(frames, 0.95)), FrameTimes.Format(frames.Max())];

    /// <summary>
    /// The invariant culture matters because the parent parses these strings back with it.
    /// </summary>
    private static string Whole(double value) => value.ToString("0", CultureInfo.InvariantCulture);
}
