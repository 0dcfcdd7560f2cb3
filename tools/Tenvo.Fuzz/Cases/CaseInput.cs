namespace Tenvo.Fuzz.Cases;

/// <summary>Everything one case hands the editor: the session file, the files beside it and the input script.</summary>
public sealed class CaseInput
{
    public required CaseId Id { get; init; }

    /// <summary>The session file's bytes, read where the desktop program reads its sample session.</summary>
    public required byte[] Session { get; init; }

    /// <summary>Files below the data folder by relative path: the models and their side files.</summary>
    public IReadOnlyDictionary<string, byte[]> Files { get; init; } = new Dictionary<string, byte[]>();

    /// <summary>The input script's bytes; it ends the run with a save or a close.</summary>
    public required byte[] Script { get; init; }

    /// <summary>Whether the gesture guide was already dismissed on this device (it covers the screen otherwise).</summary>
    public bool GestureHintSeen { get; init; } = true;

    /// <summary>The machine around the editor: real files, a command line, servers; null when the editor runs on the inputs above alone.</summary>
    public Machine.MachinePlan? Machine { get; init; }

    /// <summary>What was done to the seeds, in order, for the failure report.</summary>
    public List<string> Mutations { get; } = [];

    /// <summary>
    /// Whether the script may remove placements (a delete command or key, confirmed or not): only
    /// then may a placement of the input be missing from a saved layout.
    /// </summary>
    public bool ScriptMayDelete
    {
        get
        {
            string text = System.Text.Encoding.UTF8.GetString(Script);
            return text.Contains("delete", StringComparison.OrdinalIgnoreCase) || text.Contains("backspace", StringComparison.OrdinalIgnoreCase);
        }
    }
}
