/*
 * Measures what loading very large furniture models costs in memory and time. Run plays two parts:
 * called normally it writes the models and starts this program again for each source and count,
 * and called with "--one" it does a single measurement through RunOne. The child prints one
 * tab-separated line behind ResultPrefix, and the parent lays the collected lines out as a table.
 * Within a child, ModelOutcomeLog is the editor's log and the only source of the loaded count,
 * which it takes from the messages.
 */
using System.Diagnostics;
using System.Globalization;
using Tenvo.FurnitureEditor;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Services;

namespace Tenvo.Bench;

/// <summary>
/// The real editor, headless, opening a session whose furniture models are all near the size
/// limit, read from disk or downloaded from a loopback server: its peak resident memory and the
/// time until every model has loaded or failed, for the largest model alone and for all of them
/// at once. Each run is a process of its own, so one run's memory is not the next one's.
/// </summary>
public static class LargeModels
{
    /// <summary>
    /// When this runs out the wait simply ends: the row is still printed, and models not loaded by
    /// then count as failed.
    /// </summary>
    private const double ArrivalTimeoutSeconds = 600.0;
    private const string ResultPrefix = "large-models-result ";

    /// <summary>Arguments: [models, default 10] [megabytes each, default 500]; "--one FOLDER SOURCE COUNT" runs once in this process.</summary>
    public static int Run(string[] args)
    {
        // Matches exactly four arguments; anything else falls through and is parsed as numbers.
        if (args is ["--one", string oneFolder, string oneSource, string oneCount])
        {
            return RunOne(oneFolder, oneSource, int.Parse(oneCount, CultureInfo.InvariantCulture));
        }

        int models = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        // A long keeps the multiplication to bytes in 64 bits, where 2048 MiB would already
        // overflow an int.
        long megabytes = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : 500;
        // The name is fixed and the folder is left in place, so a later run with the same size
        // finds its models already written.
        string folder = Path.Combine(Path.GetTempPath(), "tenvo-large-models");
        LargeModelFolder.WriteModels(folder, models, megabytes * 1024 * 1024);
        Console.WriteLine($"{models} models of {megabytes} MiB each (a small box padded out), in {folder}; each run a process of its own");

        var results = new List<string[]>();
        foreach (string source in new[] { "file", "http" })
        {
            foreach (int count in new[] { 1, models })
            {
                // The arguments must keep the shape that the "--one" pattern above accepts. The
                // first failing child ends the benchmark, and its exit code becomes this one's.
                int exitCode = BenchProcess.RunSelf(["large-models", "--one", folder, source, count.ToString(CultureInfo.InvariantCulture)], ResultPrefix, results);
                if (exitCode != 0)
                {
                    Console.Error.WriteLine($"The {source} run of {count} ended with exit code {exitCode}.");
                    return exitCode;
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"{"source",6} {"models",7} {"loaded",7} {"failed",7} {"peak RSS MB",12} {"all done s",11} {"first done s",13}");
        foreach (string[] r in results)
        {
            // The columns follow the order in which RunOne joins its fields.
            Console.WriteLine($"{r[0],6} {r[1],7} {r[2],7} {r[3],7} {r[4],12} {r[5],11} {r[6],13}");
        }

        Console.WriteLine("peak RSS: the process's high-water resident set (VmHWM); done: a model loaded or failed, from the editor's start.");
        return 0;
    }

    private static int RunOne(string folder, string source, int count)
    {
        using LoopbackFileServer? server = source == "http" ? new LoopbackFileServer(folder) : null;
        // Without a server the address is a file URI, otherwise the loopback one. Models 0 to
        // count - 1 are used, so at least that many must have been written.
        string[] addresses = [.. Enumerable.Range(0, count).Select(k => server?.Address(LargeModelFolder.ModelName(k)).AbsoluteUri ?? new Uri(Path.Combine(folder, LargeModelFolder.ModelName(k))).AbsoluteUri)];
        // Source and count are in the name, as in run-http-10, so each combination keeps its own
        // session file.
        string runFolder = Path.Combine(folder, $"run-{source}-{count}");
        LargeModelFolder.WriteSession(runFolder, addresses);

        var log = new ModelOutcomeLog();
        // Taken before the editor starts, so both times include its start-up, but not the writing
        // of the session.
        long start = Stopwatch.GetTimestamp();
        (ApplicationRuntime runtime, TenvoFurnitureEditorController controller) = BenchServices.StartHeadless(log, runFolder, () => string.Join(" | ", log.FirstErrors));

        double firstDone = double.NaN;
        while (controller.ModelsArriving && Stopwatch.GetElapsedTime(start).TotalSeconds < ArrivalTimeoutSeconds)
        {
            // The editor is told that a sixtieth of a second passed however long the frame really
            // took; the timeout and the results use real time.
            runtime.RunFrame(1f / 60f);
            // NaN means that nothing has finished yet. It is checked once a frame, and a run in
            // which nothing finishes reports NaN.
            if (log.Loaded + log.Failed > 0 && double.IsNaN(firstDone))
            {
                firstDone = Stopwatch.GetElapsedTime(start).TotalSeconds;
            }

            // Keeps the loop from occupying a core all the while it waits.
            Thread.Sleep(1);
        }

        double allDone = Stopwatch.GetElapsedTime(start).TotalSeconds;
        using Process process = Process.GetCurrentProcess();
        // Process keeps values it has read; refreshing makes the peak cover the whole load.
        process.Refresh();
        foreach (string error in log.FirstErrors)
        {
            Console.WriteLine("  error: " + error.Split('\n')[0]);
        }

        // The failed column is the count less the loaded models, not log.Failed, so a model still
        // pending at the timeout is included and one that logs two errors counts once.
        Console.WriteLine(ResultPrefix + string.Join('\t', source, count.ToString(CultureInfo.InvariantCulture), log.Loaded.ToString(CultureInfo.InvariantCulture),
            (count - log.Loaded).ToString(CultureInfo.InvariantCulture), (process.PeakWorkingSet64 / 1048576).ToString(CultureInfo.InvariantCulture),
            allDone.ToString("F1", CultureInfo.InvariantCulture), firstDone.ToString("F1", CultureInfo.InvariantCulture)));
        runtime.Shutdown();
        return 0;
    }

    /// <summary>Counts the models that loaded and the errors, keeping the first few errors to show.</summary>
    private sealed class ModelOutcomeLog : ILog
    {
        public int Loaded { get; private set; }

        public int Failed { get; private set; }

        public List<string> FirstErrors { get; } = [];

        /// <summary>
        /// A load is recognised by its wording alone: if the editor's message changes, this phrase
        /// must change with it or the count stays at zero.
        /// </summary>
        public void Info(string message)
        {
            if (message.Contains("loaded furniture", StringComparison.Ordinal))
            {
                Loaded++;
            }
        }

        public void Warning(string message) => Console.WriteLine("  warning: " + message.Split('\n')[0]);

        /// <summary>
        /// Counts every error, whether or not it concerns a model. The total only helps to find the
        /// first finished load, and the first three texts are kept for printing.
        /// </summary>
        public void Error(string message)
        {
            Failed++;
            if (FirstErrors.Count < 3)
            {
                FirstErrors.Add(message);
            }
        }

        public void Exception(Exception exception) => Error(exception.ToString());
    }
}
