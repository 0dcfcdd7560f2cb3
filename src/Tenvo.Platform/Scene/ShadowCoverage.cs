namespace Tenvo.Platform.Scene;

/// <summary>
/// Where a material's surface blocks the main light: everywhere, nowhere, or where its coverage
/// (colour alpha times base texture alpha) reaches <see cref="Cutoff"/>.
/// </summary>
public readonly record struct ShadowCoverage(bool Casts, float Cutoff)
{
    /// <summary>
    /// A blended surface shadows only where it is at least this opaque: clear and tinted glass let
    /// the sun through, a blended picture's solid parts still shade. A lighter shadow would need a
    /// coloured shadow map, which the depth-only map cannot hold.
    /// </summary>
    public const float BlendedCastingAlpha = 0.5f;

    private static readonly ShadowCoverage Solid = new(true, 0f);
    private static readonly ShadowCoverage None = new(false, 0f);

    /// <summary>Whether the shadow pass has to test each pixel's coverage.</summary>
    public bool AlphaTested => Casts && Cutoff > 0f;

    public static ShadowCoverage Of(Material material) => material.RenderMode switch
    {
        MaterialRenderMode.Opaque => Solid,
        MaterialRenderMode.Cutout => Tested(material, material.GetFloat(MaterialProperties.Cutoff)),
        MaterialRenderMode.Transparent => Tested(material, BlendedCastingAlpha),
    };

    // Without a texture the coverage is one number: decided here, not per pixel.
    private static ShadowCoverage Tested(Material material, float cutoff) =>
        material.MainTexture is not null ? new ShadowCoverage(true, cutoff)
        : material.Color.A >= cutoff ? Solid
        : None;
}
