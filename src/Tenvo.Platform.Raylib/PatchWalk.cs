using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Raylib;

/// <summary>One chunk's walk down its groups to its patches, gathering neighbouring runs of indices into one draw.</summary>
internal struct PatchWalk
{
    /// <summary>
    /// A big mesh's patch draws at its coarsest copy that strays from the full surface by no more
    /// than this many pixels on screen: a software renderer pays for every triangle, however small.
    /// </summary>
    private const float DeviationPixels = 2f;

    private readonly MeshDrawing drawing;
    private readonly GpuMeshChunk chunk;
    private readonly Matrix4x4 localToClip;
    private readonly int width;
    private readonly int height;
    private readonly PixelBounds? region;
    private readonly bool coarser;
    private readonly float pixelsPerUnit;
    private int start = -1, count;

    private PatchWalk(MeshDrawing drawing, GpuMeshChunk chunk, in Matrix4x4 localToClip, int width, int height, PixelBounds? region, bool coarser, int samplesPerPixel)
    {
        this.drawing = drawing;
        this.chunk = chunk;
        this.localToClip = localToClip;
        this.width = width;
        this.height = height;
        this.region = region;
        this.coarser = coarser;
        pixelsPerUnit = ClipProjection.PixelsPerUnitAtUnitDepth(localToClip, width, height) / samplesPerPixel;
    }

    /// <summary>
    /// Draws the chunk's patches that may be seen (in the region, when one is given), joining
    /// neighbours into one draw. In the view a patch draws at its coarsest level that strays by no
    /// more than <see cref="DeviationPixels"/>, and a group of patches whose finest copy does so too
    /// draws as one, at its coarsest such copy; the shadow map takes every triangle. A view drawn at
    /// <paramref name="samplesPerPixel"/> samples a pixel along each axis (<paramref name="width"/> and
    /// <paramref name="height"/> counting samples) picks the copies its window pixels would: the same
    /// surface at rest as while moving.
    /// </summary>
    public static void Draw(MeshDrawing drawing, GpuMeshChunk chunk, in Matrix4x4 localToClip, int width, int height, PixelBounds? region, bool coarser, int samplesPerPixel)
    {
        if (chunk.Patches.Length == 1)
        {
            drawing.Draw(chunk, 0, chunk.IndexCount);
            return;
        }

        var walk = new PatchWalk(drawing, chunk, localToClip, width, height, region, coarser, samplesPerPixel);
        int tiers = chunk.Groups.Length;
        int top = tiers == 0 ? chunk.Patches.Length : chunk.Groups[tiers - 1].Length;
        for (int i = 0; i < top; i++)
        {
            walk.Visit(tiers - 1, i);
        }

        walk.Flush();
    }

    /// <summary>Draws a patch (tier -1) or a group of a tier, or its members.</summary>
    private void Visit(int tier, int index)
    {
        if (tier < 0)
        {
            MeshPatch patch = chunk.Patches[index];
            if (!Seen(patch.Bounds, out float patchDepth))
            {
                Flush();
                return;
            }

            Add(patch.Levels[coarser ? CoarsestFitting(patch.Levels, patchDepth) : 0]);
            return;
        }

        PatchGroup group = chunk.Groups[tier][index];
        if (!Seen(group.Bounds, out float depth))
        {
            Flush();
            return;
        }

        if (coarser && group.Levels.Length > 0 && Fits(group.Levels[0], depth))
        {
            Add(group.Levels[CoarsestFitting(group.Levels, depth)]);
            return;
        }

        int members = tier == 0 ? chunk.Patches.Length : chunk.Groups[tier - 1].Length;
        int end = System.Math.Min((index + 1) * PatchLevels.GroupSize, members);
        for (int member = index * PatchLevels.GroupSize; member < end; member++)
        {
            Visit(tier - 1, member);
        }
    }

    private void Flush()
    {
        if (count > 0)
        {
            drawing.Draw(chunk, start, count);
        }

        (start, count) = (-1, 0);
    }

    private readonly bool Seen(Aabb bounds, out float depth) =>
        ClipProjection.TryGetPixelBounds(bounds, localToClip, width, height, out PixelBounds rect, out depth) && (region is not { } part || rect.Intersects(part));

    /// <summary>Whether the level strays by at most <see cref="DeviationPixels"/> in a box whose nearest corner lies this deep.</summary>
    private readonly bool Fits(IndexRun level, float depth) =>
        level.Deviation <= 0f || (depth > 0f && level.Deviation * pixelsPerUnit <= DeviationPixels * depth);

    /// <summary>The coarsest level that fits; the first when none does (a patch's own triangles always do).</summary>
    private readonly int CoarsestFitting(IndexRun[] levels, float depth)
    {
        for (int level = levels.Length - 1; level > 0; level--)
        {
            if (Fits(levels[level], depth))
            {
                return level;
            }
        }

        return 0;
    }

    private void Add(IndexRun run)
    {
        if (start >= 0 && start + count == run.Start)
        {
            count += run.Count;
            return;
        }

        Flush();
        (start, count) = (run.Start, run.Count);
    }
}
