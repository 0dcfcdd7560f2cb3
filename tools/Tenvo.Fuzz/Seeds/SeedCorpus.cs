using System.Text;
using System.Text.Json.Nodes;
using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Session;
using Tenvo.Fuzz.Mutation;

namespace Tenvo.Fuzz.Seeds;

/// <summary>A model to mutate: a sample model of the program or a small test model of the importer.</summary>
public sealed record SeedModel(string Name, GltfParts Parts, bool IsGlb);

/// <summary>
/// The valid inputs every case starts from, read once from beside the executable: the program's
/// sample session with its models, the importer's test models, the demo scripts, and the small
/// sessions and scripts made in code.
/// </summary>
public sealed class SeedCorpus
{
    private static readonly Lazy<SeedCorpus> SharedCorpus = new(() => Load(AppContext.BaseDirectory));

    private SeedCorpus(string sampleSession, Dictionary<string, byte[]> sampleModels, List<SeedModel> models, List<(string, JsonObject)> scripts)
    {
        SampleSession = sampleSession;
        SampleModels = sampleModels;
        Models = models;
        Scripts = scripts;
    }

    public static SeedCorpus Shared => SharedCorpus.Value;

    /// <summary>The sample session's text.</summary>
    public string SampleSession { get; }

    /// <summary>The sample session's models by their path below the data folder ("models/floors/ground_floor.glb").</summary>
    public IReadOnlyDictionary<string, byte[]> SampleModels { get; }

    public IReadOnlyList<SeedModel> Models { get; }

    public IReadOnlyList<(string Name, JsonObject Script)> Scripts { get; }

    public static SeedCorpus Load(string folder)
    {
        string data = Path.Combine(folder, "data");
        string sessionFile = Path.Combine(data, TenvoAndroidBridge.SampleSessionFileName);
        if (!File.Exists(sessionFile))
        {
            throw new FileNotFoundException($"The sample session is not beside the fuzzer ({sessionFile}); build the fuzz project first.", sessionFile);
        }

        var sampleModels = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var models = new List<SeedModel>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(data, "models"), "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            byte[] bytes = File.ReadAllBytes(file);
            sampleModels[Path.GetRelativePath(data, file).Replace('\\', '/')] = bytes;
            if (file.EndsWith(".glb", StringComparison.Ordinal))
            {
                models.Add(new SeedModel(Path.GetFileNameWithoutExtension(file), GltfParts.FromGlb(bytes), IsGlb: true));
            }
        }

        string seeds = Path.Combine(folder, "fuzz-seeds");
        foreach (string file in Directory.EnumerateFiles(Path.Combine(seeds, "models"), "*.gltf", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            models.Add(new SeedModel(Path.GetFileNameWithoutExtension(file), GltfParts.FromText(File.ReadAllBytes(file)), IsGlb: false));
        }

        var scripts = new List<(string, JsonObject)>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(seeds, "scripts"), "*.json").Order(StringComparer.Ordinal))
        {
            scripts.Add((Path.GetFileName(file), JsonNode.Parse(File.ReadAllText(file, Encoding.UTF8))!.AsObject()));
        }

        scripts.AddRange(SeedScripts.All());
        return new SeedCorpus(File.ReadAllText(sessionFile, Encoding.UTF8), sampleModels, models, scripts);
    }
}
