using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>Marks a furniture item's root, so that any collider hit can be traced to its placement.</summary>
public sealed class FurnitureInstanceView : Component
{
    public FurnitureInstanceView(string placementId)
    {
        PlacementId = placementId;
    }

    public string PlacementId { get; }

    /// <summary>Whether the node belongs to a furniture item: the tag is on it or on an ancestor.</summary>
    public static bool IsFurniture(SceneNode node) => node.GetComponentInParent<FurnitureInstanceView>() is not null;
}
