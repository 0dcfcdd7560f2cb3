using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The top view's footprint outlines: one flat node below each item's root, made on first use, so
/// it moves, turns, hides and goes with the item by itself. Outlines of one size and line width
/// share a mesh. Also tells when the items' poses or the view changed since the outlines were
/// last placed, so an unchanged frame leaves the plan as it is.
/// </summary>
internal sealed class PlanOutlines(SceneWorld scene, HelperVisuals visuals)
{
    public const string OutlineName = "PlanOutline";

    /// <summary>The outline's line on screen.</summary>
    public const float LineWidthPixels = 2f;

    private readonly Dictionary<FurnitureRuntimeInstance, SceneNode> outlines = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(float Width, float Depth, float Line, bool Dashed), Mesh> meshes = [];
    private readonly List<Pose> placedPoses = [];
    private readonly List<FurnitureRuntimeInstance> gone = [];
    private Material? material;
    private TopViewFrame placedFor;
    private bool shown;
    private float meshLine;

    /// <summary>An item's outline node; null before the top view first showed it.</summary>
    public SceneNode? OutlineOf(FurnitureRuntimeInstance item) => outlines.GetValueOrDefault(item);

    /// <summary>Whether the view or any of the items' poses and boxes changed since the last <see cref="Changed"/>; remembers them.</summary>
    public bool Changed(TopViewFrame frame, Dictionary<string, FurnitureRuntimeInstance>.ValueCollection items)
    {
        bool changed = !shown || frame != placedFor;
        placedFor = frame;
        int i = 0;
        foreach (FurnitureRuntimeInstance item in items)
        {
            var pose = new Pose(item, item.Root.LocalPosition, item.Root.LocalRotation, item.FittedSize, item.Collider.Size, item.Root.ActiveSelf);
            if (i == placedPoses.Count)
            {
                placedPoses.Add(pose);
                changed = true;
            }
            else if (placedPoses[i] != pose)
            {
                placedPoses[i] = pose;
                changed = true;
            }

            i++;
        }

        if (i != placedPoses.Count)
        {
            placedPoses.RemoveRange(i, placedPoses.Count - i);
            changed = true;
        }

        shown = true;
        return changed;
    }

    /// <summary>Shows an item's outline, its line this many metres wide, dashed or not.</summary>
    public void Fit(FurnitureRuntimeInstance item, float lineMeters, bool dashed)
    {
        if (!outlines.TryGetValue(item, out SceneNode? node))
        {
            material ??= visuals.CreateTintedMaterial(PlanPalette.FootprintOutline);
            node = scene.CreateNode(OutlineName, item.Root);
            node.AddComponent(new MeshRenderer(Primitives.UnitCube, material) { CastShadows = false, ReceiveShadows = false });
            outlines[item] = node;
        }

        // Meshes of an earlier zoom are not needed again soon.
        if (lineMeters != meshLine)
        {
            meshes.Clear();
            meshLine = lineMeters;
        }

        (float width, float depth) = PlanFootprint.Size(item);
        var key = (width, depth, lineMeters, dashed);
        if (!meshes.TryGetValue(key, out Mesh? mesh))
        {
            mesh = PlanOutlineMesh.Build(width, depth, lineMeters, dashed);
            meshes[key] = mesh;
        }

        MeshRenderer renderer = node.GetComponent<MeshRenderer>()!;
        if (renderer.Mesh != mesh)
        {
            renderer.Mesh = mesh;
        }

        Float3 centre = PlanFootprint.LocalCentre(item);
        if (node.LocalPosition != centre)
        {
            node.LocalPosition = centre;
        }

        if (!node.ActiveSelf)
        {
            node.SetActive(true);
        }
    }

    /// <summary>Hides every outline, outside the top view; forgets those of items that are gone.</summary>
    public void Hide()
    {
        if (!shown)
        {
            return;
        }

        shown = false;
        gone.Clear();
        foreach ((FurnitureRuntimeInstance item, SceneNode node) in outlines)
        {
            if (node.IsDestroyed)
            {
                gone.Add(item);
            }
            else
            {
                node.SetActive(false);
            }
        }

        foreach (FurnitureRuntimeInstance item in gone)
        {
            outlines.Remove(item);
        }
    }

    private readonly record struct Pose(FurnitureRuntimeInstance Item, Float3 Position, Rotation Turn, Float3 Fitted, Float3 Box, bool Active);
}
