using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Ui;

/// <summary>
/// A screen-space canvas over the 3D view: its node's rectangle covers the screen, and one canvas
/// unit is <see cref="ScaleFactor"/> pixels. It lays itself out and rebuilds what it draws only
/// when an element, the screen size or the scale changed since the last time.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The smallest scale used, so a scale of 0 still leaves a usable canvas.</summary>
    public const float MinimumScaleFactor = 0.01f;

    private readonly IScreen screen;
    private readonly IClock clock;
    private readonly CanvasDrawing drawing;
    private float scaleFactor = 1f;
    private (int Layout, int Activation, int Width, int Height, float Scale) laidOutFor = (-1, -1, -1, -1, -1f);
    private (int Layout, int Look, int Activation) drawnFor = (-1, -1, -1);

    public Canvas(InterfaceFonts fonts, IScreen screen, IClock clock)
    {
        Fonts = fonts;
        this.screen = screen;
        this.clock = clock;
        drawing = new CanvasDrawing(new InterfaceAtlas());
    }

    public InterfaceFonts Fonts { get; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The scale in use: never below <see cref="MinimumScaleFactor"/>.</summary>
    public float PixelsPerUnit => MathF.Max(scaleFactor, MinimumScaleFactor);

    /// <summary>The canvas's size in units: the screen's size in pixels over the scale.</summary>
    public Vector2 Size => new(screen.Width / PixelsPerUnit, screen.Height / PixelsPerUnit);

    public RectTransform Root => Node.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"The canvas '{Node.Name}' has no rectangle.");

    /// <summary>Layout passes run so far.</summary>
    public int LayoutPasses { get; private set; }

    /// <summary>What the canvas draws, as of the last <see cref="Refresh"/>.</summary>
    public UiDrawList DrawList => drawing.List;

    public InterfaceAtlas Atlas => drawing.Atlas;

    /// <summary>Lays out and rebuilds the drawing where something changed since the last call.</summary>
    public void Refresh()
    {
        SceneWorld world = Node.World;
        var layoutKey = (world.InterfaceLayoutVersion, world.ActivationVersion, screen.Width, screen.Height, PixelsPerUnit);
        if (layoutKey != laidOutFor)
        {
            ForceLayout();
        }

        var drawKey = (world.InterfaceLayoutVersion, world.InterfaceLookVersion, world.ActivationVersion);
        if (drawKey != drawnFor)
        {
            drawing.Build(Root, PixelsPerUnit, clock.UnscaledTime);
            drawnFor = (world.InterfaceLayoutVersion, world.InterfaceLookVersion, world.ActivationVersion);
        }
    }

    /// <summary>Lays the canvas out now, whether or not anything changed.</summary>
    public void ForceLayout()
    {
        SceneWorld world = Node.World;
        Vector2 size = Size;
        LayoutPass.Run(Root, size.X, size.Y);
        LayoutPasses++;
        laidOutFor = (world.InterfaceLayoutVersion, world.ActivationVersion, screen.Width, screen.Height, PixelsPerUnit);
    }

    /// <summary>Adds the hit targets under a screen point, front-most first; answers how many were added.</summary>
    public int Raycast(ScreenPoint pixels, List<Graphic> results)
    {
        Refresh();
        var point = new Vector2(pixels.X / PixelsPerUnit, pixels.Y / PixelsPerUnit);
        int added = 0;
        IReadOnlyList<HitCandidate> candidates = drawing.HitCandidates;
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            HitCandidate candidate = candidates[i];
            if (candidate.Clip.Contains(point) && candidate.Graphic.RectTransform.Rect.Contains(point))
            {
                results.Add(candidate.Graphic);
                added++;
            }
        }

        return added;
    }
}
