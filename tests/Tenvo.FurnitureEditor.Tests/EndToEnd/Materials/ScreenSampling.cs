using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor.Tests.EndToEnd.Materials;

/// <summary>Where a scene point shows in the program's window, and how bright the picture is there.</summary>
internal static class ScreenSampling
{
    /// <summary>The screen point (origin lower left) the run's camera shows a world point at.</summary>
    public static ScreenPoint OnScreen(PointerScript plan, Float3 world)
    {
        Float3 p = plan.Harness.World.FindComponents<Camera>().Single().WorldToScreenPoint(world);
        return new ScreenPoint(p.X, p.Y);
    }

    /// <summary>The mean of the three channels over a 5 x 5 patch around a screen point.</summary>
    public static float Brightness(Picture picture, ScreenPoint at)
    {
        int cx = (int)at.X, cy = picture.Height - 1 - (int)at.Y;
        float sum = 0f;
        for (int y = cy - 2; y <= cy + 2; y++)
        {
            for (int x = cx - 2; x <= cx + 2; x++)
            {
                int i = 3 * ((y * picture.Width) + x);
                sum += picture.Rgb[i] + picture.Rgb[i + 1] + picture.Rgb[i + 2];
            }
        }

        return sum / 75f;
    }
}
