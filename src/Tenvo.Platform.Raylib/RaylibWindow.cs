using Raylib_cs;
using Tenvo.Platform.Runtime;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Raylib;

/// <summary>A resizable desktop window that draws one scene: the frame backend of desktop runs.</summary>
public sealed class RaylibWindow : IFrameBackend, IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    private readonly SceneWorld world;
    private readonly SceneRenderer renderer;
    private int appliedFrameRate = int.MinValue;
    private bool? appliedVSync;
    private CursorShape appliedCursor = CursorShape.Default;
    private string? appliedTitle;
    private bool closed;
    private Image? capturedFrame;

    private RaylibWindow(SceneWorld world, RaylibScreen screen)
    {
        this.world = world;
        Screen = screen;
        renderer = new SceneRenderer();
    }

    public RaylibScreen Screen { get; }

    public bool CloseRequested { get; private set; }

    /// <summary>What the 3D renderer did so far: how much it drew and how much it kept from frame to frame.</summary>
    public RenderCounters Counters => renderer.Counters;

    /// <summary>What the 3D view sent to the GPU so far; the interface drawn over it is not counted.</summary>
    public DrawnTotals? Drawn
    {
        get
        {
            RenderCounters counters = renderer.Counters;
            return new DrawnTotals(counters.Triangles, counters.DrawCalls);
        }
    }

    /// <summary>
    /// Opens the window. The screen density is 160 dots per inch times the window's content
    /// scale unless <paramref name="dpiOverride"/> gives one. Check <see cref="DisplayProbe"/> first.
    /// </summary>
    public static RaylibWindow Open(SceneWorld world, int width, int height, string title, float? dpiOverride)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The user may resize the window; the screen follows its size every frame.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be created (no OpenGL 3.3 context?).");
        }

        // Escape is one of the editor's keys; the window closes through its close button only.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        float dpi = dpiOverride ?? ScreenDensity.ReferenceDpi * Raylib_cs.Raylib.GetWindowScaleDPI().X;
        var screen = new RaylibScreen(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), dpi);
        return new RaylibWindow(world, screen);
    }

    public float BeginFrame(IApplicationFrame app)
    {
        ApplyFrameSettings(app);
        ApplyCursorAndTitle(app);
        CloseRequested = Raylib_cs.Raylib.WindowShouldClose();
        Screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        Screen.Height = Raylib_cs.Raylib.GetScreenHeight();
        return Raylib_cs.Raylib.GetFrameTime();
    }

    public void EndFrame(bool captureFrame)
    {
        Raylib_cs.Raylib.BeginDrawing();
        renderer.Draw(world, Screen.Width, Screen.Height);
        if (captureFrame)
        {
            CaptureFrame();
        }

        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>
    /// Writes the captured frame as a PNG picture, whole or not at all (a link planted at the path
    /// is replaced, a device or a FIFO written into); false when there is none or it cannot be
    /// written there.
    /// </summary>
    public bool SaveCapturedFrame(string path)
    {
        if (capturedFrame is not { } image || EncodePng(image) is not { } png)
        {
            return false;
        }

        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            AtomicFile.WriteAllBytes(path, png);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static unsafe byte[]? EncodePng(Raylib_cs.Image image)
    {
        int size = 0;
        fixed (byte* type = ".png\0"u8)
        {
            byte* data = (byte*)Raylib_cs.Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (data is null)
            {
                return null;
            }

            try
            {
                return size > 0 ? new ReadOnlySpan<byte>(data, size).ToArray() : null;
            }
            finally
            {
                Raylib_cs.Raylib.MemFree(data);
            }
        }
    }

    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        if (capturedFrame is { } image)
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }

        renderer.Dispose();
        Raylib_cs.Raylib.CloseWindow();
    }

    private void ApplyFrameSettings(IApplicationFrame app)
    {
        if (app.TargetFrameRate != appliedFrameRate)
        {
            appliedFrameRate = app.TargetFrameRate;
            Raylib_cs.Raylib.SetTargetFPS(System.Math.Max(appliedFrameRate, 0));
        }

        if (app.VSyncEnabled != appliedVSync)
        {
            appliedVSync = app.VSyncEnabled;
            if (app.VSyncEnabled)
            {
                Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private void ApplyCursorAndTitle(IApplicationFrame app)
    {
        if (app.Cursor != appliedCursor)
        {
            appliedCursor = app.Cursor;
            Raylib_cs.Raylib.SetMouseCursor(appliedCursor switch
            {
                CursorShape.Hand => MouseCursor.PointingHand,
                CursorShape.Move => MouseCursor.ResizeAll,
                _ => MouseCursor.Default,
            });
        }

        if (app.Title is { } title && title != appliedTitle)
        {
            appliedTitle = title;
            Raylib_cs.Raylib.SetWindowTitle(title);
        }
    }

    private void CaptureFrame()
    {
        // Read the back buffer before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        if (capturedFrame is { } previous)
        {
            Raylib_cs.Raylib.UnloadImage(previous);
        }

        capturedFrame = Raylib_cs.Raylib.LoadImageFromScreen();
    }
}
