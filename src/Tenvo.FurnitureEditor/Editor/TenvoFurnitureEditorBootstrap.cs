using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Brings the editor to life: one persistent node that carries the controller. There is never
/// more than one.
/// </summary>
public sealed class TenvoFurnitureEditorBootstrap : Component
{
    public const string NodeName = "TenvoFurnitureEditorBootstrap";

    private readonly EditorServices services;

    public TenvoFurnitureEditorBootstrap(EditorServices services)
    {
        this.services = services;
    }

    /// <summary>The start-up hook, run once right after the first scene has finished loading.</summary>
    public static void CreateRuntime(EditorServices services)
    {
        if (services.Scene.FindComponents<TenvoFurnitureEditorBootstrap>().Count > 0)
        {
            return;
        }

        SceneNode node = services.Scene.CreateNode(NodeName);
        services.Scene.KeepAcrossSceneChanges(node);
        node.AddComponent(new TenvoFurnitureEditorBootstrap(services));
    }

    protected override void OnAttached()
    {
        if (Node.World.FindComponents<TenvoFurnitureEditorBootstrap>().Count > 1)
        {
            Node.Destroy();
            return;
        }

        if (Node.GetComponent<TenvoFurnitureEditorController>() is null)
        {
            Node.AddComponent(new TenvoFurnitureEditorController(services));
        }
    }
}
