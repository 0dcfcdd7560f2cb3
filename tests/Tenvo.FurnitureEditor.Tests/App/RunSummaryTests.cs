using System.Text.RegularExpressions;
using Tenvo.FurnitureEditor.App;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.Tests.App;

/// <summary>The one-line frame report: its parts in their order, with what the frames drew when they drew anything.</summary>
public sealed partial class RunSummaryTests
{
    [GeneratedRegex(@"^Run ended after 4 frames; first frame after \d+ ms, median frame \d+\.\d\d ms, p95 \d+\.\d\d ms, worst \d+\.\d\d ms(?<drawn>.*); "
        + @"peak managed memory \d+\.\d MB; garbage collections \d+/\d+/\d+ \(generations 0/1/2\)\.$")]
    private static partial Regex ReportLine();

    /// <summary>A window that draws 81,240 triangles in 139 draw calls every frame.</summary>
    private sealed class SteadyWindow : IFrameBackend
    {
        private long frames;

        public bool CloseRequested => false;

        public DrawnTotals? Drawn => new(frames * 81_240, frames * 139);

        public float BeginFrame(IApplicationFrame app) => HeadlessFrameBackend.FrameSeconds;

        public void EndFrame(bool captureFrame) => frames++;
    }

    [Fact]
    public void A_window_run_gives_the_drawn_medians_after_the_times_and_a_headless_run_leaves_them_out()
    {
        string window = Describe(new SteadyWindow());
        string headless = Describe(new HeadlessFrameBackend());

        // 81,240 lies in a bucket 512 wide (counts are kept to within half a percent) whose middle is 81,152.
        Assert.Equal(", 81,152 triangles and 139 draws per frame (median)", ReportLine().Match(window).Groups["drawn"].Value);
        Assert.Equal("", ReportLine().Match(headless).Groups["drawn"].Value);
        Assert.Matches(ReportLine(), headless);
    }

    private static string Describe(IFrameBackend backend) =>
        RunSummary.Describe(FrameLoop.Run(new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(100, 100, 160)), backend, new FramePlan(4)));
}
