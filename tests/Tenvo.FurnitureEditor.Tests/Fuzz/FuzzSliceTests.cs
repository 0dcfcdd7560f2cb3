/*
 * Runs a fixed range of fuzz cases for each kind and expects no failures, then tests the fuzzer's
 * own tools. The campaign tests build a FuzzPlan from the shared seed and hand it to
 * FuzzCampaign.Run with the shared corpus. The replay and seed tests call CaseMaker directly and
 * look only at what it makes. The saved-layout theory edits a small session by hand and gives
 * input and output to LayoutCheck.Compare, so the check is tested without an editor in between.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tenvo.Fuzz.Cases;
using Tenvo.Fuzz.Checks;
using Tenvo.Fuzz.Running;
using Tenvo.Fuzz.Seeds;

namespace Tenvo.FurnitureEditor.Tests.Fuzz;

/// <summary>
/// A fixed slice of the fuzzer's cases, the same on every run, and the two things the fuzzer must
/// get right to be worth running: a printed case replays as it ran, and the saved-layout check
/// notices what a save loses.
/// </summary>
public sealed class FuzzSliceTests
{
    /// <summary>
    /// Together with kind and index this identifies a case, so another value swaps the whole slice
    /// for different cases.
    /// </summary>
    private const int Seed = 20_251_224;
    /// <summary>
    /// Counts only for the first theory; the machine kinds carry their own counts in their rows.
    /// </summary>
    private const int CasesPerKind = 100;

    // The test process runs other tests beside the slice: a hang never ends, but a slow case may take longer here.
    private static readonly CaseLimits SharedProcessLimits = new(TimeSpan.FromSeconds(30), 4L * 1024 * 1024 * 1024);

    [Theory]
    [InlineData(FuzzKind.Session)]
    [InlineData(FuzzKind.Model)]
    [InlineData(FuzzKind.Script)]
    public void A_fixed_slice_of_cases_ends_in_a_save_a_cancel_or_a_clear_refusal(FuzzKind kind)
    {
        var plan = new FuzzPlan([kind], Seed, Start: 0, CasesPerKind, Jobs: 2, SharedProcessLimits);

        FuzzSummary summary = FuzzCampaign.Run(plan, SeedCorpus.Shared);

        // A campaign that stopped early or ran nothing would also report zero failures, so the
        // count is checked first.
        Assert.Equal(CasesPerKind, summary.CaseCount);
        Assert.True(summary.FailureCount == 0, string.Join("\n", summary.Failures.Select(FuzzCampaign.Describe)));
    }

    /// <summary>
    /// The machine around the editor, a few cases of each kind: real files, a misbehaving server,
    /// many models under a descriptor limit, odd command lines. Those run as the program need it
    /// built beside the tests, as the end-to-end runs do.
    /// </summary>
    [Theory]
    [InlineData(FuzzKind.Files, 60)]
    [InlineData(FuzzKind.Http, 100)]
    [InlineData(FuzzKind.Many, 6)]
    [InlineData(FuzzKind.Cmdline, 120)]
    public void A_fixed_slice_of_the_machine_around_the_editor_ends_as_the_editor_should(FuzzKind kind, int cases)
    {
        var plan = new FuzzPlan([kind], Seed, Start: 0, cases, Jobs: 3, SharedProcessLimits);

        FuzzSummary summary = FuzzCampaign.Run(plan, SeedCorpus.Shared);

        Assert.Equal(cases, summary.CaseCount);
        // At most ten failures are written out, so that one broken rule hitting a hundred cases
        // still leaves a readable message.
        Assert.True(summary.FailureCount == 0, summary.Describe(TimeSpan.Zero) + string.Join("\n", summary.Failures.Take(10).Select(FuzzCampaign.Describe)));
    }

    [Theory]
    [InlineData(FuzzKind.Session)]
    [InlineData(FuzzKind.Model)]
    [InlineData(FuzzKind.Script)]
    [InlineData(FuzzKind.Files)]
    [InlineData(FuzzKind.Http)]
    [InlineData(FuzzKind.Many)]
    [InlineData(FuzzKind.Cmdline)]
    public void A_case_is_made_again_byte_for_byte_from_its_kind_seed_and_index(FuzzKind kind)
    {
        for (int index = 0; index < 20; index++)
        {
            var id = new CaseId(kind, Seed, index);
            // Made twice in a row from the same corpus, so state carried over from the first
            // making would show up as a difference too.
            CaseInput first = CaseMaker.Make(id, SeedCorpus.Shared), again = CaseMaker.Make(id, SeedCorpus.Shared);

            Assert.Equal(first.Session, again.Session);
            Assert.Equal(first.Script, again.Script);
            Assert.Equal(first.Mutations, again.Mutations);
            Assert.Equal(first.Machine?.Describe(), again.Machine?.Describe());
            // The names are sorted because their order in the collection does not matter. They are
            // compared before the contents, so an extra file on either side fails here and the
            // lookup below finds each key.
            Assert.Equal(first.Files.Keys.Order(StringComparer.Ordinal), again.Files.Keys.Order(StringComparer.Ordinal));
            Assert.All(first.Files, file => Assert.Equal(file.Value, again.Files[file.Key]));
        }

        // A maker that ignored the index would pass the loop above; cases 0 and 1 must therefore
        // differ in their mutations.
        Assert.NotEqual(CaseMaker.Make(new CaseId(kind, Seed, 0), SeedCorpus.Shared).Mutations, CaseMaker.Make(new CaseId(kind, Seed, 1), SeedCorpus.Shared).Mutations);
    }

    [Fact]
    public void Making_cases_leaves_the_seeds_as_they_were()
    {
        // A corpus of its own: other tests may have used the shared one already, and a change made
        // by then would be part of the snapshot.
        SeedCorpus corpus = SeedCorpus.Load(AppContext.BaseDirectory);
        // Spread into an array at once. A lazy query would be read only after the cases were made,
        // and would compare the changed seeds with themselves.
        string[] before = [.. corpus.Models.Select(m => Convert.ToHexString(m.Parts.ToGlb()))];

        for (int index = 0; index < 300; index++)
        {
            CaseMaker.Make(new CaseId(FuzzKind.Model, Seed, index), corpus);
        }

        Assert.Equal(before, corpus.Models.Select(m => Convert.ToHexString(m.Parts.ToGlb())));
    }

    /// <summary>
    /// Each row gives the edit to make, whether the script deleted something, and a part of the
    /// expected problem, or null for none. "a placement lost" stands twice: the same edit is a
    /// fault or not depending on the delete alone.
    /// </summary>
    public static TheoryData<string, bool, string?> SavedLayouts => new()
    {
        { "nothing changed", false, null },
        { "a carried field changed", false, "layout.layoutId was" },
        { "an orphaned placement dropped", false, "layout.orphanedPlacements was" },
        { "a placement moved and stamped", false, null },
        { "a placement moved without a stamp", false, "placement 0 of floor \"g\" was lost or changed" },
        { "a placement's scale changed and stamped", false, "placement 0 of floor \"g\" was lost or changed" },
        { "a placement lost", false, "placement 1 of floor \"g\" was lost or changed" },
        { "a placement lost", true, null },
        { "a new placement made now", false, null },
        { "a placement nobody made", false, "was saved with a placement that neither the input held nor the editor made" },
        { "null entries of the input left out", false, null },
    };

    [Theory]
    [MemberData(nameof(SavedLayouts))]
    public void The_saved_layout_check_notices_what_a_save_lost_or_changed(string change, bool scriptDeletes, string? problem)
    {
        JsonObject session = SmallSessions.Flat();
        // A deep copy, so edits to the saved layout leave the input as it was.
        JsonObject saved = (JsonObject)session["layout"]!.DeepClone();
        // Stamped in every row, also where nothing else changes: a new time on the layout must not
        // count as a problem.
        saved["updatedAtEpochMs"] = EditorRun.NowMs;
        JsonArray placements = saved["floors"]![0]!["placements"]!.AsArray();
        JsonObject sofa = placements[0]!.AsObject();
        switch (change)
        {
            case "a carried field changed":
                saved["layoutId"] = "other";
                break;
            case "an orphaned placement dropped":
                saved["orphanedPlacements"] = new JsonArray();
                break;
            case "a placement moved and stamped":
                sofa["localTransform"]!["position"]!["x"] = 7f;
                sofa["updatedAtEpochMs"] = EditorRun.NowMs;
                break;
            case "a placement moved without a stamp":
                sofa["localTransform"]!["position"]!["x"] = 7f;
                break;
            case "a placement's scale changed and stamped":
                // The stamp excuses a new position but not a new scale, which is why this row
                // expects a problem and the moved one does not.
                sofa["localTransform"]!["scale"]!["y"] = 2f;
                sofa["updatedAtEpochMs"] = EditorRun.NowMs;
                break;
            case "a placement lost":
                placements.RemoveAt(1);
                break;
            case "a new placement made now":
                placements.Add(SmallSessions.Placement("new", "zk-box", "g", 1f, 0f, 1f, 0f, EditorRun.NowMs));
                break;
            case "a placement nobody made":
                // Differs from the row above only in its creation time: 5 is not the time of the
                // run, so the editor cannot have made it.
                placements.Add(SmallSessions.Placement("new", "zk-box", "g", 1f, 0f, 1f, 0f, 5));
                break;
            case "null entries of the input left out":
                // These go into the input after the copy was taken, so the saved layout lacks
                // them. The second placement now stands at index 2 in the input and 1 in the save,
                // and must still be matched.
                session["layout"]!["floors"]![0]!["placements"]!.AsArray().Insert(1, null);
                session["layout"]!["orphanedPlacements"]!.AsArray().Insert(0, null);
                break;
        }

        List<string> problems = LayoutCheck.Compare(Encoding.UTF8.GetBytes(session.ToJsonString()), JsonDocument.Parse(saved.ToJsonString()).RootElement, scriptDeletes, EditorRun.NowMs);

        if (problem is null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        }
    }
}
