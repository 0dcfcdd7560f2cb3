using Tenvo.Platform.Input;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Runtime;

/// <summary>
/// The application frame shared by the windowed and the headless loop: start-up hooks that run
/// once the first scene has loaded, the per-frame tick of the scene, quitting and close requests.
/// </summary>
public sealed class ApplicationRuntime : IApplicationFrame
{
    private readonly List<Action> startupHooks = [];

    // Looked up once, not every frame.
    private readonly PhysicsWorld physics;
    private bool started;

    public ApplicationRuntime(SceneWorld world, FrameClock clock, IScreen screen)
    {
        World = world;
        Clock = clock;
        Screen = screen;
        world.Screen = screen;
        physics = PhysicsWorld.Of(world);
    }

    public SceneWorld World { get; }

    public FrameClock Clock { get; }

    public IScreen Screen { get; }

    /// <summary>The pointer input of the current frame.</summary>
    public InputState Input { get; } = new();

    /// <summary>What fills the input each frame; none leaves it empty.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Raised at the start of every frame, after the input was filled and before the scene runs.</summary>
    public event Action? FrameStarting;

    /// <summary>Where asynchronous work resumes: on the main thread, at the start of a frame.</summary>
    public FrameSynchronizationContext MainThread { get; } = new();

    /// <summary>Runs as fast as frames can be made, whatever the program asks for: to measure what a frame costs.</summary>
    public bool Uncapped { get; init; }

    public int TargetFrameRate
    {
        get => Uncapped ? 0 : field;
        set;
    } = -1;

    public bool VSyncEnabled
    {
        get => !Uncapped && field;
        set;
    } = true;

    public CursorShape Cursor { get; set; }

    public string? Title { get; set; }

    public bool IsQuitRequested { get; private set; }

    public event Action? CloseRequested;

    public void Quit() => IsQuitRequested = true;

    /// <summary>Registers code to run once, right after the first scene has finished loading.</summary>
    public void AddStartupHook(Action hook)
    {
        if (started)
        {
            throw new InvalidOperationException("Start-up hooks must be registered before the first scene loads.");
        }

        startupHooks.Add(hook);
    }

    /// <summary>The first scene has loaded: runs the start-up hooks.</summary>
    public void OnFirstSceneLoaded()
    {
        if (started)
        {
            return;
        }

        started = true;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        foreach (Action hook in startupHooks)
        {
            hook();
        }
    }

    /// <summary>Runs one frame that follows the previous one after the given seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        SynchronizationContext.SetSynchronizationContext(MainThread);
        Clock.Advance(deltaSeconds);
        MainThread.RunPending();
        if (InputSource is null)
        {
            Input.BeginFrame();
        }
        else
        {
            InputSource.Fill(Input, Clock.FrameCount);
        }

        FrameStarting?.Invoke();
        if (physics.AutoSimulation)
        {
            physics.SyncTransforms();
        }

        World.Tick();
    }

    /// <summary>The user asked to close the window.</summary>
    public void RequestClose()
    {
        if (CloseRequested is null)
        {
            Quit();
            return;
        }

        CloseRequested.Invoke();
    }

    /// <summary>The application ends: every node is destroyed, which runs the components' teardown.</summary>
    public void Shutdown() => World.DestroyAll();
}
