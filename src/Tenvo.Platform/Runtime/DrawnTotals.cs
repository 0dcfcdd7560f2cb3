namespace Tenvo.Platform.Runtime;

/// <summary>What a window has sent to the GPU since it opened: triangles and draw calls.</summary>
public readonly record struct DrawnTotals(long Triangles, long DrawCalls)
{
    public static DrawnTotals operator -(DrawnTotals after, DrawnTotals before) => new(after.Triangles - before.Triangles, after.DrawCalls - before.DrawCalls);
}
