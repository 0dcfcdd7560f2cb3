using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// The coarser copies of a big chunk's patches, and of groups of patches, for drawing the parts of
/// a scan that are far off: each copy knows how far it strays from the full surface, so that a
/// renderer can take the coarsest one that would not show.
/// </summary>
public static class PatchLevels
{
    /// <summary>Patches (or groups) taken together for a group's coarser copies.</summary>
    public const int GroupSize = 4;

    /// <summary>Coarser copies kept of a big chunk's patches, each with a grid twice as wide.</summary>
    private const int MaxCoarserLevels = 5;

    /// <summary>A coarser level must cut its finer neighbour's triangles to this share or less.</summary>
    private const float MinLevelShare = 0.9f;

    /// <summary>Coarser copies kept of each group, the first with the grid its members' coarsest used.</summary>
    private const int MaxGroupLevels = 2;

    private const int FloatsPerVertex = MeshChunks.FloatsPerVertex;

    /// <summary>
    /// Appends coarser copies of every patch to the chunk's indices and to the patch's levels, a
    /// level at a time, the grid doubling from twice the chunk's mean edge; a level that saves
    /// too little ends the list.
    /// Then groups the patches, and the groups, a tier at a time, each tier's copies going on
    /// from the grid of the last copy kept. Answers the group tiers.
    /// </summary>
    public static PatchGroup[][] Add(float[] positionsAndNormals, List<ushort> indices, MeshPatch[] patches, bool slidingShows)
    {
        var simplifier = new PatchSimplifier();
        var full = indices.ToArray();
        float cell = 2f * MeanEdge(positionsAndNormals, full);
        if (!(cell > 0f))
        {
            return [];
        }

        var patchRuns = patches.Select(c => c.Levels[0]).ToArray();
        var patchLevels = new List<IndexRun[]>();
        int previous = full.Length;
        float lastCell = cell;
        for (int level = 1; level <= MaxCoarserLevels; level++, cell *= 2f)
        {
            if (AddLevel(patchRuns, cell, previous) is not { } runs)
            {
                break;
            }

            patchLevels.Add(runs);
            previous = runs.Sum(r => r.Count);
            lastCell = cell;
        }

        for (int c = 0; c < patches.Length; c++)
        {
            patches[c] = patches[c] with { Levels = [patches[c].Levels[0], .. patchLevels.Select(runs => runs[c])] };
        }

        // Each tier groups the one below; a group's own triangles are its patches', which lie together in the full indices.
        var tiers = new List<PatchGroup[]>();
        Aabb[] memberBounds = patches.Select(c => c.Bounds).ToArray();
        IndexRun[] memberRuns = patchRuns;
        while (memberRuns.Length > 1)
        {
            var groupRuns = new IndexRun[(memberRuns.Length + GroupSize - 1) / GroupSize];
            var groupBounds = new Aabb[groupRuns.Length];
            for (int g = 0; g < groupRuns.Length; g++)
            {
                int first = g * GroupSize, last = System.Math.Min(first + GroupSize, memberRuns.Length) - 1;
                groupRuns[g] = new IndexRun(memberRuns[first].Start, memberRuns[last].Start + memberRuns[last].Count - memberRuns[first].Start);
                groupBounds[g] = memberBounds[first];
                for (int m = first + 1; m <= last; m++)
                {
                    groupBounds[g] = groupBounds[g].Encapsulate(memberBounds[m]);
                }
            }

            var groupLevels = new List<IndexRun[]>();
            float tierStart = lastCell;
            for (int level = 0; level < MaxGroupLevels; level++)
            {
                float levelCell = tierStart * (1 << level);
                if (AddLevel(groupRuns, levelCell, previous) is not { } runs)
                {
                    break;
                }

                groupLevels.Add(runs);
                previous = runs.Sum(r => r.Count);
                lastCell = levelCell;
            }

            tiers.Add([.. groupRuns.Select((_, g) => new PatchGroup(groupBounds[g], [.. groupLevels.Select(runs => runs[g])]))]);
            (memberRuns, memberBounds) = (groupRuns, groupBounds);
        }

        return [.. tiers];

        // One coarser copy of every run's triangles, appended; none (and nothing appended) when they save too little.
        IndexRun[]? AddLevel(IndexRun[] owners, float levelCell, int finer)
        {
            int levelStart = indices.Count;
            var runs = new IndexRun[owners.Length];
            for (int o = 0; o < owners.Length; o++)
            {
                int start = indices.Count;
                int count = simplifier.Simplify(positionsAndNormals, FloatsPerVertex, full.AsSpan(owners[o].Start, owners[o].Count), levelCell, slidingShows, indices, out float deviation);
                runs[o] = new IndexRun(start, count, deviation);
            }

            if (indices.Count - levelStart > finer * MinLevelShare)
            {
                indices.RemoveRange(levelStart, indices.Count - levelStart);
                return null;
            }

            return runs;
        }
    }

    private static float MeanEdge(float[] positionsAndNormals, ushort[] indices)
    {
        double sum = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t] * FloatsPerVertex, b = indices[t + 1] * FloatsPerVertex;
            float dx = positionsAndNormals[a] - positionsAndNormals[b], dy = positionsAndNormals[a + 1] - positionsAndNormals[b + 1], dz = positionsAndNormals[a + 2] - positionsAndNormals[b + 2];
            sum += MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        }

        return indices.Length >= 3 ? (float)(sum / (indices.Length / 3)) : 0f;
    }
}
