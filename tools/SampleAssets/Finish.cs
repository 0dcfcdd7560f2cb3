using System.Numerics;

namespace Tenvo.SampleAssets;

/// <summary>A surface look: the material name parts share and its base colour.</summary>
public readonly record struct Finish(string Name, Vector4 Color)
{
    /// <summary>An opaque finish from red, green and blue in 0..1.</summary>
    public static Finish Of(string name, float red, float green, float blue) => new(name, new Vector4(red, green, blue, 1f));
}
