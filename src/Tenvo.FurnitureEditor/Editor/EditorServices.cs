using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Host;
using Tenvo.Platform.Input;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Everything the editor reaches in the world, handed over at creation so that a test can build
/// the editor with fakes.
/// </summary>
public sealed class EditorServices
{
    public required IClock Clock { get; init; }

    public required ILog Log { get; init; }

    public required SceneWorld Scene { get; init; }

    public required ShaderLibrary Shaders { get; init; }

    public required IScreen Screen { get; init; }

    public required IApplicationFrame App { get; init; }

    /// <summary>The pointer input of the current frame.</summary>
    public required InputState Input { get; init; }

    public required ISettingsStore Settings { get; init; }

    /// <summary>The interface font, which also measures text for layouts.</summary>
    public required InterfaceFonts Fonts { get; init; }

    public required IPlatformIdentity Platform { get; init; }

    /// <summary>The bridge to the host app's code; only the phone has one.</summary>
    public IHostBridge? HostBridge { get; init; }

    /// <summary>Downloads of models over HTTP(S).</summary>
    public required IHttpDownloads Http { get; init; }

    /// <summary>The memory that models being read, decoded and built share; one load waits while others hold it.</summary>
    public MemoryBudget ModelMemory { get; init; } = MemoryBudget.ForModels();

    /// <summary>Reads the session file and model files; nothing else reads the disk.</summary>
    public required IFileReader Files { get; init; }

    /// <summary>The program's read-only data folder.</summary>
    public required string DataFolder { get; init; }

    /// <summary>A session file to open instead of the sample session of the data folder (desktop only).</summary>
    public string? SessionFileOverride { get; init; }

    /// <summary>A file that receives the result besides the log line (desktop runs).</summary>
    public ResultFile? ResultFile { get; init; }

    /// <summary>A file that receives the plan picture of every floor after each save (desktop runs).</summary>
    public ResultFile? PlanImageFile { get; init; }
}
