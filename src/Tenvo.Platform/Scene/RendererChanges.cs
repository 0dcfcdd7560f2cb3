using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// What changed, frame to frame, in how the renderers of a view draw, for a renderer that keeps
/// its pictures and redraws only where something changed. Every renderer of a frame is observed
/// once between <see cref="BeginFrame"/> and <see cref="EndFrame"/>; one that is not has left
/// the view and is listed in <see cref="Removed"/> for that frame. Reused without allocating,
/// except for renderers seen for the first time.
/// </summary>
public sealed class RendererChanges
{
    private readonly Dictionary<MeshRenderer, RendererState> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<RendererState> removed = [];
    private int frame;

    /// <summary>The renderers observed last frame and not in this one, as they were.</summary>
    public IReadOnlyList<RendererState> Removed => removed;

    public void BeginFrame()
    {
        frame++;
        removed.Clear();
    }

    /// <summary>
    /// The renderer is in the view this frame; <paramref name="uploaded"/> tells whether its mesh
    /// is on the GPU (it draws nothing until it is). Answers its state with what changed.
    /// </summary>
    public RendererState Observe(MeshRenderer renderer, bool uploaded)
    {
        if (!states.TryGetValue(renderer, out RendererState? state))
        {
            state = new RendererState(renderer);
            states.Add(renderer, state);
        }

        state.Observe(uploaded, frame);
        return state;
    }

    public void EndFrame()
    {
        foreach (RendererState state in states.Values)
        {
            if (state.ObservedFrame != frame)
            {
                removed.Add(state);
            }
        }

        foreach (RendererState state in removed)
        {
            states.Remove(state.Renderer);
            state.Leave();
        }
    }
}

/// <summary>
/// One renderer as the view saw it this frame and the frame before: its world box, whether it
/// drew in the view and into the main light's shadow, and whether either may look different now.
/// </summary>
public sealed class RendererState
{
    private Material[] materials = [];
    private int[] materialVersions = [];
    private int[] textureVersions = [];
    private Matrix4x4 world;
    private int transformVersion;
    private Mesh? mesh;
    private int meshVersion;
    private Aabb meshBounds;
    private (bool Receive, bool LightProbes, bool ReflectionProbes, bool Cutaway) drawnShading;

    internal RendererState(MeshRenderer renderer)
    {
        Renderer = renderer;
    }

    public MeshRenderer Renderer { get; }

    /// <summary>The world box around its mesh this frame.</summary>
    public Aabb Bounds { get; private set; }

    /// <summary>The world box of the frame before (its first frame: this frame's).</summary>
    public Aabb PreviousBounds { get; private set; }

    /// <summary>It draws in the view: its mesh is uploaded and it has materials.</summary>
    public bool IsDrawn { get; private set; }

    public bool WasDrawn { get; private set; }

    /// <summary>It draws into the main light's shadow map: its mesh is uploaded and it casts shadows.</summary>
    public bool IsCaster { get; private set; }

    public bool WasCaster { get; private set; }

    /// <summary>Its pixels in the view may differ from the frame before: where it is, what it is, how it is lit or shaded.</summary>
    public bool LooksChanged { get; private set; }

    /// <summary>Its depth in the shadow map may differ from the frame before.</summary>
    public bool ShadowChanged { get; private set; }

    internal int ObservedFrame { get; private set; }

    internal void Observe(bool uploaded, int frame)
    {
        bool first = ObservedFrame == 0;
        ObservedFrame = frame;
        WasDrawn = IsDrawn;
        WasCaster = IsCaster;
        PreviousBounds = Bounds;

        bool geometry = GeometryChanged() | first;
        if (geometry)
        {
            Bounds = Renderer.WorldBounds;
            if (first)
            {
                PreviousBounds = Bounds;
            }
        }

        IsDrawn = uploaded && Renderer.SharedMaterials.Length > 0;
        IsCaster = uploaded && Renderer.CastShadows;
        var shading = (Renderer.ReceiveShadows, Renderer.UseLightProbes, Renderer.UseReflectionProbes, Renderer.TakesCutaway);
        bool looks = geometry | IsDrawn != WasDrawn | shading != drawnShading | MaterialsChanged();
        drawnShading = shading;
        LooksChanged = (IsDrawn || WasDrawn) && looks;
        ShadowChanged = (IsCaster || WasCaster) && (geometry || IsCaster != WasCaster);
    }

    /// <summary>It left the view: what it drew before is to be drawn over.</summary>
    internal void Leave()
    {
        WasDrawn = IsDrawn;
        WasCaster = IsCaster;
        PreviousBounds = Bounds;
        IsDrawn = false;
        IsCaster = false;
        LooksChanged = WasDrawn;
        ShadowChanged = WasCaster;
    }

    private bool GeometryChanged()
    {
        Mesh current = Renderer.Mesh;
        bool changed = current != mesh || current.Version != meshVersion || current.Bounds != meshBounds;
        mesh = current;
        meshVersion = current.Version;
        meshBounds = current.Bounds;

        // Nodes that are written without moving keep their box.
        SceneNode node = Renderer.Node;
        if (node.TransformVersion != transformVersion)
        {
            transformVersion = node.TransformVersion;
            Matrix4x4 matrix = node.WorldMatrix;
            changed |= matrix != world;
            world = matrix;
        }

        return changed;
    }

    private bool MaterialsChanged()
    {
        Material[] current = Renderer.SharedMaterials;
        bool changed = current.Length != materials.Length;
        if (changed)
        {
            materials = new Material[current.Length];
            materialVersions = new int[current.Length];
            textureVersions = new int[current.Length];
        }

        for (int i = 0; i < current.Length; i++)
        {
            Material material = current[i];
            int version = material.Version, pictures = TexturesVersion(material);
            if (material != materials[i] || version != materialVersions[i] || pictures != textureVersions[i])
            {
                changed = true;
                materials[i] = material;
                materialVersions[i] = version;
                textureVersions[i] = pictures;
            }
        }

        return changed;
    }

    /// <summary>Grows whenever one of the material's textures gets a new picture.</summary>
    private static int TexturesVersion(Material material)
    {
        int sum = 0;
        foreach (Texture texture in material.Textures)
        {
            sum += texture.Version;
        }

        return sum;
    }
}
