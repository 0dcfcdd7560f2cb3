using SharpGLTF.Schema2;
using SharpGLTF.Transforms;
using GltfNode = SharpGLTF.Schema2.Node;

namespace Tenvo.Platform.Gltf;

/// <summary>
/// A node with GPU instances (EXT_mesh_gpu_instancing) draws its mesh once per instance, each
/// with the instance's transform inside the node: every instance becomes a child node of it
/// holding the mesh, so bounds, colliders and drawing see each copy where it stands.
/// </summary>
internal sealed partial class GltfTemplateBuilder
{
    private static bool IsInstanced(GltfNode source) => source.Mesh is not null && source.GetGpuInstancing() is { Count: > 0 };

    private void AddInstances(GltfNode source, int parent, bool parentMirrored, List<GltfTemplateNode> nodes)
    {
        if (!IsInstanced(source))
        {
            return;
        }

        MeshGpuInstancing instancing = source.GetGpuInstancing();
        string name = nodes[parent].Name;
        int index = 0;
        foreach (AffineTransform local in instancing.LocalTransforms)
        {
            AffineTransform pose = local.GetDecomposed();
            bool mirrored = parentMirrored ^ (pose.Scale.X * pose.Scale.Y * pose.Scale.Z < 0f);
            var built = MeshOf(source.Mesh, mirrored);
            nodes.Add(new GltfTemplateNode(
                UniqueName($"{name} instance {index++}"), parent, ScenePosition(pose.Translation), SceneRotation(pose.Rotation), pose.Scale, built?.Mesh, built?.Materials));
        }
    }
}
