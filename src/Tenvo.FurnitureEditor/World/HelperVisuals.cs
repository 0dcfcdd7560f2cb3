using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The editor's own marker visuals (placeholder boxes, plates, the ghost, the floor's helper boxes):
/// single-colour boxes made from the first plain-colour shader the renderer offers.
/// </summary>
internal sealed class HelperVisuals(SceneWorld scene, ShaderLibrary shaders)
{
    // Shaders a plain colour can be drawn with, best first; the renderer offers some of them.
    private static readonly string[] TintShaderCandidates =
    [
        ShaderLibrary.UnlitColor,
        ShaderLibrary.Sprite,
        ShaderLibrary.Lit,
        "Mobile/Diffuse",
        "Legacy Shaders/Diffuse",
        ShaderLibrary.Ui,
    ];

    private static readonly Rgba LivingColor = new(0.33f, 0.58f, 0.82f, 1f);
    private static readonly Rgba BedroomColor = new(0.72f, 0.43f, 0.81f, 1f);
    private static readonly Rgba KitchenColor = new(0.82f, 0.57f, 0.27f, 1f);
    private static readonly Rgba DiningColor = new(0.35f, 0.68f, 0.52f, 1f);
    private static readonly Rgba DefaultCategoryColor = new(0.46f, 0.62f, 0.78f, 1f);

    /// <summary>A new single-colour material from the first shader the renderer offers.</summary>
    public Material CreateTintedMaterial(Rgba color)
    {
        Shader shader = TintShaderCandidates.Select(shaders.Find).FirstOrDefault(found => found is not null)
            ?? throw new InvalidOperationException("No runtime shader available for Tenvo editor visuals.");
        var material = new Material(shader);
        if (material.HasProperty(MaterialProperties.BaseColor))
        {
            material.SetColor(MaterialProperties.BaseColor, color);
        }

        if (material.HasProperty(MaterialProperties.Color))
        {
            material.Color = color;
        }

        return material;
    }

    /// <summary>A coloured box without a collider: helper visuals never take part in picking or spot tests.</summary>
    public SceneNode CreateVisualCube(string name, SceneNode parent, Float3 size, Float3 localPosition, Rgba color) =>
        CreateVisualCube(name, parent, size, localPosition, CreateTintedMaterial(color));

    /// <summary>The same in a material that several boxes share.</summary>
    public SceneNode CreateVisualCube(string name, SceneNode parent, Float3 size, Float3 localPosition, Material material)
    {
        SceneNode node = scene.CreateNode(name, parent);
        node.LocalScale = size;
        node.LocalPosition = localPosition;
        node.AddComponent(new MeshRenderer(Primitives.UnitCube, material));
        return node;
    }

    /// <summary>A 1 x 1 x 1 box with a renderer and a box collider of the same size; its scale sets its size.</summary>
    public SceneNode CreateUnitBox(string name, SceneNode parent, Rgba color, bool rendererVisible)
    {
        SceneNode node = scene.CreateNode(name, parent);
        node.AddComponent(new MeshRenderer(Primitives.UnitCube, CreateTintedMaterial(color)) { Enabled = rendererVisible });
        node.AddComponent(new BoxCollider());
        return node;
    }

    /// <summary>The placeholder colour of a catalog category (compared in lower case).</summary>
    public static Rgba ColorForCategory(string? category) => category?.ToLowerInvariant() switch
    {
        "living" => LivingColor,
        "bedroom" => BedroomColor,
        "kitchen" => KitchenColor,
        "dining" => DiningColor,
        _ => DefaultCategoryColor,
    };

    public static void SetRendererVisible(MeshRenderer? renderer, bool visible)
    {
        if (renderer is not null)
        {
            renderer.Enabled = visible;
        }
    }

    /// <summary>Placeholder boxes, selection plates, ceiling footprints and plan outlines, which model measurements skip.</summary>
    public static bool IsHelperVisual(MeshRenderer? renderer) =>
        renderer is null
        || string.Equals(renderer.Node.Name, TenvoFurnitureEditorController.PlaceholderVisualName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(renderer.Node.Name, TenvoFurnitureEditorController.SelectionVisualName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(renderer.Node.Name, CeilingFootprint.OutlineName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(renderer.Node.Name, CeilingFootprint.DropLineName, StringComparison.OrdinalIgnoreCase)
        || string.Equals(renderer.Node.Name, PlanOutlines.OutlineName, StringComparison.OrdinalIgnoreCase);
}
