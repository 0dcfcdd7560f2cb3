using Raylib_cs;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Ui;
using SceneTexture = Tenvo.Platform.Scene.Texture;

namespace Tenvo.Platform.Raylib;

/// <summary>
/// Draws the screen-space canvases over the 3D view: each canvas's quads in order, textured or
/// plain, with the scissor rectangle of their clip. Quads are in pixels with the origin at the
/// lower-left corner, as the scissor test counts; raylib's 2D projection counts from the top.
/// </summary>
internal sealed class InterfaceRenderer(GpuCache<SceneTexture, Texture2D> textures, Texture2D white)
{
    public void Draw(SceneWorld world, int height, long frame)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (SceneNode root in world.Roots)
        {
            if (root.ActiveSelf && root.GetComponent<Canvas>() is { IsDestroyed: false } canvas)
            {
                canvas.Refresh();
                DrawList(canvas.DrawList, height, frame);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawList(UiDrawList list, int height, long frame)
    {
        int clip = -1;
        (int X0, int Y0, int X1, int Y1) box = default;
        Rlgl.DisableScissorTest();
        IReadOnlyList<UiQuad> quads = list.Quads;
        for (int i = 0; i < quads.Count; i++)
        {
            UiQuad quad = quads[i];
            if (quad.ClipIndex != clip)
            {
                Rlgl.DrawRenderBatchActive();
                clip = quad.ClipIndex;
                if (clip < 0)
                {
                    Rlgl.DisableScissorTest();
                }
                else
                {
                    UiRect r = list.Clips[clip];
                    int x = (int)r.XMin, y = (int)r.YMin;
                    box = (x, y, x + System.Math.Max((int)r.Width, 0), y + System.Math.Max((int)r.Height, 0));
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(box.X0, box.Y0, box.X1 - box.X0, box.Y1 - box.Y0);
                }
            }

            // A quad wholly outside the scissor box would leave no pixel: a scrolled list's hidden rows cost nothing.
            if (clip >= 0 && (quad.X1 <= box.X0 || quad.X0 >= box.X1 || quad.Y1 <= box.Y0 || quad.Y0 >= box.Y1))
            {
                continue;
            }

            Texture2D texture = quad.Texture is { } source ? textures.Get(source, frame) : white;
            DrawQuad(quad, texture, height);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private static void DrawQuad(in UiQuad quad, Texture2D texture, int height)
    {
        float top = height - quad.Y1, bottom = height - quad.Y0;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Channel(quad.Color.R), Channel(quad.Color.G), Channel(quad.Color.B), Channel(quad.Color.A));
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(quad.U0, quad.V0);
        Rlgl.Vertex2f(quad.X0, top);
        Rlgl.TexCoord2f(quad.U0, quad.V1);
        Rlgl.Vertex2f(quad.X0, bottom);
        Rlgl.TexCoord2f(quad.U1, quad.V1);
        Rlgl.Vertex2f(quad.X1, bottom);
        Rlgl.TexCoord2f(quad.U1, quad.V0);
        Rlgl.Vertex2f(quad.X1, top);
        Rlgl.End();
    }

    private static byte Channel(float value) => (byte)System.Math.Clamp(value * 255f + 0.5f, 0f, 255f);
}
