using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Draws the 3D view at twice its size, a band of rows at a time, and shrinks each band into the
/// window: every pixel the average of four samples, so edges come out smooth. The band is a
/// framebuffer of its own with a 24-bit depth buffer, as the window's; the view is placed in it by
/// shifting the viewport, so each band sees its rows of the one large view.
/// </summary>
internal sealed unsafe class SupersampledView : IDisposable
{
    private const int GlRenderbuffer = 0x8D41;
    private const int GlDepthComponent24 = 0x81A6;

    private readonly delegate* unmanaged<int, uint*, void> genRenderbuffers =
        (delegate* unmanaged<int, uint*, void>)GlFunctions.Load("glGenRenderbuffers");
    private readonly delegate* unmanaged<int, uint, void> bindRenderbuffer =
        (delegate* unmanaged<int, uint, void>)GlFunctions.Load("glBindRenderbuffer");
    private readonly delegate* unmanaged<int, int, int, int, void> renderbufferStorage =
        (delegate* unmanaged<int, int, int, int, void>)GlFunctions.Load("glRenderbufferStorage");

    private uint framebuffer;
    private Texture2D color;
    private int windowWidth;
    private int windowHeight;
    private int bandRows;

    /// <summary>How the view at the window's width is cut into bands.</summary>
    public SupersampleBands Bands { get; private set; }

    /// <summary>Makes the bands fit a window of this size: made on first use, and again when the window outgrows them or they it.</summary>
    public void Fit(int width, int height)
    {
        windowHeight = height;
        SupersampleBands bands = SupersampleBands.ForWidth(width);
        int rows = System.Math.Clamp(height, 1, bands.RowsPerBand);
        if (framebuffer != 0 && width == windowWidth && rows == bandRows)
        {
            return;
        }

        Dispose();
        (windowWidth, bandRows, Bands) = (width, rows, bands);
        int w = System.Math.Max(width, 1) * SupersampleBands.Factor, h = rows * SupersampleBands.Factor;
        framebuffer = Rlgl.LoadFramebuffer();
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        color = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // One bilinear read at the corner four samples share is their average.
        Raylib_cs.Raylib.SetTextureFilter(color, TextureFilter.Bilinear);
        uint depth;
        genRenderbuffers(1, &depth);
        bindRenderbuffer(GlRenderbuffer, depth);
        renderbufferStorage(GlRenderbuffer, GlDepthComponent24, w, h);
        bindRenderbuffer(GlRenderbuffer, 0);
        Rlgl.FramebufferAttach(framebuffer, color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            throw new InvalidOperationException("The supersampled view's framebuffer is not complete on this OpenGL driver.");
        }
    }

    /// <summary>Starts drawing <paramref name="band"/> (window pixels) at twice its size, cleared first.</summary>
    public void Begin(PixelBounds band, Color clear)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        const int f = SupersampleBands.Factor;
        Rlgl.Viewport(-band.XMin * f, -band.YMin * f, windowWidth * f, windowHeight * f);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, band.Width * f, band.Height * f);
        Raylib_cs.Raylib.ClearBackground(clear);
    }

    /// <summary>Ends the band and draws it, shrunk, at its place in the window.</summary>
    public void End(PixelBounds band)
    {
        const int f = SupersampleBands.Factor;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Rlgl.Scissor(band.XMin, band.YMin, band.Width, band.Height);
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        // Rows run bottom up in both; a source of negative height turns the band right way up.
        var source = new Rectangle(0f, 0f, band.Width * f, -band.Height * f);
        var target = new Rectangle(band.XMin, windowHeight - band.YMax, band.Width, band.Height);
        Raylib_cs.Raylib.DrawTexturePro(color, source, target, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        if (framebuffer == 0)
        {
            return;
        }

        // raylib deletes the framebuffer's depth buffer with it.
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(color.Id);
        framebuffer = 0;
    }
}
