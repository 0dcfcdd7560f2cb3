using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>Draws a mesh on its node with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    private Material[] materials = [];
    private bool ownsMaterials;
    private bool ownsArray;

    public MeshRenderer(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        if (material is not null)
        {
            materials = [material];
            ownsArray = true;
        }
    }

    public Mesh Mesh { get; set; }

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>Whether the main light's shadow darkens this renderer's lit surfaces.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Ambient light comes brighter from above than from below; off, it is the same from everywhere.</summary>
    public bool UseLightProbes { get; set; } = true;

    /// <summary>Lit surfaces reflect their surroundings; off, they reflect only the lights' highlights.</summary>
    public bool UseReflectionProbes { get; set; } = true;

    /// <summary>Whether the camera's <see cref="Scene.Cutaway"/> applies to this renderer's surfaces.</summary>
    public bool TakesCutaway { get; set; }

    /// <summary>The material of the first sub-mesh.</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null)
            {
                materials = [];
            }
            else if (ownsArray && materials.Length == 1)
            {
                // Swapping one material in place keeps per-frame swaps (a drag's ghost) allocation-free.
                materials[0] = value;
            }
            else
            {
                materials = [value];
                ownsArray = true;
            }
        }
    }

    public Material[] SharedMaterials
    {
        get => materials;
        set
        {
            materials = value;
            ownsArray = false;
        }
    }

    /// <summary>
    /// The renderer's own copies of its materials: made on first use, so that changing them leaves
    /// materials shared with other renderers alone.
    /// </summary>
    public Material[] Materials
    {
        get
        {
            if (!ownsMaterials)
            {
                materials = Array.ConvertAll(materials, m => new Material(m));
                ownsMaterials = true;
                ownsArray = true;
            }

            return materials;
        }
    }

    /// <summary>Whether the renderer draws this frame: enabled and on an active node.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && Node.ActiveInHierarchy;

    /// <summary>The world-space box around the mesh's bounds.</summary>
    public Aabb WorldBounds
    {
        get
        {
            Span<Float3> corners = stackalloc Float3[8];
            Mesh.Bounds.GetCorners(corners);
            Matrix4x4 world = Node.WorldMatrix;
            Float3 min = Vector3.Transform(corners[0], world), max = min;
            for (int i = 1; i < 8; i++)
            {
                Float3 p = Vector3.Transform(corners[i], world);
                min = Float3.Min(min, p);
                max = Float3.Max(max, p);
            }

            return Aabb.FromMinMax(min, max);
        }
    }
}
