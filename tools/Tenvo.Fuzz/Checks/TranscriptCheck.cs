using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Running;

namespace Tenvo.Fuzz.Checks;

/// <summary>
/// The rules every run on a real machine keeps, besides its own expectations: a known exit code
/// and no signal death, one result line whenever the editor ran, no crash in the log, a reason
/// after every failure, the placement's label on every line about a model, and no placement made
/// out of nothing. Each failure starts with a short name of the rule, which the summary groups by.
/// </summary>
public static partial class TranscriptCheck
{
    public static readonly int[] KnownExitCodes = [0, 2, 3, 4, 5, 6];

    /// <summary>Exit codes after which the editor ran and printed its result line.</summary>
    private static readonly int[] RanExitCodes = [0, 4, 6];

    private const int ShownPerRule = 3;

    /// <summary>Everything the run did wrong; <paramref name="ranAsProgram"/> adds the rules of a process (exit code, crash lines).</summary>
    public static List<string> Problems(MachinePlan plan, RunTranscript run, byte[] session, bool ranAsProgram)
    {
        var failures = new List<string>();
        if (ranAsProgram)
        {
            CheckExit(run, failures);
            CheckCrashLines(run, failures);
        }

        CheckReasons(run, failures);
        CheckLabels(plan, run, failures);
        CheckPlacementIds(run, session, failures);
        foreach (Expectation expectation in plan.Expectations.Where(e => run.ExitCode is not null || !e.NeedsWholeRun))
        {
            expectation.Check(run, failures);
        }

        return failures;
    }

    private static void CheckExit(RunTranscript run, List<string> failures)
    {
        if (run.ExitCode is not { } code)
        {
            return;
        }

        if (code > 128)
        {
            failures.Add($"signal death: exit code {code} (signal {code - 128}{(code == 134 ? ", an abort" : "")})");
        }
        else if (!KnownExitCodes.Contains(code))
        {
            failures.Add($"exit code: {code} is none of {string.Join(", ", KnownExitCodes)}");
        }

        if (RanExitCodes.Contains(code) && run.Results.Count != 1)
        {
            failures.Add($"result lines: {run.Results.Count} lines starting \"{TenvoAndroidBridge.ResultLogPrefix.Trim()}\" after exit code {code}, not one");
        }
        else if (!RanExitCodes.Contains(code) && KnownExitCodes.Contains(code) && !run.Problems.Any(p => p.Trim().Length > 0))
        {
            failures.Add($"silent refusal: exit code {code} without a line saying why");
        }

        foreach (string result in run.Results)
        {
            CheckResult(result, failures);
        }
    }

    private static void CheckResult(string result, List<string> failures)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(result);
            JsonElement root = document.RootElement;
            string status = root.TryGetProperty("status", out JsonElement s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
            string message = root.TryGetProperty("message", out JsonElement m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
            if (status is not (TenvoFurnitureEditorResultPayload.StatusSaved or TenvoFurnitureEditorResultPayload.StatusCancelled or TenvoFurnitureEditorResultPayload.StatusError))
            {
                failures.Add($"result status: '{status}'");
            }

            if (string.IsNullOrWhiteSpace(message))
            {
                failures.Add($"result message: a {status} result without a message");
            }
        }
        catch (JsonException e)
        {
            failures.Add($"result JSON: the result line is not JSON ({e.Message}): {LayoutCheck.Clip(result)}");
        }
    }

    /// <summary>Stack traces, the runtime's last words and the model loads' boundaries; a payload the editor refuses may log its reader's exception.</summary>
    private static void CheckCrashLines(RunTranscript run, List<string> failures)
    {
        bool payloadRefused = run.Results.Any(r => StatusIn.OutcomeOf(r) == TenvoFurnitureEditorResultPayload.StatusError && OutcomeCheck.IsInputError(Message(r)));
        var before = new List<string>();
        bool inTrace = false;
        int shown = 0;
        foreach ((LogLevel level, string text) in run.Lines)
        {
            if (level == LogLevel.Info)
            {
                continue;
            }

            if (text.Contains("Unhandled exception", StringComparison.Ordinal) || (OutcomeCheck.IsModelLoadCrash(text) && shown++ < ShownPerRule))
            {
                failures.Add("crash line: " + LayoutCheck.Clip(text));
            }

            bool traceLine = text.StartsWith("   at ", StringComparison.Ordinal) || text.StartsWith("--- ", StringComparison.Ordinal);
            if (traceLine && !inTrace)
            {
                // The exception's own line is the last one before the trace that names a type (a file's name may follow it).
                string header = before.LastOrDefault(l => ExceptionType().IsMatch(l)) ?? before.LastOrDefault() ?? "";
                string type = ExceptionType().Match(header) is { Success: true } match ? match.Groups[1].Value : "an exception";
                if (!(payloadRefused && OutcomeCheck.IsPayloadFailureKind(type)) && shown++ < ShownPerRule)
                {
                    failures.Add($"stack trace of {type}: {LayoutCheck.Clip(header)} / {text.Trim()}");
                }
            }

            inTrace = traceLine;
            if (!traceLine)
            {
                before.Add(text);
            }
        }
    }

    private static void CheckReasons(RunTranscript run, List<string> failures)
    {
        foreach (string line in run.Problems.Where(p => p.StartsWith("TenvoFurnitureEditor", StringComparison.Ordinal) && !p.Contains('\n')).Take(10_000))
        {
            string end = line.TrimEnd();
            if (end.EndsWith("error=", StringComparison.Ordinal) || end.EndsWith(':') || end.EndsWith(": .", StringComparison.Ordinal) || end.EndsWith("()", StringComparison.Ordinal))
            {
                failures.Add("empty reason: " + LayoutCheck.Clip(line));
                return;
            }
        }
    }

    /// <summary>A line about a model of the case must say whose it is, or a user of a thousand placements cannot tell.</summary>
    private static void CheckLabels(MachinePlan plan, RunTranscript run, List<string> failures)
    {
        string[] addresses = [.. plan.ModelAddresses.Select(run.Values.Fill)];
        int shown = 0;
        // The editor's own lines: a stack trace's lines are a crash, told apart already.
        foreach (string line in run.Problems.Where(p => p.StartsWith("TenvoFurnitureEditor", StringComparison.Ordinal)))
        {
            if (line.Contains("furniture '", StringComparison.Ordinal) || line.Contains("floor '", StringComparison.Ordinal))
            {
                continue;
            }

            if (addresses.FirstOrDefault(a => line.Contains(a, StringComparison.Ordinal)) is not null && shown++ < ShownPerRule)
            {
                failures.Add("unlabelled model line: " + LayoutCheck.Clip(line));
            }
        }
    }

    /// <summary>A null in a placements list is no placement: it must not come back as one without an identity.</summary>
    private static void CheckPlacementIds(RunTranscript run, byte[] session, List<string> failures)
    {
        int blankBefore = BlankIds(session);
        foreach (string result in run.Results.Where(r => StatusIn.OutcomeOf(r) == TenvoFurnitureEditorResultPayload.StatusSaved))
        {
            int blankAfter = BlankIds(Encoding.UTF8.GetBytes(result));
            if (blankAfter > blankBefore)
            {
                failures.Add($"blank placement id: the save holds {blankAfter} placements without a placementId, the input {blankBefore}");
            }
        }
    }

    /// <summary>Placements that are objects with a blank or missing placementId, and null entries counted as such once saved.</summary>
    private static int BlankIds(byte[] json)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("layout", out JsonElement layout) || !layout.TryGetProperty("floors", out JsonElement floors) || floors.ValueKind != JsonValueKind.Array)
            {
                return 0;
            }

            return floors.EnumerateArray()
                .Where(f => f.ValueKind == JsonValueKind.Object && f.TryGetProperty("placements", out JsonElement p) && p.ValueKind == JsonValueKind.Array)
                .SelectMany(f => f.GetProperty("placements").EnumerateArray())
                .Count(p => p.ValueKind == JsonValueKind.Object
                    && (!p.TryGetProperty("placementId", out JsonElement id) || id.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(id.GetString())));
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    private static string Message(string result)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(result);
            return document.RootElement.TryGetProperty("message", out JsonElement m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }

    [GeneratedRegex(@"(?:^|[\s.])(\w+Exception)\b")]
    private static partial Regex ExceptionType();
}
