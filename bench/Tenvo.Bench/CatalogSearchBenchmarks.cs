using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Input;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;
using Tenvo.Platform.Ui;

namespace Tenvo.Bench;

/// <summary>
/// Typing in the drawer's search field of the real editor (headless, 1280 x 800 at 160 dpi, the
/// drawer expanded): one keystroke's refresh of the tiles, with the canvas's layout and drawing
/// after it. The keystrokes alternate between typing "k" and Backspace; every catalog item's ID
/// holds a "k", so each keystroke rebuilds the whole grid: the worst a single letter can do.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class CatalogSearchBenchmarks
{
    private const string Letter = "k";
    private const int CheckedKeystrokes = 400;

    private readonly InputState keys = new();
    private EditorScreen editor = null!;
    private InputField field = null!;
    private Canvas canvas = null!;
    private SearchKeyboard keyboard = null!;

    /// <summary>Catalog items: the sample session's 40, or the sample with copies up to 500 or 2,000.</summary>
    [Params(40, 500, 2000)]
    public int Items { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var world = new SceneWorld();
        var clock = new FrameClock();
        keyboard = new SearchKeyboard();
        editor = EditorScreen.Start(world, clock, new FixedScreen(1280, 800, 160f), keyboard, Items == 40 ? EditorScreen.SampleCatalog : Items);
        if (editor.CatalogCount != Items)
        {
            throw new InvalidOperationException($"The catalog holds {editor.CatalogCount} items, not {Items}.");
        }

        field = editor.Drawer.Search;
        canvas = editor.Canvas;
        var loading = Stopwatch.StartNew();
        while (editor.PendingModels() > 0 && loading.Elapsed.TotalSeconds < 30)
        {
            Frame();
            Thread.Sleep(1);
        }

        // Focused as a click focuses it.
        canvas.Refresh();
        UiRect rect = field.Node.GetComponent<RectTransform>()!.Rect;
        float scale = canvas.PixelsPerUnit;
        keyboard.Click = new ScreenPoint(rect.Center.X * scale, rect.Center.Y * scale);
        Frame();
        Frame();
        if (!field.IsFocused)
        {
            throw new InvalidOperationException("The click did not focus the search field.");
        }

        for (int i = 0; i < 60; i++)
        {
            Frame();
        }

        Check();
    }

    /// <summary>One keystroke: the field's edit, the drawer's rebuild of its tiles, then the canvas's layout and draw list.</summary>
    [Benchmark(Description = "keystroke: edit, tile rebuild, canvas refresh")]
    public int Keystroke()
    {
        keys.BeginFrame();
        if (field.Value.Length == 0)
        {
            keys.TextInput = Letter;
        }
        else
        {
            keys.Keys.Add(EditingKey.Backspace);
        }

        field.ProcessKeyboard(keys);
        canvas.Refresh();
        return canvas.DrawList.Quads.Count;
    }

    /// <summary>A whole frame that carries a keystroke from the input to the screen, headless: the scene's tick and the canvas refresh.</summary>
    [Benchmark(Description = "frame with a keystroke in its input")]
    public int FrameWithKeystroke()
    {
        keyboard.Type = field.Value.Length == 0 ? Letter : null;
        keyboard.Backspace = field.Value.Length > 0;
        Frame();
        return canvas.DrawList.Quads.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => editor.Runtime.Shutdown();

    /// <summary>Each keystroke timed on its own (not BenchmarkDotNet's iterations): its median, p95 and worst, with the tiles it leaves.</summary>
    private void Check()
    {
        // Warm-up first, so the timed keystrokes run the JIT's final code.
        for (int i = 0; i < CheckedKeystrokes; i++)
        {
            Keystroke();
        }

        var times = new List<double>();
        int kept = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        for (int i = 0; i < CheckedKeystrokes; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Keystroke();
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (field.Value == Letter)
            {
                kept = editor.Drawer.GridContent.Node.Children.Count;
            }
        }

        if (field.Value.Length != 0 || kept != Items)
        {
            throw new InvalidOperationException($"The keystrokes left '{field.Value}' in the field and {kept} tiles for '{Letter}', not {Items}.");
        }

        (gen0, gen1, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
        times.Sort();
        Console.WriteLine($"// {Items} items, {CheckedKeystrokes} keystrokes timed one by one: median {times[times.Count / 2]:0.000} ms, "
            + $"p95 {times[(int)(times.Count * 0.95)]:0.000} ms, worst {times[^1]:0.000} ms; '{Letter}' keeps {kept} tiles, {canvas.DrawList.Quads.Count} quads; "
            + $"collections during them: {gen0} gen0, {gen1} gen1, {gen2} gen2");
    }

    private void Frame()
    {
        editor.Runtime.RunFrame(1f / 60f);
        canvas.Refresh();
    }

    /// <summary>Clicks once where it is told, then types what it is told, one frame at a time.</summary>
    private sealed class SearchKeyboard : IInputSource
    {
        private bool pressed;

        public ScreenPoint? Click { get; set; }

        public string? Type { get; set; }

        public bool Backspace { get; set; }

        public void Fill(InputState state, int frameNumber)
        {
            state.BeginFrame();
            if (Click is { } at)
            {
                state.MoveMouse(at);
                state.SetMouseButton(MouseButton.Left, !pressed);
                if (pressed)
                {
                    Click = null;
                }

                pressed = !pressed;
            }

            if (Type is { } text)
            {
                state.TextInput = text;
                Type = null;
            }

            if (Backspace)
            {
                state.Keys.Add(EditingKey.Backspace);
                Backspace = false;
            }
        }
    }
}
