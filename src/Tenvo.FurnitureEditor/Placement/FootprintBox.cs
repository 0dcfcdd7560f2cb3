using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// What measuring and showing a footprint need of an item, placed or still in the catalog: its
/// floor, its box (centre and size in the item's own frame) and the node rays look through.
/// </summary>
internal readonly record struct FootprintBox(FloorRuntime Floor, Float3 Center, Float3 Size, SceneNode? Ignored)
{
    public static FootprintBox Of(FurnitureRuntimeInstance instance) => new(instance.Floor, instance.Collider.Center, instance.Collider.Size, instance.Root);
}
