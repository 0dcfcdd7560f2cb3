using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.Fuzz.Mutation;

/// <summary>One files case being made: its generator, its plan and the choices its twists share.</summary>
public sealed class FilesCase(Random random, SeedCorpus corpus, MachinePlan plan)
{
    public const string SessionPath = MachinePlan.CaseFolder + "/session.json";
    public const string ScriptPath = MachinePlan.CaseFolder + "/script.json";

    public Random Random { get; } = random;

    public SeedCorpus Corpus { get; } = corpus;

    public MachinePlan Plan { get; } = plan;

    public List<string> Mutations { get; } = [];

    /// <summary>The model address of each placed item that shows one, as the session writes it.</summary>
    public Dictionary<string, string> ItemModels { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the script closes the gesture guide (which writes the settings); by chance when null.</summary>
    public bool? DismissHint { get; set; }

    /// <summary>Exit codes the run may end with; a result twist widens them to 6 where the result cannot be written.</summary>
    public ExitIn Exit { get; set; } = new([0], "nothing in the way of the result");

    public void Add(DiskEntry entry) => Plan.Entries.Add(entry);

    public void Expect(Expectation expectation) => Plan.Expectations.Add(expectation);

    public void Note(string mutation) => Mutations.Add(mutation);

    /// <summary>A character device node inside the case's folder (never the machine's own).</summary>
    public string Device(string path, int minor)
    {
        Plan.AddOnce(new DeviceEntry(path, DeviceEntry.MemoryMajor, minor));
        return path;
    }
}
