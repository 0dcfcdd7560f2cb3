using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Tests.Scene;

/// <summary>What a layer keeps per scene: one of each kind per scene, made once even when asked for from two threads at once.</summary>
public sealed class SceneAttachmentsTests
{
    private sealed class Left;

    private sealed class Right;

    [Fact]
    public void Each_scene_keeps_one_attachment_of_each_kind_made_the_first_time_it_is_asked_for()
    {
        SceneWorld first = new(), second = new();
        int made = 0;

        Left left = first.Attachments.GetOrAdd(_ => { made++; return new Left(); });
        Right right = first.Attachments.GetOrAdd(_ => { made++; return new Right(); });

        Assert.Same(left, first.Attachments.GetOrAdd(_ => { made++; return new Left(); }));
        Assert.Same(right, first.Attachments.GetOrAdd(_ => { made++; return new Right(); }));
        Assert.NotSame(left, second.Attachments.GetOrAdd(_ => new Left()));
        Assert.Equal(2, made);
    }

    [Fact]
    public async Task A_second_thread_asking_while_the_first_makes_it_waits_for_that_one()
    {
        var world = new SceneWorld();
        using var making = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        int made = 0;

        Task<Left> firstAsk = Task.Run(() => world.Attachments.GetOrAdd(_ =>
        {
            Interlocked.Increment(ref made);
            making.Set();
            finish.Wait();
            return new Left();
        }));
        making.Wait();
        Task<Left> secondAsk = Task.Run(() => world.Attachments.GetOrAdd(_ =>
        {
            Interlocked.Increment(ref made);
            return new Left();
        }));

        // Long enough for the second ask to have made one of its own, were it not held back.
        await Task.Delay(100);
        finish.Set();

        Assert.Same(await firstAsk, await secondAsk);
        Assert.Equal(1, made);
    }
}
