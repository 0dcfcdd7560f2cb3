using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Raylib.GlConversions;

namespace Tenvo.Platform.Raylib;

/// <summary>The frame's directional lights and ambient light as the lit programs take them.</summary>
internal static class SceneLights
{
    /// <summary>
    /// Hands the programs the main light first, then the other active lights up to the lighting's
    /// limit; true when what they hold changed.
    /// </summary>
    public static bool Set(ShaderPrograms programs, SceneLighting lighting, List<Light> lights, Float3 cameraPosition)
    {
        Span<Vector3> directions = stackalloc Vector3[ShaderPrograms.MaxLights];
        Span<Vector3> colors = stackalloc Vector3[ShaderPrograms.MaxLights];
        int count = 0;
        int limit = System.Math.Min(System.Math.Max(lighting.MaxPixelLights, 0), ShaderPrograms.MaxLights);
        if (lighting.Sun is { IsDestroyed: false } sun && lights.Contains(sun) && count < limit)
        {
            AddLight(sun, ref count, directions, colors);
        }

        foreach (Light light in lights)
        {
            if (count >= limit)
            {
                break;
            }

            if (light != lighting.Sun)
            {
                AddLight(light, ref count, directions, colors);
            }
        }

        Rgba ambient = lighting.AmbientColor;
        float a = lighting.AmbientIntensity;
        return programs.SetLights(new Vector3(ambient.R * a, ambient.G * a, ambient.B * a), ToGl(cameraPosition), directions[..count], colors[..count]);
    }

    private static void AddLight(Light light, ref int count, Span<Vector3> directions, Span<Vector3> colors)
    {
        directions[count] = ToGl(light.Direction);
        colors[count] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        count++;
    }
}
