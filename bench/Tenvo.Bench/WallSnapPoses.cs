using Tenvo.FurnitureEditor;
using Tenvo.Platform.Math;

namespace Tenvo.Bench;

/// <summary>The bench sofa's spots against the scanned room's far wall that the wall-snap benchmarks time, at the floor's height there.</summary>
public static class WallSnapPoses
{
    public const float SofaHalfWidth = 1f;
    public const float SofaHalfDepth = 0.45f;

    /// <summary>0.1 m from the middle of the far wall.</summary>
    public static Float3 MiddleOfTheWall(BenchEditor editor) =>
        OnTheFloor(editor, new Float3(ScannedRoom.Width / 2f, 0f, ScannedRoom.Depth - SofaHalfDepth - 0.1f));

    /// <summary>Flush in the far right corner: the snap's sweep box, 1 cm smaller than the sofa's, is a centimetre from both walls.</summary>
    public static Float3 FlushInTheCorner(BenchEditor editor) =>
        OnTheFloor(editor, new Float3(ScannedRoom.Width - SofaHalfWidth, 0f, ScannedRoom.Depth - SofaHalfDepth));

    /// <summary>
    /// Where a drag holds the sofa, standing flush in the far right corner, when the finger pushes
    /// 0.3 m past it: the nearest fit, whose test box (1 cm smaller than the sofa's, as the snap's
    /// sweep box is) touches the right wall. Leaves the sofa's target flush in the corner.
    /// </summary>
    public static Float3 HeldInTheCorner(BenchEditor editor, FurnitureRuntimeInstance sofa)
    {
        Float3 flush = FlushInTheCorner(editor);
        sofa.TargetLocal = flush;
        if (!editor.Controller.TryResolveDragTarget(sofa, flush + new Float3(0.3f, 0f, 0f), out Float3 held, out _))
        {
            throw new InvalidOperationException("No fit near the corner for the sofa.");
        }

        return held;
    }

    private static Float3 OnTheFloor(BenchEditor editor, Float3 spot) => spot with { Y = editor.Controller.ResolveFloorHeight(editor.Floor, spot) };
}
