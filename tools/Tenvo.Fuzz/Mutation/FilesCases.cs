using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Files cases: the real program on real files. A case twists one to three of the session file,
/// a model file, a text model's side files, the settings file and the --result file, and plays a
/// valid edit and a save.
/// </summary>
public static class FilesCases
{
    private static readonly string[] Areas = ["session", "model", "side files", "settings", "result"];

    public static CaseInput Make(CaseId id, SeedCorpus corpus)
    {
        Random random = id.NewRandom();
        var c = new FilesCase(random, corpus, new MachinePlan { OutOfProcess = true, TimeLimit = TimeSpan.FromSeconds(15) });
        HashSet<string> areas = [.. Enumerable.Range(0, random.SmallCount(3)).Select(_ => random.Pick(Areas))];

        // Behind a link the session's folder may not be the one its models are in: a session twist comes alone.
        if (areas.Contains("session"))
        {
            areas = ["session"];
        }

        if (areas.Contains("model"))
        {
            ModelFileTwists.MainFile(c, MachineSessions.PlacedItems[0]);
        }

        if (areas.Contains("side files"))
        {
            ModelFileTwists.SideFiles(c, MachineSessions.PlacedItems[1]);
        }

        if (areas.Contains("settings"))
        {
            SettingsFileTwists.Apply(c);
        }

        var session = MachineSessions.Session(c.ItemModels);
        MachineSessions.MaybeNullPlacement(random, session, c.Mutations);
        byte[] sessionBytes = MachineSessions.Bytes(session);
        byte[] script = MachineSessions.Script(random, session, c.Mutations, c.DismissHint);
        if (areas.Contains("session"))
        {
            SessionFileTwists.Apply(c, sessionBytes);
        }
        else
        {
            c.Add(new RegularEntry(FilesCase.SessionPath, sessionBytes, Template: true));
        }

        c.Add(new RegularEntry(FilesCase.ScriptPath, script));
        MachineSessions.HeadlessArguments(c.Plan, FilesCase.SessionPath, FilesCase.ScriptPath);
        if (areas.Contains("result"))
        {
            ResultFileTwists.Apply(c);
        }

        c.Expect(c.Exit);
        var input = new CaseInput { Id = id, Session = sessionBytes, Script = script, Machine = c.Plan };
        input.Mutations.AddRange(c.Mutations);
        return input;
    }
}
