using System.Globalization;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>
/// Many cases: hundreds to 1,500 placements of up to as many models, from the loopback server
/// (plain, slow or stalled) and from local files (behind links, or missing), run as the real
/// program under a limit of 1,024 open files. A model that is there arrives however many others
/// wait or stall; a stalled one fails within the stall limit.
/// </summary>
public static class ManyCases
{
    public const int DescriptorLimit = 1024;

    private static readonly int[] PlacementCounts = [100, 300, 600, 1000, 1500];
    private static readonly int[] ModelCounts = [20, 100, 400, 1100, 1500];
    private static readonly string[] Sources = ["http plain", "http slow", "http stalled before headers", "http stalled after headers", "local file", "local missing"];

    /// <summary>Models of each kind whose arrival or failure is checked by name (all of them would make a failure unreadable).</summary>
    private const int CheckedPerSource = 4;

    /// <summary>
    /// At most so many stalled and slow models: each holds a connection for its stall limit or its
    /// trickle, and a program that keeps a few connections per server (as it should) takes them in turn.
    /// </summary>
    private const int MaxStalled = 60;
    private const int MaxSlow = 200;

    public static CaseInput Make(CaseId id, SeedCorpus corpus)
    {
        Random random = id.NewRandom();
        var mutations = new List<string>();
        // A download may wait its turn behind the stalled and slow ones: its whole time is generous, its stall limit short.
        var plan = new MachinePlan { OutOfProcess = true, DescriptorLimit = DescriptorLimit, TimeLimit = TimeSpan.FromSeconds(90), DownloadTimeLimit = TimeSpan.FromSeconds(30) };
        int placements = random.Pick(PlacementCounts) + random.Next(50);
        int models = System.Math.Min(placements, random.Pick(ModelCounts));
        int[] weights = [.. Sources.Select(_ => random.Next(0, 4))];
        if (weights.Sum() == 0)
        {
            weights[0] = 1;
        }

        byte[] glb = SmallestModel(corpus);
        plan.Entries.Add(new RegularEntry($"{MachinePlan.CaseFolder}/models/shared.glb", glb));
        var catalog = new JsonArray();
        var bySource = Sources.ToDictionary(s => s, _ => new List<(string Label, string Address)>());
        for (int m = 0; m < models; m++)
        {
            string source = Sources[random.Weighted(weights)];
            int held = bySource[source].Count;
            if ((source.Contains("stalled", StringComparison.Ordinal) && held >= MaxStalled) || (source == "http slow" && held >= MaxSlow))
            {
                source = "http plain";
            }

            string furnitureId = string.Create(CultureInfo.InvariantCulture, $"many-{m}");
            string address = Address(plan, source, m, glb);
            plan.ModelAddresses.Add(address.StartsWith(Placeholders.Http, StringComparison.Ordinal) ? address : $"{Placeholders.Root}/{MachinePlan.CaseFolder}/{address}");
            bySource[source].Add((MachineSessions.FurnitureLabel(furnitureId), address));
            catalog.Add(CatalogItem(furnitureId, address));
        }

        mutations.Add($"{placements} placements of {models} models: " + string.Join(", ", Sources.Select(s => $"{bySource[s].Count} {s}")));
        JsonObject session = SmallSessions.Build([MachineSessions.FlatFloorId], _ => "", _ => "");
        session["furnitureCatalog"] = catalog;
        var list = new JsonArray();
        for (int p = 0; p < placements; p++)
        {
            list.Add(SmallSessions.Placement(string.Create(CultureInfo.InvariantCulture, $"many-p{p}"), string.Create(CultureInfo.InvariantCulture, $"many-{p % models}"),
                MachineSessions.FlatFloorId, 0.5f + random.Next(90) / 10f, 0f, 0.5f + random.Next(65) / 10f, random.Next(4) * 90f, 1_764_547_200_000L + p));
        }

        session["layout"]!["floors"]![0]!["placements"] = list;
        MachineSessions.MaybeNullPlacement(random, session, mutations);
        Expect(random, plan, bySource);

        byte[] sessionBytes = MachineSessions.Bytes(session);
        byte[] script = MachineSessions.Script(random, session, mutations);
        plan.Entries.Add(new RegularEntry(FilesCase.SessionPath, sessionBytes, Template: true));
        plan.Entries.Add(new RegularEntry(FilesCase.ScriptPath, script));
        MachineSessions.HeadlessArguments(plan, FilesCase.SessionPath, FilesCase.ScriptPath);
        plan.Expectations.Add(new ExitIn([0], "nothing in the way of the result"));
        var input = new CaseInput { Id = id, Session = sessionBytes, Script = script, Machine = plan };
        input.Mutations.AddRange(mutations);
        return input;
    }

    private static string Address(MachinePlan plan, string source, int m, byte[] glb)
    {
        string name = string.Create(CultureInfo.InvariantCulture, $"{m}.glb");
        string path = "/many/" + name;
        switch (source)
        {
            case "http plain":
                plan.Routes[path] = ServedResponse.Plain(glb);
                return Placeholders.Http + path;
            case "http slow":
                plan.Routes[path] = new ServedResponse(ServeMode.Drip, glb, ChunkBytes: 512, PauseMs: 20);
                return Placeholders.Http + path;
            case "http stalled before headers":
                plan.Routes[path] = new ServedResponse(ServeMode.StallBeforeHeaders, glb);
                return Placeholders.Http + path;
            case "http stalled after headers":
                plan.Routes[path] = new ServedResponse(ServeMode.StallAfterHeaders, glb);
                return Placeholders.Http + path;
            case "local file":
                plan.Entries.Add(new LinkEntry($"{MachinePlan.CaseFolder}/models/{name}", "shared.glb"));
                return "models/" + name;
            default:
                return "models/missing-" + name;
        }
    }

    /// <summary>A few models of each source by name: what is there arrives, what stalls or is missing fails.</summary>
    private static void Expect(Random random, MachinePlan plan, Dictionary<string, List<(string Label, string Address)>> bySource)
    {
        foreach (var (source, models) in bySource)
        {
            foreach (var (label, address) in models.OrderBy(_ => random.Next()).Take(CheckedPerSource))
            {
                string why = source + " among many";
                switch (source)
                {
                    case "http plain" or "local file":
                        plan.Expectations.Add(new ModelLoads(label, why));
                        break;
                    case "http stalled before headers" or "http stalled after headers" or "local missing":
                        plan.Expectations.Add(new ModelFails(label, address, why));
                        break;
                }
            }
        }
    }

    private static JsonObject CatalogItem(string furnitureId, string address) => new()
    {
        ["furnitureId"] = furnitureId,
        ["name"] = "Item " + furnitureId,
        ["category"] = "decor",
        ["modelUri"] = address,
        ["footprintWidthMeters"] = 0.4f,
        ["footprintDepthMeters"] = 0.4f,
        ["heightMeters"] = 0.5f,
    };

    private static byte[] SmallestModel(SeedCorpus corpus) =>
        MachineSessions.LoadingModels(corpus).Select(m => m.Parts.ToGlb()).MinBy(b => b.Length)!;
}
