/*
 * Runs FrameLoop with a headless backend and a fixed screen, and checks the ways a run comes to
 * its end. A frame budget raises CloseRequested, a component can call Quit in its Update, and
 * RequestClose quits by itself when nobody handles the event.
 */
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Services;

public class FrameLoopTests
{
    private sealed class QuitAfter(int frames, IApplicationFrame app) : Behaviour
    {
        private int seen;

        protected internal override void Update()
        {
            // Equality rather than "at least" makes Quit run once, in the given update.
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
        // This handler only counts and does not quit, yet the run still stops at ten frames.
        runtime.CloseRequested += () => closes++;

        FrameStats stats = FrameLoop.Run(runtime, new HeadlessFrameBackend(), new FramePlan(10, null));

        Assert.Equal(10, stats.FrameCount);
        Assert.Equal(1, closes);
        // Each headless frame advances the clock by 1/60 s, so ten give about 0.1667 s.
        Assert.Equal(10 / 60f, runtime.Clock.UnscaledTime, 4);
    }

    [Fact]
    public void The_loop_ends_when_the_program_quits_and_tears_the_scene_down()
    {
        var world = new SceneWorld();
        var runtime = new ApplicationRuntime(world, new FrameClock(), new FixedScreen(100, 100, 160));
        SceneNode node = null!;
        runtime.AddStartupHook(() =>
        {
            node = world.CreateNode("quitter");
            node.AddComponent(new QuitAfter(3, runtime));
        });

        // With no frame budget, only the component's Quit ends this run.
        FrameStats stats = FrameLoop.Run(runtime, new HeadlessFrameBackend(), new FramePlan(null, null));

        Assert.Equal(3, stats.FrameCount);
        Assert.True(node.IsDestroyed);
    }

    [Fact]
    public void A_close_request_without_a_handler_quits()
    {
        var runtime = new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(1, 1, 0));
        runtime.RequestClose();
        Assert.True(runtime.IsQuitRequested);
    }
}
