using Tenvo.Platform.Scene;
using SceneCamera = Tenvo.Platform.Scene.Camera;
using SceneLight = Tenvo.Platform.Scene.Light;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Raylib;

/// <summary>Collecting the frame's renderers, lights and camera, and its items.</summary>
internal sealed partial class SceneRenderer
{
    private void Collect(SceneWorld world)
    {
        renderers.Clear();
        lights.Clear();
        camera = null;
        foreach (SceneNode root in world.Roots)
        {
            CollectActive(root);
        }
    }

    private void CollectActive(SceneNode node)
    {
        // An interface canvas carries no meshes, lights or cameras: its nodes are the interface pass's.
        if (!node.ActiveSelf || node.GetComponent<Ui.Canvas>() is not null)
        {
            return;
        }

        foreach (Component component in node.Components)
        {
            switch (component)
            {
                case MeshRenderer { Enabled: true } renderer:
                    renderers.Add(renderer);
                    break;
                case SceneLight light:
                    lights.Add(light);
                    break;
                case SceneCamera found when camera is null:
                    camera = found;
                    break;
            }
        }

        foreach (SceneNode child in node.Children)
        {
            CollectActive(child);
        }
    }

    /// <summary>Finds each renderer's GPU mesh (uploading new ones within the frame's budget) and what changed in it.</summary>
    private void Observe()
    {
        foreach (MeshRenderer renderer in renderers)
        {
            bool textured = false;
            foreach (SceneMaterial material in renderer.SharedMaterials)
            {
                foreach (Scene.Texture texture in material.Textures)
                {
                    // Kept up to date and in use while shown, drawn again or not.
                    textures.Get(texture, frame);
                    textured = true;
                }
            }

            // Texture coordinates go up only with meshes a texture is drawn on: one that gets a texture goes up again.
            if (textured && GpuMeshUpload.HasUvs(renderer.Mesh) && texturedMeshes.Add(renderer.Mesh))
            {
                meshes.Forget(renderer.Mesh);
            }
        }

        changes.BeginFrame();
        items.Clear();
        itemIndex.Clear();
        foreach (MeshRenderer renderer in renderers)
        {
            bool uploaded = meshes.TryGet(renderer.Mesh, frame, out GpuMesh gpu);
            itemIndex[renderer] = items.Count;
            items.Add(new DrawItem(changes.Observe(renderer, uploaded), uploaded ? gpu : null));
        }

        changes.EndFrame();
    }
}
