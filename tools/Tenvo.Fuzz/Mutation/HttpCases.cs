using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// HTTP cases: the placed items' models (and now and then the floor's) come from a loopback
/// server that misbehaves, played in process with downloads limited to a few seconds, one edit
/// and a save.
/// </summary>
public static class HttpCases
{
    public static CaseInput Make(CaseId id, SeedCorpus corpus)
    {
        Random random = id.NewRandom();
        var mutations = new List<string>();
        var plan = new MachinePlan { OutOfProcess = false };
        var itemModels = new Dictionary<string, string>(StringComparer.Ordinal);
        int models = random.SmallCount(MachineSessions.PlacedItems.Length);
        foreach (string item in MachineSessions.PlacedItems.OrderBy(_ => random.Next()).Take(models))
        {
            string name = "m-" + item;
            ModelFiles model = MachineSessions.Model(random, corpus, name, text: random.Chance(0.5), mutations);
            itemModels[item] = ServedModels.Serve(random, plan, model, name, MachineSessions.FurnitureLabel(item), mutations);
        }

        string floorModel = "";
        if (random.Chance(0.2))
        {
            var floor = new ModelFiles("floor.glb", new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["floor.glb"] = corpus.SampleModels["models/floors/ground_floor.glb"] });
            floorModel = ServedModels.Serve(random, plan, floor, "floor", MachineSessions.FloorLabel(MachineSessions.FlatFloorId), mutations);
        }

        var session = MachineSessions.Session(itemModels, floorModel);
        byte[] script = MachineSessions.Script(random, session, mutations);
        var input = new CaseInput { Id = id, Session = MachineSessions.Bytes(session), Files = corpus.SampleModels, Script = script, Machine = plan };
        input.Mutations.AddRange(mutations);
        return input;
    }
}
