using Tenvo.Platform.Input;
using Tenvo.Platform.Services;

namespace Tenvo.FurnitureEditor.App;

/// <summary>
/// Plays an input script into a run: its events feed the frames, its commands press the editor's
/// controls, and a few frames after its last event the run ends with a save or a close (which
/// discards unsaved edits).
/// </summary>
internal sealed class ScriptPlayback
{
    /// <summary>Frames given to easing and loads after the last event, before the run ends.</summary>
    public const int SettleFrames = 30;

    private readonly ApplicationRuntime runtime;
    private readonly ScriptedInputSource script;

    private ScriptPlayback(ApplicationRuntime runtime, ScriptedInputSource script)
    {
        this.runtime = runtime;
        this.script = script;
    }

    /// <summary>The frame on which the run saves or closes.</summary>
    public int EndFrame => script.LastEventFrame + SettleFrames;

    public static ScriptPlayback Attach(ApplicationRuntime runtime, ScriptedInputSource script)
    {
        var playback = new ScriptPlayback(runtime, script);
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

        if (runtime.Clock.FrameCount == EndFrame)
        {
            if (script.Save)
            {
                editor.SaveAndClose();
            }
            else
            {
                // A script that ends with unsaved edits closes as a user who answers Discard.
                editor.CancelAndClose();
                editor.AcceptConfirm();
            }
        }
    }
}
