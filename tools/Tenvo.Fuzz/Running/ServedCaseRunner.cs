using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;
using Tenvo.Platform.Services;

namespace Tenvo.Fuzz.Running;

/// <summary>
/// Runs a case whose models come from loopback servers in process, headless, as the other
/// in-process kinds run, with the program's own downloads under the case's short limits; the
/// rules of the machine's cases are judged besides the usual ones.
/// </summary>
public static class ServedCaseRunner
{
    public static CaseReport Run(CaseInput input, CaseLimits limits)
    {
        MachinePlan plan = input.Machine!;
        using var servers = new CaseServers(plan, EditorRun.DataFolder);
        var filled = new CaseInput
        {
            Id = input.Id,
            Session = servers.Values.Fill(input.Session),
            Files = input.Files,
            Script = input.Script,
            GestureHintSeen = input.GestureHintSeen,
            Machine = plan,
        };
        filled.Mutations.AddRange(input.Mutations);
        var downloads = new HttpClientDownloads(plan.DownloadTimeLimit, plan.DownloadStallLimit);
        return CaseRunner.Run(filled, limits, downloads, run => TranscriptCheck.Problems(plan, Transcript(run, servers.Values), filled.Session, ranAsProgram: false));
    }

    private static RunTranscript Transcript(RunObservation run, Placeholders values) => new()
    {
        Lines = run.Log.Lines,
        Results = run.Log.Results,
        ExitCode = run.ScriptRefused is null ? 0 : 2,
        Values = values,
    };
}
