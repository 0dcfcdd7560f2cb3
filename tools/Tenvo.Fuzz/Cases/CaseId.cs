namespace Tenvo.Fuzz.Cases;

/// <summary>What a case feeds the editor: a broken session, broken model files, or a broken input script.</summary>
public enum FuzzKind
{
    Session = 0,
    Model = 1,
    Script = 2,
    Files = 3,
    Http = 4,
    Many = 5,
    Cmdline = 6,
}

/// <summary>
/// One case: its kind, the run's seed and its index. The three decide every input the case
/// makes, so a failure is replayed from its printed form ("model:7:1234").
/// </summary>
public readonly record struct CaseId(FuzzKind Kind, int Seed, int Index)
{
    public static readonly FuzzKind[] AllKinds = [FuzzKind.Session, FuzzKind.Model, FuzzKind.Script, FuzzKind.Files, FuzzKind.Http, FuzzKind.Many, FuzzKind.Cmdline];

    /// <summary>What a run does without --kinds: the kinds that run in process on inputs alone.</summary>
    public static readonly FuzzKind[] InputKinds = [FuzzKind.Session, FuzzKind.Model, FuzzKind.Script];

    public override string ToString() => $"{KindName(Kind)}:{Seed}:{Index}";

    public static string KindName(FuzzKind kind) => kind switch
    {
        FuzzKind.Session => "session",
        FuzzKind.Model => "model",
        FuzzKind.Script => "script",
        FuzzKind.Files => "files",
        FuzzKind.Http => "http",
        FuzzKind.Many => "many",
        FuzzKind.Cmdline => "cmdline",
    };

    public static bool TryParseKind(string text, out FuzzKind kind)
    {
        foreach (FuzzKind candidate in AllKinds)
        {
            if (string.Equals(KindName(candidate), text, StringComparison.OrdinalIgnoreCase))
            {
                kind = candidate;
                return true;
            }
        }

        kind = default;
        return false;
    }

    /// <summary>Reads the printed form "kind:seed:index".</summary>
    public static bool TryParse(string text, out CaseId id)
    {
        id = default;
        string[] parts = text.Split(':');
        if (parts.Length != 3 || !TryParseKind(parts[0], out FuzzKind kind)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int seed)
            || !int.TryParse(parts[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            return false;
        }

        id = new CaseId(kind, seed, index);
        return true;
    }

    /// <summary>
    /// The case's own generator. Seeded <see cref="Random"/> keeps one algorithm across runtimes,
    /// and the mix spreads neighbouring indices apart so consecutive cases do not start alike.
    /// </summary>
    public Random NewRandom()
    {
        ulong x = ((ulong)(uint)Seed << 32) | (uint)Index;
        x ^= (ulong)(Kind + 1) * 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        x ^= x >> 31;
        return new Random((int)(x & 0x7FFFFFFF));
    }
}
