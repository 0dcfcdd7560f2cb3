using System.Text.Json;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Running;

namespace Tenvo.Fuzz.Checks;

/// <summary>
/// What one case must show beyond every case's rules: a model that must load or must be refused,
/// a file that must keep its kind or its bytes, an exit code. Each says in its failure what was
/// expected and what the run did. Addresses and paths may hold placeholders.
/// </summary>
public abstract record Expectation
{
    /// <summary>Whether only a run that ended by itself shows it (a killed run never got to its models or its exit code).</summary>
    public virtual bool NeedsWholeRun => true;

    public abstract void Check(RunTranscript run, List<string> failures);

    public abstract string Describe();

    /// <summary>The line the editor logs once a model is in the scene under a placement's label.</summary>
    internal static bool Loaded(RunTranscript run, string label) =>
        run.Lines.Any(l => l.Text.StartsWith("TenvoFurnitureEditor: loaded " + label + " ", StringComparison.Ordinal));
}

/// <summary>A model that nothing is wrong with: its placements show it.</summary>
public sealed record ModelLoads(string Label, string Why) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        if (!Loaded(run, Label))
        {
            failures.Add($"model not loaded ({Why}): {Label} should have loaded; its lines: "
                + LayoutCheck.Clip(string.Join(" | ", run.Problems.Where(p => p.Contains(Label, StringComparison.Ordinal)).Take(3).DefaultIfEmpty("none"))));
        }
    }

    public override string Describe() => $"{Label} loads ({Why})";
}

/// <summary>A model that must not be shown (its placements stay plain blocks), with a line that says so.</summary>
public sealed record ModelFails(string Label, string Address, string Why) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        string address = run.Values.Fill(Address);
        if (Loaded(run, Label))
        {
            failures.Add($"model loaded ({Why}): {Label} must not load, but it did: {address}");
        }
        else if (!run.Problems.Any(p => p.Contains(Label, StringComparison.Ordinal) || p.Contains(address, StringComparison.Ordinal)))
        {
            failures.Add($"model failed silently ({Why}): {Label} did not load and no line says why");
        }
    }

    public override string Describe() => $"{Label} does not load ({Why})";
}

/// <summary>A redirect a side file may not follow: the log names the address it left and the one it was sent to.</summary>
public sealed record HopNamed(string Label, string From, string To) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        string from = run.Values.Fill(From), to = run.Values.Fill(To);
        if (!Loaded(run, Label) && !run.Problems.Any(p => p.Contains(from, StringComparison.Ordinal) && p.Contains(to, StringComparison.Ordinal)))
        {
            failures.Add($"refused hop not named: no line of {Label} names both {from} and {to}; its lines: "
                + LayoutCheck.Clip(string.Join(" | ", run.Problems.Where(p => p.Contains(Label, StringComparison.Ordinal)).Take(3).DefaultIfEmpty("none"))));
        }
    }

    public override string Describe() => $"{Label}: a line names both {From} and {To}";
}

/// <summary>A node the program must write in place or refuse, never replace: a device, a FIFO, a folder.</summary>
public sealed record NodeStays(string Path, NodeKind Kind, string Why) : Expectation
{
    public override bool NeedsWholeRun => false;

    public override void Check(RunTranscript run, List<string> failures)
    {
        NodeKind after = NodeKinds.Of(run.RootPath(Path));
        if (after != Kind)
        {
            failures.Add($"node replaced ({Why}): {Path} was a {Kind} and is a {after} after the run");
        }
    }

    public override string Describe() => $"{Path} stays a {Kind} ({Why})";
}

/// <summary>A file outside what the program should write, which a planted link points at.</summary>
public sealed record FileUnchanged(string Path, byte[] Bytes, string Why) : Expectation
{
    public override bool NeedsWholeRun => false;

    public override void Check(RunTranscript run, List<string> failures)
    {
        string full = run.RootPath(Path);
        if (!File.Exists(full) || !File.ReadAllBytes(full).AsSpan().SequenceEqual(Bytes))
        {
            failures.Add($"written through a link ({Why}): {Path} changed during the run");
        }
    }

    public override string Describe() => $"{Path} is left as it was ({Why})";
}

/// <summary>The exit codes a case may end with; with code 6, one line names the result file.</summary>
public sealed record ExitIn(int[] Codes, string Why, string? ResultPath = null) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        if (run.ExitCode is not { } code)
        {
            return;
        }

        if (!Codes.Contains(code))
        {
            failures.Add($"exit code: {code} where {string.Join(" or ", Codes)} was expected ({Why})");
        }

        if (code == 6 && ResultPath is not null)
        {
            string path = run.Values.Fill(ResultPath);
            int lines = run.Problems.Count(p => p.Contains(path, StringComparison.Ordinal));
            if (lines != 1)
            {
                failures.Add($"result refusal: exit code 6 with {lines} lines naming {path}, not one");
            }
        }
    }

    public override string Describe() => $"exit code {string.Join(" or ", Codes)} ({Why})";
}

/// <summary>A settings file the program cannot use: start-up goes on, and one line says so.</summary>
public sealed record OneSettingsWarning(string Why) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        // A stack trace may name settings of its own (an importer's, say): only lines of the log count.
        int lines = run.Problems.Count(p => p.Contains("settings", StringComparison.OrdinalIgnoreCase) && !p.TrimStart().StartsWith("at ", StringComparison.Ordinal));
        if (run.ExitCode is not null && lines != 1)
        {
            failures.Add($"settings warnings ({Why}): {lines} lines about the settings file, not one");
        }
    }

    public override string Describe() => $"one warning about the settings ({Why})";
}

/// <summary>A result file that must hold the result line's JSON after a run that wrote it.</summary>
public sealed record ResultFileHolds(string Path) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        if (run.ExitCode != 0 || run.Results.Count != 1)
        {
            return;
        }

        string full = run.RootPath(Path);
        if (!File.Exists(full))
        {
            failures.Add($"result file: {Path} is not there after a run that ended 0");
        }
        else if (!SameJson(File.ReadAllText(full), run.Results[0]))
        {
            failures.Add($"result file: {Path} holds other than the result line: {LayoutCheck.Clip(File.ReadAllText(full))}");
        }
    }

    public override string Describe() => $"{Path} holds the result";

    internal static bool SameJson(string a, string b)
    {
        try
        {
            using JsonDocument x = JsonDocument.Parse(a), y = JsonDocument.Parse(b);
            return JsonElement.DeepEquals(x.RootElement, y.RootElement);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}

/// <summary>A FIFO with a reader as the result file: the reader gets the whole result or nothing, never a part.</summary>
public sealed record FifoGetsWholeResultOrNothing : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        if (run.FifoBytes is { Length: > 0 } bytes && run.Results.Count == 1
            && !ResultFileHolds.SameJson(System.Text.Encoding.UTF8.GetString(bytes), run.Results[0]))
        {
            failures.Add($"result through a FIFO: its reader got {bytes.Length} bytes that are not the result");
        }
    }

    public override string Describe() => "the FIFO's reader gets the whole result or nothing";
}

/// <summary>The result's status, when the input decides it (a session that cannot be read is an "Error").</summary>
public sealed record StatusIn(string[] Statuses, string Why) : Expectation
{
    public override void Check(RunTranscript run, List<string> failures)
    {
        foreach (string result in run.Results)
        {
            string status = OutcomeOf(result);
            if (!Statuses.Contains(status))
            {
                failures.Add($"result status: {status} where {string.Join(" or ", Statuses)} was expected ({Why})");
            }
        }
    }

    public override string Describe() => $"status {string.Join(" or ", Statuses)} ({Why})";

    internal static string OutcomeOf(string result)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(result);
            return document.RootElement.TryGetProperty("status", out JsonElement status) ? status.GetString() ?? "" : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}
