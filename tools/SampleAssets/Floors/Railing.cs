using System.Numerics;

namespace Tenvo.SampleAssets.Floors;

/// <summary>A low guard rail of thin boxes, e.g. round a stairwell.</summary>
public static class Railing
{
    private const float Height = 1f;
    private const float Post = 0.05f;
    private const float Rail = 0.04f;
    private const float MaxPostSpacing = 1f;

    /// <summary>Along a path of X- or Z-running segments: posts at each corner and at most a metre apart, a handrail and a mid rail.</summary>
    public static void Along(GlbWriter model, Finish finish, IReadOnlyList<Vector2> path)
    {
        for (int i = 0; i + 1 < path.Count; i++)
        {
            Vector2 from = path[i], to = path[i + 1];
            int spans = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / MaxPostSpacing));

            // A segment's first post is the previous segment's last one.
            for (int post = i == 0 ? 0 : 1; post <= spans; post++)
            {
                Vector2 at = Vector2.Lerp(from, to, post / (float)spans);
                model.Box(finish, new Vector3(at.X - Post / 2f, 0f, at.Y - Post / 2f), new Vector3(at.X + Post / 2f, Height, at.Y + Post / 2f));
            }

            RailBetween(model, finish, from, to, Height - Rail);
            RailBetween(model, finish, from, to, (Height - Rail) / 2f);
        }
    }

    private static void RailBetween(GlbWriter model, Finish finish, Vector2 from, Vector2 to, float bottom)
    {
        Vector2 min = Vector2.Min(from, to) - new Vector2(Rail / 2f);
        Vector2 max = Vector2.Max(from, to) + new Vector2(Rail / 2f);
        model.Box(finish, new Vector3(min.X, bottom, min.Y), new Vector3(max.X, bottom + Rail, max.Y));
    }
}
