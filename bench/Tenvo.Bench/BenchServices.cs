using Tenvo.FurnitureEditor;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Host;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>The editor's services on a desktop for a benchmark, and the editor started on them as the program starts it.</summary>
internal static class BenchServices
{
    public static EditorServices For(ApplicationRuntime runtime, ILog log, ISettingsStore settings, IFileReader files, string dataFolder) => new()
    {
        Clock = runtime.Clock,
        Log = log,
        Scene = runtime.World,
        Shaders = ShaderLibrary.CreateStandard(),
        Screen = runtime.Screen,
        App = runtime,
        Input = runtime.Input,
        Settings = settings,
        Fonts = InterfaceFonts.LoadSystemSans(),
        Platform = new DesktopPlatformIdentity(),
        Http = new HttpClientDownloads(),
        Files = files,
        DataFolder = dataFolder,
    };

    /// <summary>
    /// The editor started headless on a data folder read from disk, as for a returning user (no
    /// gesture guide); throws when it does not start.
    /// </summary>
    public static (ApplicationRuntime Runtime, TenvoFurnitureEditorController Controller) StartHeadless(ILog log, string dataFolder, Func<string> errors)
    {
        var settings = new EditorScreen.MemorySettings();
        settings.SetInt(GestureGuideView.GestureHintSeenPrefKey, 1);
        var runtime = new ApplicationRuntime(new SceneWorld(), new FrameClock(), new FixedScreen(1280, 800, 160f));
        EditorServices services = For(runtime, log, settings, LocalFileReader.Instance, dataFolder);
        TenvoFurnitureEditorController controller = StartEditor(runtime, services)
            ?? throw new InvalidOperationException("The editor did not start: " + errors());
        return (runtime, controller);
    }

    /// <summary>Loads the first scene (which creates the editor), runs the first frame and answers the editor, if it started.</summary>
    public static TenvoFurnitureEditorController? StartEditor(ApplicationRuntime runtime, EditorServices services)
    {
        runtime.AddStartupHook(() => TenvoFurnitureEditorBootstrap.CreateRuntime(services));
        runtime.OnFirstSceneLoaded();
        runtime.RunFrame(1f / 60f);
        return runtime.World.FindComponents<TenvoFurnitureEditorController>().SingleOrDefault();
    }
}
