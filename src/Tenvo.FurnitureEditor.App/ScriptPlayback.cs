using Tenvo.Platform.Input;
using Tenvo.Platform.Runtime;

namespace Tenvo.FurnitureEditor.App;

/// <summary>
/// Plays an input script into a run: its events feed the frames (which count only while no model
/// is arriving), its commands press the editor's controls, and a few frames after its last event
/// the run ends with a save or a close that discards unsaved edits.
/// </summary>
internal sealed class ScriptPlayback
{
    /// <summary>Frames given to easing and loads after the last event, before the run ends.</summary>
    public const int SettleFrames = 30;

    /// <summary>Longest the script waits for the next model to arrive; a stuck download must not stop the run.</summary>
    private static readonly TimeSpan LongestWaitForModels = TimeSpan.FromSeconds(30);

    private readonly System.Diagnostics.Stopwatch waitingForModels = new();

    private readonly ApplicationRuntime runtime;
    private readonly ScriptedInputSource script;
    private readonly TimeSpan longestWait;
    private int loadsEndedSeen;

    private ScriptPlayback(ApplicationRuntime runtime, ScriptedInputSource script, TimeSpan longestWait)
    {
        this.runtime = runtime;
        this.script = script;
        this.longestWait = longestWait;
    }

    /// <summary>The script's frame on which the run saves or closes.</summary>
    public int EndFrame => script.LastEventFrame + SettleFrames;

    public static ScriptPlayback Attach(ApplicationRuntime runtime, ScriptedInputSource script) => Attach(runtime, script, LongestWaitForModels);

    /// <summary>The same with its own longest wait for the next model: a test's is short.</summary>
    internal static ScriptPlayback Attach(ApplicationRuntime runtime, ScriptedInputSource script, TimeSpan longestWait)
    {
        var playback = new ScriptPlayback(runtime, script, longestWait);
        runtime.InputSource = script;
        runtime.FrameStarting += playback.OnFrameStarting;
        return playback;
    }

    private void OnFrameStarting()
    {
        TenvoFurnitureEditorController? editor = runtime.World.FindComponents<TenvoFurnitureEditorController>().FirstOrDefault();
        if (editor is null)
        {
            return;
        }

        foreach (InputCommand command in runtime.Input.Commands)
        {
            editor.RunInterfaceCommand(command);
        }

        HoldWhileModelsArrive(editor);
        int frame = runtime.Clock.FrameCount - script.HeldFrames;
        if (frame > EndFrame)
        {
            // The save or close did not end the run (a save that failed): end it anyway.
            runtime.Quit();
        }
        else if (frame == EndFrame)
        {
            // A dialog the script left open is cancelled, never answered: what it asked does not happen.
            if (script.Save)
            {
                editor.HideConfirm();
                editor.SaveAndClose();
            }
            else
            {
                editor.CloseDiscardingEdits();
            }
        }
    }

    /// <summary>
    /// Models load on worker threads and arrive after however many frames that takes: the script
    /// waits for them, so its clicks and drags meet the same boxes on every machine. Many models
    /// queued for their turn may take long in all: the wait gives up only when none has arrived
    /// for the longest wait.
    /// </summary>
    private void HoldWhileModelsArrive(TenvoFurnitureEditorController editor)
    {
        if (!editor.ModelsArriving)
        {
            waitingForModels.Reset();
            return;
        }

        if (editor.ModelLoadsEnded != loadsEndedSeen)
        {
            loadsEndedSeen = editor.ModelLoadsEnded;
            waitingForModels.Restart();
        }

        waitingForModels.Start();
        if (waitingForModels.Elapsed < longestWait)
        {
            script.HoldFrame();
        }
    }
}
