/*
 * Runs the fuzzer from the command line, either replaying one case or working through a campaign.
 * Options come first, and a bad command line or a help request ends the program before the corpus
 * is used. A replay makes the case, dumps or describes it where asked or possible, runs it once
 * and prints its report; otherwise a plan goes to FuzzCampaign.Run, whose callback prints failures
 * and progress. Either way a failure becomes exit code 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tenvo.Fuzz;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Running;
using Tenvo.Fuzz.Seeds;

// Exit codes: 0 when every case passed, 1 when one failed, 2 for a wrong command line.
FuzzOptions options;
try
{
    options = FuzzOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(FuzzOptions.Usage);
    return 2;
}

if (options.ShowHelp)
{
    Console.WriteLine(FuzzOptions.Usage);
    return 0;
}

SeedCorpus corpus = SeedCorpus.Shared;
var limits = new CaseLimits(options.Timeout, options.MemoryBytes);

// A worker thread's exception ends the process whatever it was doing: say which cases were running.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
    Console.Error.WriteLine($"The process is ending on an exception outside every case (running: {string.Join(", ", FuzzCampaign.Running)}): {e.ExceptionObject}");

if (options.Replay is { } replay)
{
    // Made here for the dump, the description and the choice of folder below; RunOne is given the
    // id, not this input. Dumping before the run leaves the inputs on disk even if the case takes
    // the process down.
    CaseInput made = CaseMaker.Make(replay, corpus);
    if (options.DumpFolder is { } folder)
    {
        if (made.Machine is { } machine)
        {
            MachineDump.Write(made, machine, Path.GetFullPath(folder));
        }
        else
        {
            Dump(made, folder);
        }
    }
    else if (made.Machine is { } machine)
    {
        Console.Write(machine.Describe());
    }

    // The dump folder is passed on only for a machine case that runs out of process; any other
    // replay passes null.
    CaseReport report = FuzzCampaign.RunOne(replay, corpus, limits, made.Machine is { OutOfProcess: true } && options.DumpFolder is { } kept ? Path.GetFullPath(kept) : null);
    Console.WriteLine($"{replay}: {report.Outcome}{(report.Placeholder ? ", placeholder" : "")}{(report.FlatFloor ? ", flat floor" : "")}, "
        + string.Create(CultureInfo.InvariantCulture, $"{report.Frames} frames in {report.Elapsed.TotalMilliseconds:F0} ms"));
    Console.WriteLine("made by: " + string.Join("; ", report.Mutations.Select(LayoutCheck.Clip)));
    foreach (ThrownException thrown in report.LibraryExceptions)
    {
        Console.WriteLine($"noted: {thrown.Type} in {thrown.Blame}: {thrown.Message}");
    }

    if (report.Failed)
    {
        Console.WriteLine(FuzzCampaign.Describe(report));
    }

    return report.Failed ? 1 : 0;
}

var plan = new FuzzPlan(options.Kinds, options.Seed, options.Start, options.Cases, options.Jobs, limits);
// The range shown is inclusive: a start of 100 with 50 cases prints 100 to 149.
Console.WriteLine($"Fuzzing {string.Join(", ", plan.Kinds.Select(CaseId.KindName))}: cases {plan.Start} to {plan.Start + plan.Count - 1} of seed {plan.Seed}, "
    + $"{plan.Jobs} at a time, {limits.Time.TotalSeconds} s and {limits.MemoryBytes / 1048576} MB a case.");
var clock = Stopwatch.StartNew();
int done = 0;
// The count applies to each kind, so 3 kinds with 200 cases make 600.
int total = plan.Kinds.Count * plan.Count;
FuzzSummary summary = FuzzCampaign.Run(plan, corpus, report =>
{
    // Reports can arrive from several jobs at once. The atomic increment gives each its own
    // number, so just one of them matches the total and prints the last progress line.
    int count = Interlocked.Increment(ref done);
    if (report.Failed && !options.Quiet)
    {
        // The clock doubles as the console lock, shared with the progress line so that a failure's
        // text is not split by it.
        lock (clock)
        {
            Console.Write(FuzzCampaign.Describe(report));
        }
    }

    if (options.Trace || count % 500 == 0 || count == total)
    {
        lock (clock)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {count}/{total} done after {clock.Elapsed.TotalSeconds:F0} s (last {report.Id}: {report.Outcome}, {report.Elapsed.TotalMilliseconds:F0} ms, {report.PeakMemoryBytes / 1048576} MB; pool threads {ThreadPool.ThreadCount}, queued {ThreadPool.PendingWorkItemCount})"));
        }
    }
});
Console.WriteLine();
Console.Write(summary.Describe(clock.Elapsed));
return summary.FailureCount == 0 ? 0 : 1;

static void Dump(CaseInput input, string folder)
{
    Directory.CreateDirectory(folder);
    File.WriteAllBytes(Path.Combine(folder, "tenvo_furniture_editor_session.json"), input.Session);
    File.WriteAllBytes(Path.Combine(folder, "script.json"), input.Script);
    foreach (var (path, bytes) in input.Files)
    {
        // Relative paths resolve against the dump folder, not the current directory.
        string target = Path.GetFullPath(path, folder);
        if (target.StartsWith(Path.GetFullPath(folder), StringComparison.Ordinal))
        {
            // A file's path may include subfolders, which WriteAllBytes does not create.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        }
    }

    File.WriteAllText(Path.Combine(folder, "mutations.txt"), string.Join("\n", input.Mutations) + "\n", Encoding.UTF8);
    Console.WriteLine($"The case's inputs are in {folder}: run the program with --headless --session {Path.Combine(folder, "tenvo_furniture_editor_session.json")} --script {Path.Combine(folder, "script.json")}");
}
