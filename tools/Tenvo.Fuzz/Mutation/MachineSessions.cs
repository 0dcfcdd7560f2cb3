using System.Text;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>A model as files: the main file's name and every file by its name in the model's folder.</summary>
public sealed record ModelFiles(string MainFile, Dictionary<string, byte[]> Files)
{
    /// <summary>The side files only (buffers and images the main file names).</summary>
    public IEnumerable<string> SideFiles => Files.Keys.Where(k => k != MainFile).Order(StringComparer.Ordinal);
}

/// <summary>
/// What the cases of the machine around the editor share: a small session whose placed items
/// show the given models, unbroken models that load, the edit script, and the label the editor
/// logs a placement's model under.
/// </summary>
public static class MachineSessions
{
    /// <summary>The catalog items the small sessions place (each floor holds one of each).</summary>
    public static readonly string[] PlacedItems = ["zk-sofa", "zk-coffee-table", "zk-ceiling-light"];

    public const string FlatFloorId = "g";

    public static string FurnitureLabel(string furnitureId) => $"furniture '{furnitureId}'";

    public static string FloorLabel(string floorId) => $"floor '{floorId}'";

    /// <summary>One flat floor whose placed items show the models given by item (no model for the rest), and a floor model or none.</summary>
    public static JsonObject Session(IReadOnlyDictionary<string, string> itemModels, string floorModel = "") =>
        SmallSessions.Build([FlatFloorId], _ => floorModel, id => itemModels.GetValueOrDefault(id, ""));

    /// <summary>Now and then a null among a floor's placements: it must not come back as a placement of no identity.</summary>
    public static void MaybeNullPlacement(Random random, JsonObject session, List<string> mutations)
    {
        if (!random.Chance(0.2) || (session["layout"]?["floors"] as JsonArray)?.FirstOrDefault() is not JsonObject { } document
            || document["placements"] is not JsonArray placements)
        {
            return;
        }

        int at = random.Next(placements.Count + 1);
        placements.Insert(at, null);
        mutations.Add($"a null at {at} of the placements of floor {document["floorId"]}");
    }

    public static byte[] Script(Random random, JsonObject session, List<string> mutations, bool? dismissHint = null)
    {
        (List<string> catalog, List<string> floors) = EditScripts.IdsOf(session);
        return EditScripts.OneEdit(random, catalog, floors, mutations, dismissHint);
    }

    public static byte[] Bytes(JsonObject session) => Encoding.UTF8.GetBytes(session.ToJsonString());

    /// <summary>The sample furniture models, which load as they are.</summary>
    public static IReadOnlyList<SeedModel> LoadingModels(SeedCorpus corpus) =>
        [.. corpus.Models.Where(m => m.IsGlb && m.Name.StartsWith("zk-", StringComparison.Ordinal))];

    /// <summary>An unbroken model as a GLB, or as a .gltf with its buffers (and, for a textured seed, its images) beside it.</summary>
    public static ModelFiles Model(Random random, SeedCorpus corpus, string name, bool text, List<string> mutations)
    {
        SeedModel seed = text && random.Chance(0.3) && corpus.Models.FirstOrDefault(m => m.Name == "BoxTextured") is { } textured
            ? textured
            : random.Pick(LoadingModels(corpus));
        mutations.Add($"model {name}: {seed.Name} as {(text ? ".gltf with side files" : "GLB")}");
        if (!text)
        {
            return new ModelFiles(name + ".glb", new Dictionary<string, byte[]>(StringComparer.Ordinal) { [name + ".glb"] = seed.Parts.ToGlb() });
        }

        GltfParts parts = seed.Parts.WithSideFiles(name);
        return new ModelFiles(name + ".gltf", parts.ToTextFiles(name + ".gltf"));
    }

    /// <summary>The arguments of a headless run on a session and a script below the case's folder, with short download limits.</summary>
    public static void HeadlessArguments(MachinePlan plan, string session, string script)
    {
        plan.Arguments.AddRange(["--headless", "--session", $"{Placeholders.Root}/{session}", "--script", $"{Placeholders.Root}/{script}"]);
        plan.Arguments.AddRange(["--download-limits", DownloadLimits(plan)]);
    }

    public static string DownloadLimits(MachinePlan plan) =>
        FormattableString.Invariant($"{plan.DownloadTimeLimit.TotalSeconds},{plan.DownloadStallLimit.TotalSeconds}");
}
