/*
 * Runs FrameLoop with an ApplicationRuntime, a frame backend and a FramePlan, and checks when the
 * loop stops, in which order frames, capture and close come, and what the returned FrameStats
 * hold. Small private backends stand in for a window: one records events, the other raises running
 * draw totals. Two tests feed FrameStats directly, without a loop, to pin down its ranking with
 * chosen frame times.
 */
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Runtime;

public class FrameLoopTests
{
    private sealed class QuitAfter(int frames, IApplicationFrame app) : Behaviour
    {
        private int seen;

        protected internal override void Update()
        {
            // The equality lets Quit be called on one update only, the one whose number is the
            // given count.
            if (++seen == frames)
            {
                app.Quit();
            }
        }
    }

    [Fact]
    public void A_frame_budget_asks_the_program_to_close_after_its_last_frame()
    {
        var world = new SceneWorld();
        var runtime = new ApplicationRuntime(world, new FrameClock(), new FixedScreen(100, 100, 160));
        int closes = 0;
        runtime.CloseRequested += () => closes++;

        FrameStats stats = FrameLoop.Run(runtime, new HeadlessFrameBackend(), new FramePlan(10));

        Assert.Equal(10, stats.FrameCount);
        Assert.Equal(1, closes);
        // Ten frames bring the clock to 10/60 s however long the test really takes, because time
        // comes from the backend's BeginFrame.
        Assert.Equal(10 / 60f, runtime.Clock.UnscaledTime, 4);
    }

    [Fact]
    public void The_loop_ends_when_the_program_quits_and_tears_the_scene_down()
    {
        var world = new SceneWorld();
        var runtime = new ApplicationRuntime(world, new FrameClock(), new FixedScreen(100, 100, 160));
        SceneNode node = null!;
        // The node exists only once the startup hook has run, so the variable holds null until
        // then. With no frame budget in the plan, the behaviour's Quit on the third update is what
        // ends the loop.
        runtime.AddStartupHook(() =>
        {
            node = world.CreateNode("quitter");
            node.AddComponent(new QuitAfter(3, runtime));
        });

        FrameStats stats = FrameLoop.Run(runtime, new HeadlessFrameBackend(), new FramePlan(null));

        Assert.Equal(3, stats.FrameCount);
        Assert.True(node.IsDestroyed);
    }

    private sealed class RecordingBackend(List<string> events) : IFrameBackend
    {
        public bool CloseRequested => false;

        public DrawnTotals? Drawn => null;

        public float BeginFrame(IApplicationFrame app) => HeadlessFrameBackend.FrameSeconds;

        public void EndFrame(bool captureFrame) => events.Add(captureFrame ? "capture" : "draw");
    }

    [Fact]
    public void Only_the_last_frame_is_captured_and_the_close_comes_after_it()
    {
        var events = new List<string>();
        var runtime = new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(100, 100, 160));
        runtime.CloseRequested += () => events.Add("close");

        FrameLoop.Run(runtime, new RecordingBackend(events), new FramePlan(3, CaptureLastFrame: true));

        Assert.Equal(["draw", "draw", "capture", "close"], events);
    }

    [Fact]
    public void The_median_leaves_out_the_first_frame_and_keeps_to_its_buckets()
    {
        var stats = new FrameStats();
        Assert.Equal(0, stats.MedianFrameMilliseconds);

        // The 900 counts as a frame but stays out of the median. The rest sort to 1, 2, 3, 100.5
        // and 5000, whose middle is 3, reported as 3.005.
        foreach (double milliseconds in new[] { 900.0, 5000.0, 1.0, 100.5, 3.0, 2.0 })
        {
            stats.Add(milliseconds);
        }

        Assert.Equal(6, stats.FrameCount);
        Assert.Equal(3.005, stats.MedianFrameMilliseconds, 6);

        // Two more long frames move the middle of the seven ranked times to the fourth, 100.5.
        stats.Add(7000.0);
        stats.Add(20_000.0);
        Assert.Equal(100.5, stats.MedianFrameMilliseconds, 6);
    }

    [Fact]
    public void The_p95_and_the_worst_frame_see_the_rare_long_frames_the_median_hides()
    {
        var stats = new FrameStats();
        stats.Add(900.0);
        for (int i = 0; i < 100; i++)
        {
            // After the skipped 900 come 94 frames of 2 ms and six of 134 to 139 ms. The p95 lands
            // on the 135 ms frame and reads 135.5, while the worst frame is reported exactly and
            // leaves out the 900.
            stats.Add(i < 94 ? 2.0 : 40.0 + i);
        }

        Assert.Equal((2.005, 135.5, 139.0), (System.Math.Round(stats.MedianFrameMilliseconds, 6), System.Math.Round(stats.P95FrameMilliseconds, 6), stats.WorstFrameMilliseconds));
    }

    /// <summary>A window whose running totals rise by the given triangles a frame, and by one draw call for each 1,000 of them.</summary>
    private sealed class CountingBackend(long[] trianglesPerFrame) : IFrameBackend
    {
        private int frame;
        /// <summary>
        /// Starting well above zero makes a loop that took the totals themselves for a frame's
        /// share fail the test.
        /// </summary>
        private DrawnTotals totals = new(5_000_000, 5_000);

        public bool CloseRequested => false;

        public DrawnTotals? Drawn => totals;

        public float BeginFrame(IApplicationFrame app) => HeadlessFrameBackend.FrameSeconds;

        public void EndFrame(bool captureFrame)
        {
            // The array needs an entry for each frame run, or this index goes out of range.
            long triangles = trianglesPerFrame[frame++];
            totals = new DrawnTotals(totals.Triangles + triangles, totals.DrawCalls + triangles / 1000);
        }
    }

    [Fact]
    public void The_drawn_medians_are_of_each_frames_own_share_and_absent_when_nothing_is_drawn()
    {
        // The median is 81,000 triangles and 81 draw calls whether or not the first frame is
        // counted. The empty frame counts as a zero, and the 2,000,000 does not pull the median
        // up.
        long[] perFrame = [90_000, 0, 81_000, 2_000_000, 81_000];
        FrameStats drawn = FrameLoop.Run(new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(100, 100, 160)), new CountingBackend(perFrame), new FramePlan(perFrame.Length));
        FrameStats headless = FrameLoop.Run(new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(100, 100, 160)), new HeadlessFrameBackend(), new FramePlan(3));

        Assert.InRange(drawn.MedianTrianglesPerFrame!.Value, 80_700, 81_300);
        Assert.Equal(81, drawn.MedianDrawCallsPerFrame);
        Assert.Equal((null, null), (headless.MedianTrianglesPerFrame, headless.MedianDrawCallsPerFrame));
    }

    [Fact]
    public void A_close_request_without_a_handler_quits()
    {
        var runtime = new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(1, 1, 0));
        runtime.RequestClose();
        Assert.True(runtime.IsQuitRequested);
    }
}
