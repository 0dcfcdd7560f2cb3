using System.Globalization;
using Tenvo.Platform.Math;
using Tenvo.Platform.Physics;
using Tenvo.Platform.Scene;

namespace Tenvo.FurnitureEditor;

public sealed partial class TenvoFurnitureEditorController
{
    public const int WalkableLevelSamples = 9;
    public const float WalkableLevelRoofBandMeters = 0.3f;

    private const float WalkableLevelBucketMeters = 0.05f;
    private const float MeasuringHitMinNormalY = 0.9f;

    // Reused by every measurement: bucket counts in the order the buckets were first filled.
    private readonly List<(int Bucket, int Count)> walkableBuckets = new(WalkableLevelSamples * WalkableLevelSamples);

    /// <summary>
    /// Measures the height most of the floor model's upward faces share, sampled on a 9 x 9 grid.
    /// Faces in the roof band near the model's top stand aside for faces below them; a sample
    /// with nothing below the band (a flat model, a low platform) keeps its top face. Waits (does
    /// nothing) until the model has loaded and the floor is shown.
    /// </summary>
    internal void MeasureWalkableLevel(FloorRuntime runtime)
    {
        if (runtime.ModelRoot is not { } modelRoot || runtime.VisualBounds is not { } bounds || !runtime.Root.ActiveInHierarchy)
        {
            return;
        }

        PhysicsWorld physics = services.Scene.Physics;
        physics.SyncTransforms();
        float top = bounds.Center.Y + bounds.Size.Y / 2f;
        FloorRect area = runtime.Model.editableArea.points.Count > 2 ? ComputePolygonBounds(runtime.Model.editableArea) : runtime.EditableBounds;
        Float3 down = -runtime.Root.Up;

        walkableBuckets.Clear();
        int contributing = 0;
        for (int a = 0; a < WalkableLevelSamples; a++)
        {
            for (int b = 0; b < WalkableLevelSamples; b++)
            {
                float u = Math.Clamp((a + 0.5f) / WalkableLevelSamples, 0f, 1f);
                float v = Math.Clamp((b + 0.5f) / WalkableLevelSamples, 0f, 1f);
                var sample = new Float3(area.XMin + area.Width * u, top + 0.5f, area.ZMin + area.Depth * v);
                var ray = new WorldRay(runtime.Root.TransformPoint(sample), down);

                float belowBand = float.NegativeInfinity, inBand = float.NegativeInfinity;
                foreach (RayHit hit in physics.RaycastAll(ray, top + 3f))
                {
                    if (hit.Collider.Node.IsSelfOrDescendantOf(modelRoot) && hit.Normal.Y >= MeasuringHitMinNormalY)
                    {
                        float localY = runtime.Root.InverseTransformPoint(hit.Point).Y;
                        if (localY < top - WalkableLevelRoofBandMeters)
                        {
                            belowBand = MathF.Max(belowBand, localY);
                        }
                        else
                        {
                            inBand = MathF.Max(inBand, localY);
                        }
                    }
                }

                float height = float.IsNegativeInfinity(belowBand) ? inBand : belowBand;
                if (!float.IsNegativeInfinity(height))
                {
                    contributing++;
                    CountBucket((int)Math.Round((double)(height / WalkableLevelBucketMeters), MidpointRounding.ToEven));
                }
            }
        }

        runtime.WalkableLevelMeasured = true;
        runtime.WalkableLevel = contributing == 0 ? 0f : MostCommonBucket() * WalkableLevelBucketMeters;
        foreach (FurnitureRuntimeInstance instance in placementsById.Values)
        {
            if (instance.Floor == runtime)
            {
                FitCeilingFootprint(instance);
            }
        }

        services.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "TenvoFurnitureEditor: floor {0} walkable level={1:F2} ", runtime.Model.floorId, runtime.WalkableLevel)
            + string.Format(CultureInfo.InvariantCulture, "({0} of {1} samples hit)", contributing, WalkableLevelSamples * WalkableLevelSamples));
    }

    private void CountBucket(int bucket)
    {
        for (int i = 0; i < walkableBuckets.Count; i++)
        {
            if (walkableBuckets[i].Bucket == bucket)
            {
                walkableBuckets[i] = (bucket, walkableBuckets[i].Count + 1);
                return;
            }
        }

        walkableBuckets.Add((bucket, 1));
    }

    /// <summary>The bucket with the most samples; among equal counts the one filled first.</summary>
    private int MostCommonBucket()
    {
        (int Bucket, int Count) best = walkableBuckets[0];
        foreach ((int Bucket, int Count) entry in walkableBuckets)
        {
            if (entry.Count > best.Count)
            {
                best = entry;
            }
        }

        return best.Bucket;
    }
}
