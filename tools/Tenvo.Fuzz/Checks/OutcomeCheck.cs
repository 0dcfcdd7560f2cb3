/*
 * Turns the observation of one editor run into a CaseReport, whose failure list stays empty when
 * no rule was broken. Judge creates that list and hands it to helpers that append to it instead of
 * throwing, so one run can report several problems. Result texts are judged first because they
 * decide the outcome; the log follows, and the scene is examined only after a save or cancel.
 * IsInputError, IsModelLoadCrash and IsPayloadFailureKind hold no state and also serve
 * TranscriptCheck, so a change to their wording rules affects both checks.
 */
using System.Text.Json;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Running;

namespace Tenvo.Fuzz.Checks;

/// <summary>
/// Judges one run: it must end in a normal save or cancel, or in an "Error" result that says what
/// was wrong with the input, with a placeholder block for each furniture model and a flat floor
/// for each floor model that failed; nothing may escape, crash behind a boundary, or be lost.
/// </summary>
public static class OutcomeCheck
{
    /// <summary>The start-up refusals the editor makes on purpose, each a sentence for the host.</summary>
    private static readonly string[] InputErrors =
    [
        "Tenvo editor payload is missing.",
        "Tenvo editor payload could not be parsed.",
        "This property has no editable floor to open.",
    ];

    /// <summary>
    /// The line break belongs to the prefix, so IsInputError expects the exception's type name to
    /// open the second line of the message.
    /// </summary>
    private const string StartupFailure = "Tenvo editor failed during startup.\n";

    /// <summary>Failures of reading the payload, which start-up reports with their reason (malformed text throws the reader's subclass).</summary>
    private static readonly string[] PayloadFailureKinds = [nameof(JsonException), "JsonReaderException", nameof(InvalidDataException)];

    /// <summary>
    /// A null limitProblem means no limit was reported as broken; elapsed and peakMemory are only
    /// passed on to the report and not judged here.
    /// </summary>
    public static CaseReport Judge(CaseInput input, RunObservation run, string? limitProblem, TimeSpan elapsed, long peakMemory, Func<RunObservation, IEnumerable<string>>? alsoCheck = null)
    {
        var failures = new List<string>();
        if (limitProblem is not null)
        {
            failures.Add(limitProblem);
        }

        if (run.Escaped is { } escaped)
        {
            failures.Add($"unhandled {escaped.GetType().Name} escaped the editor: {escaped.Message}\n{Head(escaped.StackTrace, 8)}");
        }

        // Exceptions marked Expected go to LibraryExceptions in the report instead. The others
        // count even though something caught them, because the outcome can still look normal after
        // a swallowed exception.
        foreach (ThrownException thrown in run.Thrown.Seen.Where(t => !t.Expected))
        {
            failures.Add($"{thrown.Type} thrown at {thrown.Blame} and caught on the way: {thrown.Message}\n{Head(thrown.Stack, 14)}");
        }

        CaseOutcome outcome = CaseOutcome.NoResult;
        bool placeholder = false, flatFloor = false;
        // A refused script skips the judging of results, log and scene; all it must have is a
        // reason that is not blank.
        if (run.ScriptRefused is { } refusal)
        {
            outcome = CaseOutcome.ScriptRefused;
            if (string.IsNullOrWhiteSpace(refusal))
            {
                failures.Add("the script was refused without a reason");
            }
        }
        else
        {
            outcome = JudgeResults(input, run, failures);
            JudgeLog(run, failures);
            // The pattern covers both outcomes before the && applies, so a saved run needs a
            // started scene as much as a cancelled one. Without it both flags stay false.
            if (outcome is CaseOutcome.Saved or CaseOutcome.Cancelled && run.Scene is { Started: true } scene)
            {
                (placeholder, flatFloor) = JudgeScene(scene, run, failures);
            }
        }

        // A broken limit or an escaped exception already explains the missing result and has its
        // own failure. A text that is not JSON or has an unknown status also ends as NoResult, and
        // gets this failure on top of its own.
        if (outcome == CaseOutcome.NoResult && limitProblem is null && run.Escaped is null && run.ScriptRefused is null)
        {
            failures.Add("the run ended without handing back a result");
        }

        // Runs whatever the outcome, so the delegate must cope with an observation that has no
        // result or no scene.
        if (alsoCheck is not null)
        {
            failures.AddRange(alsoCheck(run));
        }

        return new CaseReport
        {
            Id = input.Id,
            Outcome = outcome,
            Placeholder = placeholder,
            FlatFloor = flatFloor,
            Failures = failures,
            LibraryExceptions = [.. run.Thrown.Seen.Where(t => t.Expected)],
            Elapsed = elapsed,
            PeakMemoryBytes = peakMemory,
            Frames = run.Frames,
            Mutations = input.Mutations,
            LogTail = [.. run.Log.Lines.TakeLast(12).Select(l => $"{l.Level}: {LayoutCheck.Clip(l.Text)}")],
        };
    }

    private static CaseOutcome JudgeResults(CaseInput input, RunObservation run, List<string> failures)
    {
        IReadOnlyList<string> results = run.Log.Results;
        if (results.Count == 0)
        {
            // Adds no failure here, because Judge knows whether a limit or an escaped exception
            // accounts for the silence.
            return CaseOutcome.NoResult;
        }

        CaseOutcome first = CaseOutcome.NoResult;
        // Each text is judged and may add failures, but the first recognised outcome is kept:
        // broken JSON followed by a save gives Saved, and a save followed by an error gives Saved
        // too.
        foreach (string text in results)
        {
            CaseOutcome outcome = JudgeResult(input, text, failures);
            if (first == CaseOutcome.NoResult)
            {
                first = outcome;
            }
        }

        return first;
    }

    private static CaseOutcome JudgeResult(CaseInput input, string text, List<string> failures)
    {
        JsonElement result;
        try
        {
            // Clone detaches the element from its document, so it stays readable without holding
            // on to the JsonDocument.
            result = JsonDocument.Parse(text).RootElement.Clone();
        }
        catch (JsonException e)
        {
            failures.Add($"the result is not JSON ({e.Message}): {LayoutCheck.Clip(text)}");
            return CaseOutcome.NoResult;
        }

        // A missing property and a JSON null both become an empty string, which the default case
        // below reports as an unknown status.
        string status = result.TryGetProperty("status", out JsonElement s) ? s.GetString() ?? "" : "";
        string message = result.TryGetProperty("message", out JsonElement m) ? m.GetString() ?? "" : "";
        if (string.IsNullOrWhiteSpace(message))
        {
            failures.Add($"a {status} result without a message");
        }

        // Without a layout property the element's kind is Undefined, which CheckDefaultLayout
        // reports as a failure before trying to read it.
        JsonElement layout = result.TryGetProperty("layout", out JsonElement l) ? l : default;
        switch (status)
        {
            case TenvoFurnitureEditorResultPayload.StatusSaved:
                failures.AddRange(LayoutCheck.Compare(input.Session, layout, input.ScriptMayDelete, EditorRun.NowMs));
                return CaseOutcome.Saved;
            case TenvoFurnitureEditorResultPayload.StatusCancelled:
                CheckDefaultLayout(layout, status, failures);
                return CaseOutcome.Cancelled;
            case TenvoFurnitureEditorResultPayload.StatusError:
                CheckDefaultLayout(layout, status, failures);
                // The status alone does not excuse an error: the message must blame the input,
                // otherwise the editor itself broke. The outcome is ErrorResult either way.
                if (!IsInputError(message))
                {
                    failures.Add("the editor failed instead of refusing the input: " + LayoutCheck.Clip(message));
                }

                return CaseOutcome.ErrorResult;
            default:
                failures.Add($"a result with the status '{status}'");
                return CaseOutcome.NoResult;
        }
    }

    /// <summary>
    /// Accepts a fixed refusal only as an exact match. A start-up failure must name a payload
    /// exception right after the prefix and be more than 20 characters longer than it:
    /// "JsonException: " takes 15, so at least six characters of reason must follow.
    /// </summary>
    internal static bool IsInputError(string message) =>
        InputErrors.Contains(message, StringComparer.Ordinal)
        || (message.StartsWith(StartupFailure, StringComparison.Ordinal)
            && PayloadFailureKinds.Any(kind => message.AsSpan(StartupFailure.Length).StartsWith(kind + ": ", StringComparison.Ordinal))
            && message.Length > StartupFailure.Length + 20);

    private static void CheckDefaultLayout(JsonElement layout, string status, List<string> failures)
    {
        string expected = LayoutRecords.Canonical(JsonDocument.Parse("{}").RootElement, LayoutRecords.Layout);
        // Both sides pass through the same canonical form, so the texts compared are not the raw
        // JSON. The kind is tested first, which keeps a missing layout away from Canonical.
        if (layout.ValueKind != JsonValueKind.Object || LayoutRecords.Canonical(layout, LayoutRecords.Layout) != expected)
        {
            failures.Add($"a {status} result with a layout other than the default document");
        }
    }

    /// <summary>The failures the editor's boundaries caught and logged: each one a crash the user did not see.</summary>
    private static void JudgeLog(RunObservation run, List<string> failures)
    {
        // The log is read in the light of the result: this is the message of the first error
        // result that has one, or null.
        string? startupError = run.Log.Results.Select(ErrorMessage).FirstOrDefault(m => m is not null);
        foreach (Exception e in run.Log.Exceptions)
        {
            // A logged reader exception is forgiven only if the run also reported an acceptable
            // input error. The same JsonException logged in a run that saved is a failure.
            bool payloadFailure = startupError is not null && IsInputError(startupError) && e is JsonException or InvalidDataException;
            if (!payloadFailure)
            {
                failures.Add($"the editor caught and logged {e.GetType().Name}: {e.Message}\n{Head(e.StackTrace, 8)}");
            }
        }

        foreach ((LogLevel level, string text) in run.Log.Lines)
        {
            if (level == LogLevel.Error && IsModelLoadCrash(text))
            {
                failures.Add("a model load crashed: " + Head(text, 10));
            }
        }
    }

    /// <summary>The lines a model load's boundary logs when something failed that only a bug makes fail.</summary>
    internal static bool IsModelLoadCrash(string text) =>
        text.Contains("Model load crashed:", StringComparison.Ordinal)
        || text.StartsWith("TenvoFurnitureEditor: failed to load floor model ", StringComparison.Ordinal)
        || text.Contains("failed disposing loaded model import", StringComparison.Ordinal)
        || (text.StartsWith("TenvoFurnitureEditor: failed to load furniture model ", StringComparison.Ordinal)
            && !text.Contains("The item was removed before its model arrived.", StringComparison.Ordinal));

    /// <summary>The kinds of exception start-up reports as a refusal of the payload, with their reason.</summary>
    internal static bool IsPayloadFailureKind(string typeName) => PayloadFailureKinds.Contains(typeName, StringComparer.Ordinal);

    /// <summary>
    /// Gives null for anything but a readable error result with a message. Malformed texts are
    /// swallowed here because JudgeResult is where they are reported.
    /// </summary>
    private static string? ErrorMessage(string resultText)
    {
        try
        {
            using JsonDocument result = JsonDocument.Parse(resultText);
            return result.RootElement.TryGetProperty("status", out JsonElement s) && s.GetString() == TenvoFurnitureEditorResultPayload.StatusError
                ? result.RootElement.GetProperty("message").GetString()
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Every floor shows its model or its flat surface, every item its model or its placeholder block, and no load is left hanging.</summary>
    private static (bool Placeholder, bool FlatFloor) JudgeScene(SceneSnapshot scene, RunObservation run, List<string> failures)
    {
        // A script may save or close while models still arrive; a load that never ends is caught by the time limit instead.
        if (scene.ModelsArriving)
        {
            return (false, false);
        }

        bool flat = false, placeholder = false;
        foreach (FloorState floor in scene.Floors)
        {
            // Equal flags mean both or neither are shown, and exactly one must be. A floor without
            // a model address may show only its surface.
            if (floor.ModelShown == floor.SurfaceShown || (!floor.HasModelAddress && floor.ModelShown))
            {
                failures.Add($"floor '{LayoutCheck.Clip(floor.FloorId)}' shows {(floor.ModelShown ? "both its model and its flat surface" : "neither its model nor its flat surface")}");
            }

            // A flat surface counts as a fallback only where a model was asked for; a floor
            // without an address shows one normally. One such floor sets the flag for the whole
            // run.
            flat |= floor.HasModelAddress && !floor.ModelShown && floor.SurfaceShown;
        }

        foreach (ItemState item in scene.Items)
        {
            if (item.ModelShown == item.PlaceholderShown || (!item.HasModelAddress && item.ModelShown))
            {
                failures.Add($"item '{LayoutCheck.Clip(item.PlacementId)}' ({item.FurnitureId}) shows {(item.ModelShown ? "both its model and its placeholder" : "neither its model nor its placeholder")}");
            }

            // Same rule as for floors: the flag means that a model with an address was replaced by
            // its block, not merely that a block is visible.
            placeholder |= item.HasModelAddress && !item.ModelShown && item.PlaceholderShown;
        }

        // One status with these words is enough, however many items fell back to their
        // placeholder.
        if (placeholder && !run.Statuses.Any(s => s.Message.Contains("could not be loaded", StringComparison.Ordinal)))
        {
            failures.Add("a furniture model failed without the user being told");
        }

        return (placeholder, flat);
    }

    /// <summary>
    /// Keeps at most the given number of lines, so a long stack trace does not swamp the report;
    /// null, as for an exception without a trace, gives an empty string.
    /// </summary>
    private static string Head(string? text, int lines) =>
        text is null ? "" : string.Join("\n", text.Split('\n').Take(lines));
}
