/*
 * Draws a placement grid over a floor and keeps at most one floor's grid visible through this
 * code. ShowFloorGrid builds the mesh on first need, caches it in the floor's GridObject and
 * records the floor in activeGridFloor. HideFloorGrid and the next ShowFloorGrid use that record
 * to know which grid to switch off.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const int MaxFloorGridLines = 400;
    public const float FloorGridLineWidthMeters = 0.012f;
    public const float FloorGridLiftMeters = 0.006f;
    public const string FloorGridName = "FloorGrid";

    private static readonly Rgba FloorGridColor = new(0.55f, 0.6f, 0.68f, 1f);
    private const int MaxSixteenBitVertices = 65000;

    /// <summary>
    /// The floor whose grid was last shown, or null after HideFloorGrid.
    /// </summary>
    private FloorRuntime? activeGridFloor;

    /// <summary>
    /// The floor's grid as one mesh of thin quads on multiples of the spacing, lifted just above
    /// the walkable level; the spacing doubles until at most 400 lines are needed. Inactive.
    /// </summary>
    private SceneNode BuildFloorGrid(FloorRuntime floor)
    {
        (float x0, float z0, float w, float d) = (floor.EditableBounds.XMin, floor.EditableBounds.ZMin, floor.EditableBounds.Width, floor.EditableBounds.Depth);
        float step = GridSnapStepMeters;
        // Doubling keeps the lines on multiples of the snap step, which must be positive for the
        // loop to end. With w + d = 250 and a step of 0.25, the ratio falls 1000, 500, 250 and the
        // step ends at 1.
        while ((w + d) / step > MaxFloorGridLines)
        {
            step *= 2f;
        }

        float h = floor.WalkableLevel + FloorGridLiftMeters;
        const float halfLine = FloorGridLineWidthMeters / 2f;
        var vertices = new List<Float3>();
        var triangles = new List<int>();
        // Starts at the first multiple not below the edge, so lines align with the floor's origin,
        // not its bounds: x0 = -1.3 with step 0.5 starts at -1.
        for (float x = step * MathF.Ceiling(x0 / step); x <= x0 + w; x += step)
        {
            AddQuad(x - halfLine, z0, x + halfLine, z0 + d);
        }

        for (float z = step * MathF.Ceiling(z0 / step); z <= z0 + d; z += step)
        {
            AddQuad(x0, z - halfLine, x0 + w, z + halfLine);
        }

        var mesh = new Mesh("FloorGridMesh")
        {
            Vertices = vertices.ToArray(),
            Normals = Enumerable.Repeat(Float3.Up, vertices.Count).ToArray(),
            Triangles = triangles.ToArray(),
            Uses32BitIndices = vertices.Count > MaxSixteenBitVertices,
        };
        mesh.RecalculateBounds();

        SceneNode grid = services.Scene.CreateNode(FloorGridName, floor.Root);
        grid.AddComponent(new MeshRenderer(mesh, visuals.CreateTintedMaterial(FloorGridColor)) { CastShadows = false, ReceiveShadows = false });
        grid.SetActive(false);
        return grid;

        // Seen from above: clockwise corners.
        void AddQuad(float xa, float za, float xb, float zb)
        {
            // Taken before the corners are added, so the indices point at this quad's own four
            // vertices.
            int v = vertices.Count;
            vertices.Add(new Float3(xa, h, za));
            vertices.Add(new Float3(xa, h, zb));
            vertices.Add(new Float3(xb, h, zb));
            vertices.Add(new Float3(xb, h, za));
            triangles.AddRange([v, v + 1, v + 2, v, v + 2, v + 3]);
        }
    }

    /// <summary>Shows the floor's grid (built on first use) and hides any other floor's.</summary>
    private void ShowFloorGrid(FloorRuntime? floor)
    {
        // A null floor leaves the grid now showing as it is.
        if (floor?.Root is null)
        {
            return;
        }

        // A cached grid keeps the bounds and walkable level it was built with.
        floor.GridObject ??= BuildFloorGrid(floor);
        // Must run before activeGridFloor is overwritten, or the old grid would stay visible.
        if (activeGridFloor is not null && activeGridFloor != floor)
        {
            activeGridFloor.GridObject?.SetActive(false);
        }

        activeGridFloor = floor;
        floor.GridObject.SetActive(true);
    }

    private void HideFloorGrid()
    {
        // Only deactivates the node, so the next show can reuse it.
        activeGridFloor?.GridObject?.SetActive(false);
        activeGridFloor = null;
    }
}
