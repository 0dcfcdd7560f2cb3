using System.Globalization;
using System.Text;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Machine;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Command-line cases: the real program with --headless and --frames or --script, and one to four
/// arguments added in random places: every option of the README's list with good, wrong, odd and
/// missing values, given twice, unknown options and odd text. A wrong one is exit code 2 and a
/// line saying what is wrong; forms the README leaves open may go either way.
/// </summary>
public static class CmdlineCases
{
    public const string SessionPath = MachinePlan.CaseFolder + "/session.json";
    public const string ScriptPath = MachinePlan.CaseFolder + "/script.json";
    public const string BrokenScriptPath = MachinePlan.CaseFolder + "/broken-script.json";

    public static CaseInput Make(CaseId id)
    {
        Random random = id.NewRandom();
        var c = new CmdlineCase(random, new MachinePlan { OutOfProcess = true, TimeLimit = TimeSpan.FromSeconds(20) });
        var json = MachineSessions.Session(new Dictionary<string, string>());
        MachineSessions.MaybeNullPlacement(random, json, c.Mutations);
        byte[] session = MachineSessions.Bytes(json);
        byte[] script = MachineSessions.Script(random, json, c.Mutations);
        c.Plan.Entries.Add(new RegularEntry(SessionPath, session));
        c.Plan.Entries.Add(new RegularEntry(ScriptPath, script));
        c.Plan.Entries.Add(new RegularEntry(BrokenScriptPath, Encoding.UTF8.GetBytes("{ \"events\": [ { \"frame\": ")));

        // The sample session loads its models from the data folder; the small one starts fastest.
        if (random.Chance(0.8))
        {
            c.Add(Verdict.Runs, "the small session", "--session", $"{Placeholders.Root}/{SessionPath}");
        }

        c.AddInRole(CmdlineCase.Headless, Verdict.Runs, "headless", "--headless");
        if (random.Chance(0.5))
        {
            c.AddInRole(CmdlineCase.FramesOrScript, Verdict.Runs, "a few frames", "--frames", random.Next(1, 31).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            c.AddInRole(CmdlineCase.FramesOrScript, Verdict.Runs, "the edit script", "--script", $"{Placeholders.Root}/{ScriptPath}");
        }

        int twists = random.SmallCount(4);
        for (int i = 0; i < twists; i++)
        {
            CmdlineTwists.Apply(c);
        }

        c.Finish();
        var input = new CaseInput { Id = id, Session = session, Script = script, Machine = c.Plan };
        input.Mutations.AddRange(c.Mutations);
        return input;
    }
}
