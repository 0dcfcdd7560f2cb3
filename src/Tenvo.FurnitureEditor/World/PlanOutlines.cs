using Tenvo.FurnitureEditor.Ui;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// The top view's footprint outlines, in two meshes: the selected item's below its root, so that it
/// moves and turns with the item while it is dragged or turned, and every other item's of the open
/// floor in one mesh in the floor's frame, made again only when one of them changed. (On a
/// software renderer a draw call costs more than the few quads in it: one outline node per item
/// made the top view of 300 chairs half as slow again.) Each frame the items are noted in turn, so
/// an unchanged frame is told apart without allocating and leaves the plan as it is.
/// </summary>
internal sealed class PlanOutlines(SceneWorld scene, HelperVisuals visuals)
{
    public const string OutlineName = "PlanOutline";

    /// <summary>The outline's line on screen.</summary>
    public const float LineWidthPixels = 2f;

    private readonly List<Noted> noted = [];
    private readonly PlanOutlineMesh builder = new();
    private Material? material;
    private SceneNode? others;
    private SceneNode? selected;
    private TopViewFrame frame;
    private FloorRuntime? floor;
    private FurnitureRuntimeInstance? selection;
    private float line;
    private int count;
    private bool shown, moved, othersStale, selectedStale;

    /// <summary>The outlines of every item but the selected one, in the floor's frame; null before the top view first showed any.</summary>
    public SceneNode? Others => others;

    /// <summary>The selected item's outline, in its root's frame; null before an item was selected in the top view.</summary>
    public SceneNode? Selected => selected;

    /// <summary>Starts noting the open floor's items for a frame of the top view, its line this many metres wide.</summary>
    public void Begin(TopViewFrame view, FloorRuntime open, FurnitureRuntimeInstance? selectedItem, float lineMeters)
    {
        bool remade = !shown || open != floor || lineMeters != line || selectedItem != selection;
        moved = remade || view != frame;
        othersStale = remade;
        selectedStale = remade;
        (frame, floor, selection, line, shown, count) = (view, open, selectedItem, lineMeters, true, 0);
    }

    /// <summary>Notes an item of the open floor as it stands now.</summary>
    public void Note(FurnitureRuntimeInstance item, bool dashed)
    {
        var now = new Noted(item, item.Root.LocalPosition, item.Root.LocalRotation, item.FittedSize, item.Collider.Center, item.Collider.Size, dashed);
        if (count == noted.Count)
        {
            noted.Add(now);
            othersStale = true;
        }
        else if (noted[count] != now)
        {
            Noted before = noted[count];
            noted[count] = now;
            moved = true;
            // The selected outline moves with its item: only a new box makes it again.
            if (item == selection && before.Item == item)
            {
                selectedStale |= before.Fitted != now.Fitted || before.Centre != now.Centre || before.Box != now.Box || before.Dashed != dashed;
            }
            else
            {
                othersStale = true;
            }
        }

        count++;
    }

    /// <summary>Makes again what the noted items changed; true when the view or any item changed, so the names must move too.</summary>
    public bool End()
    {
        if (count != noted.Count)
        {
            noted.RemoveRange(count, noted.Count - count);
            othersStale = true;
        }

        if (othersStale)
        {
            MakeOthers();
        }

        if (selectedStale)
        {
            MakeSelected();
        }

        return moved || othersStale || selectedStale;
    }

    /// <summary>Hides the outlines, outside the top view.</summary>
    public void Hide()
    {
        if (!shown)
        {
            return;
        }

        shown = false;
        SetShown(others, false);
        SetShown(selected, false);
    }

    private void MakeOthers()
    {
        builder.Clear();
        foreach (Noted item in noted)
        {
            if (item.Item != selection)
            {
                Add(item, item.Turn, item.Position);
            }
        }

        others = Place(others, floor!.Root);
        SetShown(others, builder.WriteTo(others.GetComponent<MeshRenderer>()!.Mesh) > 0);
    }

    private void MakeSelected()
    {
        Noted? item = null;
        foreach (Noted n in noted)
        {
            if (n.Item == selection)
            {
                item = n;
            }
        }

        if (item is not { } shownItem)
        {
            SetShown(selected, false);
            return;
        }

        builder.Clear();
        Add(shownItem, Rotation.Identity, Float3.Zero);
        selected = Place(selected, shownItem.Item.Root);
        builder.WriteTo(selected.GetComponent<MeshRenderer>()!.Mesh);
        SetShown(selected, true);
    }

    private void Add(in Noted item, Rotation turn, Float3 at)
    {
        (float width, float depth) = PlanFootprint.Size(item.Item);
        builder.Add(width, depth, line, item.Dashed, PlanFootprint.LocalCentre(item.Item), turn, at);
    }

    /// <summary>The node (made on first use) below this parent.</summary>
    private SceneNode Place(SceneNode? node, SceneNode parent)
    {
        if (node is null || node.IsDestroyed)
        {
            material ??= visuals.CreateTintedMaterial(PlanPalette.FootprintOutline);
            node = scene.CreateNode(OutlineName, parent);
            node.AddComponent(new MeshRenderer(new Mesh("PlanOutlineMesh"), material) { CastShadows = false, ReceiveShadows = false });
        }
        else if (node.Parent != parent)
        {
            node.SetParent(parent);
        }

        return node;
    }

    private static void SetShown(SceneNode? node, bool shown)
    {
        if (node is { IsDestroyed: false } && node.ActiveSelf != shown)
        {
            node.SetActive(shown);
        }
    }

    private readonly record struct Noted(FurnitureRuntimeInstance Item, Float3 Position, Rotation Turn, Float3 Fitted, Float3 Centre, Float3 Box, bool Dashed);
}
