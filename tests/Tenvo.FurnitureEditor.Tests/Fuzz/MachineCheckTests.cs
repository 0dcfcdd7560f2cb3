/*
 * Tests the checks that judge a fuzzed run on a real machine. The theory builds a RunTranscript
 * from hand-written log lines, result lines and an exit code, and expects TranscriptCheck.Problems
 * to report either nothing or a problem that starts with the named rule. The other two tests work
 * on real FIFOs in a temporary directory, which is deleted in a finally block: one swaps the node
 * for a regular file, the other reads it with and without a writer.
 */
using System.Text;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Machine;
using Tenvo.Fuzz.Running;

namespace Tenvo.FurnitureEditor.Tests.Fuzz;

/// <summary>The rules a run on a real machine is judged by notice what they are for, and nothing else.</summary>
public sealed class MachineCheckTests
{
    private const string Cancelled = """{"propertyId":"p","status":"Cancelled","message":"Cancelled by user.","layout":{}}""";
    /// <summary>
    /// Registered in each row's plan as a model address, so a log line about it is expected to name
    /// the furniture it belongs to.
    /// </summary>
    private const string Model = "http://127.0.0.1:9/models/m/m.gltf";
    private const string Side = "http://127.0.0.1:9/models/m/m_0.bin";
    /// <summary>
    /// Differs from Side only in the port, so a check that compared host or path alone could not
    /// tell the two ends of the hop apart.
    /// </summary>
    private const string Elsewhere = "http://127.0.0.1:8/models/m/m_0.bin";

    /// <summary>
    /// The columns are name, exit code, log lines, result lines, an optional expectation, and the
    /// start of the expected problem or null for none. Several rows come in pairs that differ in
    /// one detail, such as the label on a model line. The two trace rows differ in the result: a
    /// JsonException trace is accepted where the result line is an Error that names the same
    /// exception.
    /// </summary>
    public static TheoryData<string, int, string[], string[], Expectation?, string?> Runs => new()
    {
        { "a clean run", 0, ["TenvoFurnitureEditor: loaded furniture 'x' renderers=1"], [Cancelled], null, null },
        { "an abort", 134, ["Unhandled exception. System.InvalidOperationException: no"], [], null, "signal death" },
        { "exit 0 without the result line", 0, [], [], null, "result lines" },
        { "a refusal that says nothing", 2, [], [], null, "silent refusal" },
        { "a reason left empty", 0, ["!TenvoFurnitureEditor: failed to download " + Model + " error="], [Cancelled], null, "empty reason" },
        { "a model line without its label", 0, ["!TenvoFurnitureEditor: failed to download " + Model + " error=HTTP 404"], [Cancelled], null, "unlabelled model line" },
        { "a model line with its label", 0, ["!TenvoFurnitureEditor[furniture 'x']: Could not download " + Model + ": HTTP 404"], [Cancelled], null, null },
        { "a stack trace", 0, ["!System.IO.IOException: Too many open files", "!   at A.B()"], [Cancelled], null, "stack trace of IOException" },
        {
            "the reader's trace of a session it refused", 0, ["!System.Text.Json.JsonException: '}' is invalid", "!   at A.B()"],
            ["""{"propertyId":"","status":"Error","message":"Tenvo editor failed during startup.\nJsonException: '}' is invalid after a value.","layout":{}}"""], null, null
        },
        {
            "a null placement saved as one without an identity", 0, [],
            ["""{"status":"Saved","message":"Saved furniture layout.","layout":{"floors":[{"floorId":"g","placements":[{"placementId":"a"},{"furnitureId":""}]}]}}"""], null, "blank placement id"
        },
        { "a refused hop named by one address", 0, ["!TenvoFurnitureEditor[furniture 'x']: side file " + Side + " was redirected"], [Cancelled], new HopNamed("furniture 'x'", Side, Elsewhere), "refused hop not named" },
        { "a refused hop named by both", 0, ["!TenvoFurnitureEditor[furniture 'x']: " + Side + " was sent to " + Elsewhere], [Cancelled], new HopNamed("furniture 'x'", Side, Elsewhere), null },
        { "a model that must not load and did", 0, ["TenvoFurnitureEditor: loaded furniture 'x' renderers=1"], [Cancelled], new ModelFails("furniture 'x'", Model, "six hops"), "model loaded (six hops)" },
        { "exit 6 with two lines naming the result", 6, ["!could not write /r/result.json", "!really: /r/result.json"], [Cancelled], new ExitIn([0, 6], "a device", "/r/result.json"), "result refusal" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_is_held_to_the_rules_of_the_machine(string run, int exitCode, string[] lines, string[] results, Expectation? expectation, string? rule)
    {
        var plan = new MachinePlan { OutOfProcess = true };
        plan.ModelAddresses.Add(Model);
        if (expectation is not null)
        {
            plan.Expectations.Add(expectation);
        }

        // A leading '!' makes a line an error and is cut off; the others are logged as
        // information.
        var transcript = new RunTranscript
        {
            Lines = [.. lines.Select(l => l.StartsWith('!') ? (LogLevel.Error, l[1..]) : (LogLevel.Info, l))],
            Results = results,
            ExitCode = exitCode,
            Values = new Placeholders("/r"),
        };
        // The null beside placement "a" matters to the row that saves an entry without a
        // placementId: the output holds two placements, but the second has no identity and must be
        // reported.
        byte[] session = Encoding.UTF8.GetBytes("""{"layout":{"floors":[{"floorId":"g","placements":[{"placementId":"a"},null]}]}}""");

        List<string> problems = TranscriptCheck.Problems(plan, transcript, session, ranAsProgram: true);

        if (rule is null)
        {
            Assert.True(problems.Count == 0, run + ": " + string.Join(" | ", problems));
        }
        else
        {
            // Only the start of one problem is matched, so a row may raise further problems
            // without failing.
            Assert.Contains(problems, p => p.StartsWith(rule, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_node_the_program_replaced_is_noticed_after_the_run()
    {
        string root = Directory.CreateTempSubdirectory("tenvo-node-").FullName;
        try
        {
            var values = new Placeholders(root);
            new FifoEntry("result.json").Create(root, values);
            var transcript = new RunTranscript { Lines = [], Results = [], ExitCode = 0, Values = values };
            var stays = new NodeStays("result.json", NodeKind.Fifo, "a FIFO");
            var kept = new List<string>();
            // Checked once while the FIFO is untouched, to show that the check stays quiet when
            // nothing happened.
            stays.Check(transcript, kept);

            // The delete has to come first. Writing straight to the path would open the FIFO
            // itself, wait for a reader and leave the node what it was.
            File.Delete(Path.Combine(root, "result.json"));
            File.WriteAllText(Path.Combine(root, "result.json"), "{}");
            var replaced = new List<string>();
            stays.Check(transcript, replaced);

            Assert.Empty(kept);
            Assert.Equal(["node replaced (a FIFO): result.json was a Fifo and is a Regular after the run"], replaced);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Theory]
    [InlineData("a writer", "{\"status\":\"Saved\"}")]
    [InlineData("no writer", "")]
    public void A_FIFO_read_while_the_program_runs_gives_what_was_written_and_never_keeps_the_fuzzer_waiting(string run, string written)
    {
        string root = Directory.CreateTempSubdirectory("tenvo-fifo-").FullName;
        try
        {
            new FifoEntry("result.json").Create(root, new Placeholders(root));
            // Started before the writer, because opening a FIFO for writing waits until someone
            // has it open for reading.
            FifoReader reader = FifoReader.Start(Path.Combine(root, "result.json"), Path.Combine(root, "keeper"));
            if (written.Length > 0)
            {
                // Closed at the end of this block, so the text is written out before the reader is
                // stopped.
                using var writer = new FileStream(Path.Combine(root, "result.json"), FileMode.Open, FileAccess.Write);
                writer.Write(Encoding.UTF8.GetBytes(written));
            }

            // Started after the writing, so only Stop is timed. Without a writer a plain read
            // could wait for ever, and that is the case the limit is for.
            var clock = System.Diagnostics.Stopwatch.StartNew();
            byte[] read = reader.Stop();

            Assert.Equal(written, Encoding.UTF8.GetString(read));
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), run);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
