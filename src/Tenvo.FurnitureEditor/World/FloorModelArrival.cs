using System.Globalization;
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const float FloorGroundingThresholdMeters = 0.75f;
    public const string FloorModelRootName = "FloorModelRoot";

    // Floor models are toned down to a matte look; each limit applies where the material has the property.
    private static readonly (string Property, float Maximum)[] FloorMaterialLimits =
    [
        ("_Smoothness", 0.16f),
        ("_Glossiness", 0.16f),
        ("_GlossMapScale", 0.12f),
        ("_Metallic", 0.08f),
    ];

    private static readonly string[] FloorMaterialFlagsOff = ["_SpecularHighlights", "_EnvironmentReflections"];

    // Scratch list of a model's renderers, reused by each pass over a model; no pass awaits while it holds it.
    private readonly List<MeshRenderer> modelRenderers = [];

    /// <summary>
    /// The floor's model has arrived under its model root: grounds it at the floor's elevation,
    /// widens the floor by its bounds, tones its materials down, gives its meshes colliders,
    /// hides the flat placement surface and measures the walkable level.
    /// </summary>
    internal void OnFloorModelLoaded(FloorRuntime runtime)
    {
        if (runtime.ModelRoot is not { } modelRoot)
        {
            return;
        }

        if (CalculateLocalRendererBounds(modelRoot) is { } bounds)
        {
            float rawMinY = bounds.Center.Y - bounds.Extents.Y;
            bool grounded = MathF.Abs(rawMinY) > FloorGroundingThresholdMeters;
            if (grounded)
            {
                runtime.Root.Position = new Float3(0f, runtime.Model.elevationMeters - rawMinY, 0f);
            }

            runtime.VisualBounds = bounds;
            MergeVisibleFloorBounds(runtime, bounds);
            services.Log.Info(string.Format(CultureInfo.InvariantCulture,
                "TenvoFurnitureEditor: floor {0} visual bounds center={1} size={2} rawMinY={3:F3} elevation={4:F3} grounded={5} rootY={6:F3}",
                runtime.Model.floorId, bounds.Center, bounds.Size, rawMinY, runtime.Model.elevationMeters, grounded ? "True" : "False", runtime.Root.Position.Y));
        }

        ToneDownStaticModelMaterials(modelRoot);
        LetCameraCutAway(modelRoot);
        HelperVisuals.SetRendererVisible(runtime.FloorSurfaceRenderer, false);
        AddStaticMeshColliders(modelRoot);
        MeasureWalkableLevel(runtime);
        if (runtime == GetActiveFloor())
        {
            ResetCamera();
        }
    }

    /// <summary>The box around every renderer below the node (marker visuals aside), in the node's frame.</summary>
    private Aabb? CalculateLocalRendererBounds(SceneNode node)
    {
        modelRenderers.Clear();
        node.GetComponentsInChildren(includeInactive: true, modelRenderers);
        modelRenderers.RemoveAll(HelperVisuals.IsHelperVisual);
        Matrix4x4.Invert(node.WorldMatrix, out Matrix4x4 toLocal);
        return RendererBoxes.InFrame(modelRenderers, toLocal);
    }

    private void ToneDownStaticModelMaterials(SceneNode? node)
    {
        if (node is null)
        {
            return;
        }

        modelRenderers.Clear();
        node.GetComponentsInChildren(includeInactive: true, modelRenderers);
        foreach (MeshRenderer renderer in modelRenderers)
        {
            if (HelperVisuals.IsHelperVisual(renderer))
            {
                continue;
            }

            renderer.UseLightProbes = false;
            renderer.UseReflectionProbes = false;
            foreach (Material material in renderer.Materials)
            {
                foreach ((string property, float maximum) in FloorMaterialLimits)
                {
                    ClampMaterialFloat(material, property, maximum);
                }

                foreach (string flag in FloorMaterialFlagsOff)
                {
                    SetMaterialFlag(material, flag, 0f);
                }
            }
        }
    }

    /// <summary>The model's walls step aside where they stand between the camera and the view's centre; furniture and markers never do.</summary>
    private void LetCameraCutAway(SceneNode node)
    {
        modelRenderers.Clear();
        node.GetComponentsInChildren(includeInactive: true, modelRenderers);
        foreach (MeshRenderer renderer in modelRenderers)
        {
            renderer.TakesCutaway = !HelperVisuals.IsHelperVisual(renderer);
        }
    }

    private static void ClampMaterialFloat(Material material, string property, float maximum)
    {
        if (material.HasProperty(property))
        {
            material.SetFloat(property, MathF.Min(material.GetFloat(property), maximum));
        }
    }

    private static void SetMaterialFlag(Material material, string property, float value)
    {
        if (material.HasProperty(property))
        {
            material.SetFloat(property, value);
        }
    }

    /// <summary>Every mesh below the node gets a mesh collider on its own node, so rays and probes meet the real geometry.</summary>
    private void AddStaticMeshColliders(SceneNode node)
    {
        modelRenderers.Clear();
        node.GetComponentsInChildren(includeInactive: true, modelRenderers);
        foreach (MeshRenderer renderer in modelRenderers)
        {
            if (renderer.Mesh.TriangleCount > 0 && renderer.Node.GetComponent<MeshCollider>() is null)
            {
                renderer.Node.AddComponent(new MeshCollider(renderer.Mesh));
            }
        }
    }
}
