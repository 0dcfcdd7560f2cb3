using System.Diagnostics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using SceneMaterial = Tenvo.Platform.Scene.Material;
using SceneMesh = Tenvo.Platform.Scene.Mesh;

namespace Tenvo.Platform.Gltf;

/// <summary>One node of a built model: its parent's index in the list (-1 for a root of the scene), its local pose and what it shows.</summary>
internal sealed record GltfTemplateNode(string Name, int Parent, Float3 Position, Rotation Rotation, Float3 Scale, SceneMesh? Mesh, SceneMaterial[]? Materials);

/// <summary>
/// A model built and ready to show: its main scene's nodes, parents before children, holding
/// meshes and materials made once. Every placement of the model is made from it, sharing them.
/// </summary>
internal sealed class GltfTemplate(IReadOnlyList<GltfTemplateNode>? nodes, int materialCount, int sceneCount)
{
    /// <summary>Nodes made before the builder checks whether the frame's share of time is used up.</summary>
    private const int NodesBetweenClockLooks = 256;

    /// <summary>Time one frame spends making nodes before the rest waits for the next frame.</summary>
    private static readonly TimeSpan SliceOfFrame = TimeSpan.FromMilliseconds(4);

    public int MaterialCount => materialCount;

    public int SceneCount => sceneCount;

    /// <summary>The main scene's nodes; null when the model has no scene.</summary>
    public IReadOnlyList<GltfTemplateNode>? Nodes => nodes;

    /// <summary>
    /// Makes the nodes below the parent, spread over frames when there are many, so a model of a
    /// million nodes never holds up one frame. False when the parent went away meanwhile.
    /// </summary>
    public async Task<bool> InstantiateAsync(SceneNode parent)
    {
        IReadOnlyList<GltfTemplateNode> list = nodes ?? [];
        var made = new SceneNode[list.Count];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < list.Count; i++)
        {
            if (i % NodesBetweenClockLooks == NodesBetweenClockLooks - 1 && clock.Elapsed > SliceOfFrame)
            {
                await Task.Yield();
                clock.Restart();
                if (parent.IsDestroyed)
                {
                    return false;
                }
            }

            GltfTemplateNode source = list[i];
            SceneNode node = parent.World.CreateNode(source.Name, source.Parent < 0 ? parent : made[source.Parent]);
            node.LocalPosition = source.Position;
            node.LocalRotation = source.Rotation;
            node.LocalScale = source.Scale;
            if (source.Mesh is not null)
            {
                node.AddComponent(new MeshRenderer(source.Mesh) { SharedMaterials = source.Materials! });
            }

            made[i] = node;
        }

        return true;
    }
}
