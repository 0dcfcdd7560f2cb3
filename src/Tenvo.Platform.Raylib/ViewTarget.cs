using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// The 3D view's picture, kept from frame to frame: a frame in which nothing moved shows it
/// again, one in which little changed draws only that part again. The view is drawn in the
/// window itself, with the window's own depth buffer (or shrunk into it from the
/// <see cref="SupersampledView"/>, whose depth buffer is as precise), and copied here afterwards:
/// drawn in a texture of raylib's, where depth has another precision, surfaces that meet at the
/// same depth came out differently in a few pixels.
/// </summary>
internal sealed unsafe class ViewTarget : IDisposable
{
    private const int GlTexture2D = 0x0DE1;

    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void> copyTexSubImage2D =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, void>)GlFunctions.Load("glCopyTexSubImage2D");
    private Texture2D picture;
    private bool loaded;

    public int Width => loaded ? picture.Width : 0;

    public int Height => loaded ? picture.Height : 0;

    /// <summary>Makes the picture the window's size; true when it was made anew, with nothing in it.</summary>
    public bool Fit(int width, int height)
    {
        if (loaded && width == Width && height == Height)
        {
            return false;
        }

        Dispose();
        int w = System.Math.Max(width, 1), h = System.Math.Max(height, 1);
        uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        picture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        loaded = true;
        return true;
    }

    /// <summary>
    /// Starts drawing the view in the window: all of it, or only <paramref name="region"/> over
    /// the kept picture. What is drawn over is cleared first.
    /// </summary>
    public void Begin(PixelBounds? region, Color clear)
    {
        if (region is { } r)
        {
            Present();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(r.XMin, r.YMin, r.Width, r.Height);
        }

        Raylib_cs.Raylib.ClearBackground(clear);
    }

    /// <summary>Ends the drawing and, when asked to, keeps what was drawn (<paramref name="region"/>, or all of it).</summary>
    public void End(PixelBounds? region, bool keep)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (!keep)
        {
            return;
        }

        PixelBounds r = region ?? new PixelBounds(0, 0, Width, Height);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(picture.Id);
        copyTexSubImage2D(GlTexture2D, 0, r.XMin, r.YMin, r.XMin, r.YMin, r.Width, r.Height);
        Rlgl.DisableTexture();
    }

    /// <summary>Shows the kept picture in the window, pixel for pixel.</summary>
    public void Present()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        // The picture's rows run bottom up, as the window's: a source of negative height turns it right way up.
        Raylib_cs.Raylib.DrawTextureRec(picture, new Rectangle(0f, 0f, Width, -Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthTest();
    }

    public void Dispose()
    {
        if (loaded)
        {
            Rlgl.UnloadTexture(picture.Id);
            loaded = false;
        }
    }
}
