using Tenvo.FurnitureEditor.Session;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

/// <summary>One built floor: its root node and what the editor knows about its surface.</summary>
public sealed class FloorRuntime
{
    public FloorRuntime(FloorModel model, SceneNode root)
    {
        Model = model;
        Root = root;
    }

    /// <summary>The payload floor it was built from.</summary>
    public FloorModel Model { get; }

    /// <summary>The floor's root node; every other node of the floor and its furniture hangs below it.</summary>
    public SceneNode Root { get; }

    /// <summary>The flat placement surface "FloorCollisionSurface", whose top face is local height 0.</summary>
    public SceneNode? FloorSurface { get; set; }

    public MeshRenderer? FloorSurfaceRenderer { get; set; }

    /// <summary>The node holding the loaded floor model; none while there is no model.</summary>
    public SceneNode? ModelRoot { get; set; }

    /// <summary>The editable rectangle in the floor's local X/Z plane; it only ever grows.</summary>
    public FloorRect EditableBounds { get; set; }

    /// <summary>Bounds of the loaded floor model in the root's local frame; absent until it has loaded.</summary>
    public Aabb? VisualBounds { get; set; }

    /// <summary>The payload's blocked areas that passed the usability filter.</summary>
    public List<Polygon2D> EffectiveBlockedAreas { get; set; } = [];

    /// <summary>The floor grid, built on demand.</summary>
    public SceneNode? GridObject { get; set; }

    /// <summary>Height of the walkable surface in the root's local frame.</summary>
    public float WalkableLevel { get; set; }

    public bool WalkableLevelMeasured { get; set; }

    /// <summary>The four boundary walls of the current editable rectangle.</summary>
    public List<SceneNode> BoundaryWalls { get; } = [];
}
