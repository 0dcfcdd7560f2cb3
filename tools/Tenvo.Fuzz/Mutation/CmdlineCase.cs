using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>What an argument does to a run: nothing wrong with it, the program must refuse it, or the README leaves it open.</summary>
public enum Verdict
{
    Runs = 0,
    Refused = 1,
    Either = 2,
}

/// <summary>
/// One command line being made: groups of arguments (an option and its value stay together) in
/// random order, each with its verdict, and what the run may end with when nothing is refused.
/// </summary>
public sealed class CmdlineCase(Random random, MachinePlan plan)
{
    public const string Headless = "headless";
    public const string FramesOrScript = "frames or script";
    public const string Screenshot = "screenshot";

    private readonly List<(Verdict Verdict, string What, string? Role, string[] Arguments)> groups = [];
    private readonly List<(Verdict Verdict, string What, string[] Arguments)> last = [];

    public Random Random { get; } = random;

    public MachinePlan Plan { get; } = plan;

    public List<string> Mutations { get; } = [];

    /// <summary>Exit codes of a run nothing refuses: 0, or 6 where the result cannot be written, or 3 without a window.</summary>
    public int[] RunCodes { get; set; } = [0];

    /// <summary>The --result argument, whose refusal must be one line naming it.</summary>
    public string? ResultArgument { get; set; }

    public void Add(Verdict verdict, string what, params string[] arguments) => groups.Add((verdict, what, null, arguments));

    /// <summary>A group the case may later take away by its role (the headless flag, the frames or the script).</summary>
    public void AddInRole(string role, Verdict verdict, string what, params string[] arguments) => groups.Add((verdict, what, role, arguments));

    /// <summary>An option whose value is missing: it goes at the very end.</summary>
    public void AddLast(Verdict verdict, string what, params string[] arguments) => last.Add((verdict, what, arguments));

    /// <summary>Takes away the groups of a role; answers whether there was one.</summary>
    public bool Remove(string role) => groups.RemoveAll(g => g.Role == role) > 0;

    public bool Has(string role) => groups.Any(g => g.Role == role);

    public bool HasArgument(string argument) => groups.Any(g => g.Arguments.Contains(argument));

    /// <summary>Orders the groups, writes the arguments and the exit codes the run may end with.</summary>
    public void Finish()
    {
        if (Has(Headless) && !Has(FramesOrScript))
        {
            Add(Verdict.Refused, "--headless without --frames or --script");
        }

        var ordered = groups.OrderBy(_ => Random.Next()).Select(g => (g.Verdict, g.What, g.Arguments)).Concat(last).ToList();
        foreach (var (verdict, what, arguments) in ordered)
        {
            Plan.Arguments.AddRange(arguments);
            Mutations.Add($"{what} ({verdict}): {LayoutCheck.Clip(string.Join(" ", arguments.Select(MachinePlan.Quote)))}");
        }

        int[] codes = ordered.Any(g => g.Verdict == Verdict.Refused) ? [2]
            : ordered.Any(g => g.Verdict == Verdict.Either) ? [.. RunCodes.Append(2).Distinct()]
            : RunCodes;
        string why = string.Join("; ", ordered.Where(g => g.Verdict != Verdict.Runs).Select(g => g.What));
        Plan.Expectations.Add(new ExitIn(codes, why.Length > 0 ? why : "a good command line", ResultArgument));
    }
}
