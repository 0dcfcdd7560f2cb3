using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>
/// Where a ceiling item hangs, since no ceiling is drawn: a faint outline of its box on the floor
/// below it and a thin line dropping from its base to the outline's middle. The pieces hang below
/// the item's root, so they move, turn, hide and go with the item by themselves; only a change of
/// the item's height above the floor or of its box needs a <see cref="Fit"/>. Like every marker
/// visual they have no collider and cast no shadow.
/// </summary>
internal sealed class CeilingFootprint
{
    public const string OutlineName = "CeilingFootprint";
    public const string DropLineName = "CeilingDropLine";
    public const float OutlineLineWidthMeters = 0.03f;
    public const float DropLineWidthMeters = 0.015f;

    // Tall enough to show through a floor model whose surface lies a little off its walkable level.
    public const float OutlineThicknessMeters = 0.03f;
    public const float OutlineLiftMeters = 0.01f;

    // Pale and see-through: it tells where the item is, it is not a thing in the room.
    private static readonly Rgba FootprintColor = new(0.9f, 0.95f, 1f, 0.55f);

    // The outline's four sides: near and far along Z, then left and right along X.
    private readonly SceneNode[] sides;
    private readonly SceneNode dropLine;

    private CeilingFootprint(SceneNode[] sides, SceneNode dropLine)
    {
        this.sides = sides;
        this.dropLine = dropLine;
    }

    /// <summary>The outline and drop line below an item's root, in one faint material; call <see cref="Fit"/> before it is seen.</summary>
    public static CeilingFootprint Create(HelperVisuals visuals, SceneNode itemRoot)
    {
        Material material = visuals.CreateTintedMaterial(FootprintColor);
        material.RenderMode = MaterialRenderMode.Transparent;
        var sides = new SceneNode[4];
        for (int i = 0; i < sides.Length; i++)
        {
            sides[i] = Piece(visuals, OutlineName, itemRoot, material);
        }

        return new CeilingFootprint(sides, Piece(visuals, DropLineName, itemRoot, material));
    }

    /// <summary>The pieces, outline sides first: what a test or the renderer sees.</summary>
    public IEnumerable<SceneNode> Pieces => [.. sides, dropLine];

    /// <summary>
    /// Lays the outline round the box's footprint on the floor <paramref name="dropMeters"/> below
    /// the item's base, and the line from the base down to it; no line for an item that stands on the floor.
    /// </summary>
    public void Fit(BoxCollider box, float dropMeters)
    {
        float w = box.Size.X, d = box.Size.Z, x = box.Center.X, z = box.Center.Z;
        float y = -dropMeters + OutlineLiftMeters;
        var alongX = new Float3(w + OutlineLineWidthMeters, OutlineThicknessMeters, OutlineLineWidthMeters);
        var alongZ = new Float3(OutlineLineWidthMeters, OutlineThicknessMeters, d + OutlineLineWidthMeters);
        Place(sides[0], new Float3(x, y, z - d / 2f), alongX);
        Place(sides[1], new Float3(x, y, z + d / 2f), alongX);
        Place(sides[2], new Float3(x - w / 2f, y, z), alongZ);
        Place(sides[3], new Float3(x + w / 2f, y, z), alongZ);

        bool hangs = dropMeters > OutlineThicknessMeters;
        if (dropLine.ActiveSelf != hangs)
        {
            dropLine.SetActive(hangs);
        }

        if (hangs)
        {
            Place(dropLine, new Float3(x, -dropMeters / 2f, z), new Float3(DropLineWidthMeters, dropMeters, DropLineWidthMeters));
        }
    }

    private static SceneNode Piece(HelperVisuals visuals, string name, SceneNode itemRoot, Material material)
    {
        SceneNode node = visuals.CreateVisualCube(name, itemRoot, Float3.One, Float3.Zero, material);
        MeshRenderer renderer = node.GetComponent<MeshRenderer>()!;
        renderer.CastShadows = false;
        renderer.ReceiveShadows = false;
        return node;
    }

    // Written only when they change: a moved node is drawn again.
    private static void Place(SceneNode node, Float3 position, Float3 size)
    {
        if (node.LocalPosition != position || node.LocalScale != size)
        {
            node.LocalPosition = position;
            node.LocalScale = size;
        }
    }
}
