namespace Tenvo.Platform.Scene;

/// <summary>Names of the material properties the platform's shaders read.</summary>
public static class MaterialProperties
{
    public const string Color = "_Color";
    public const string BaseColor = "_BaseColor";
    public const string MainTexture = "_MainTex";
    public const string Glossiness = "_Glossiness";
    public const string Metallic = "_Metallic";
    public const string SpecularHighlights = "_SpecularHighlights";
    public const string EnvironmentReflections = "_EnvironmentReflections";
}
