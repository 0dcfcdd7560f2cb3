using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Raylib.GlConversions;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Raylib;

/// <summary>Drawing the 3D view, whole or where something changed: runs of alike renderers, opaque ones first, then transparent ones farthest first.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Draws the view whole, or only where something changed, or shows it as it was when nothing
    /// did; smooth where <see cref="smoothing"/> says so.
    /// </summary>
    private void UpdateView(SceneLighting lighting, int width, int height, bool lightingChanged)
    {
        bool stale = view.Fit(width, height) | lightingChanged;
        ViewUpdate update = viewRegions.Update(camera!, lighting, width, height, stale, items, changes.Removed, shadows.ShadowedBoxes, out PixelBounds region);
        ViewDraw draw = smoothing.Next(update == ViewUpdate.Whole, update == ViewUpdate.Part ? region : PixelBounds.Empty, viewRegions.Keep);
        if (!draw.Draws)
        {
            view.Present();
            return;
        }

        PixelBounds? part = draw.Region is { } r && !PartialRedraw.IsTooLarge(r, width, height) ? r : null;
        counters = part is null
            ? counters with { ViewsDrawn = counters.ViewsDrawn + 1 }
            : counters with { ViewsDrawnInPart = counters.ViewsDrawnInPart + 1 };
        DrawView(lighting, width, height, part, viewRegions.Keep, draw.Smooth);
    }

    private void DrawView(SceneLighting lighting, int width, int height, PixelBounds? region, bool keep, bool smooth)
    {
        Color clear = ToColor(viewRegions.ClearColor);
        if (!smooth)
        {
            view.Begin(region, clear);
            DrawScene(lighting, width, height, region, samplesPerPixel: 1);
            view.End(region, keep);
            return;
        }

        if (region is not null)
        {
            view.Present();
        }

        supersampled.Fit(width, height);
        SupersampleBands bands = supersampled.Bands;
        PixelBounds area = region ?? new PixelBounds(0, 0, width, height);
        for (int i = 0, count = bands.CountFor(area); i < count; i++)
        {
            PixelBounds band = bands.Band(area, i);
            supersampled.Begin(band, clear);
            DrawScene(lighting, width * SupersampleBands.Factor, height * SupersampleBands.Factor, SupersampleBands.Scaled(band), SupersampleBands.Factor);
            supersampled.End(band);
        }

        view.End(region, keep: true);
    }

    /// <summary>Draws the scene over a viewport of this many samples, or only over its <paramref name="region"/>.</summary>
    private void DrawScene(SceneLighting lighting, int width, int height, PixelBounds? region, int samplesPerPixel)
    {
        ref readonly PassMatrices eye = ref viewRegions.CameraMatrices;
        drawing.Begin(eye.View, eye.Projection);
        if (shadows.On)
        {
            drawing.BindTexture(ShaderPrograms.ShadowSlot, shadowMap.Depth.Id);
        }

        // Meshes without texture coordinates read (0, 0), as zeros uploaded would.
        Vector2 noUv = Vector2.Zero;
        Rlgl.SetVertexAttributeDefault((int)ShaderPrograms.TexCoordAttribute, &noUv, (int)ShaderAttributeDataType.Vec2, 2);
        Rlgl.EnableDepthTest();
        materialBinder.Begin(frame);
        Matrix4x4 viewProjection = eye.ViewProjection();

        for (int first = 0; first < items.Count;)
        {
            int end = RunEnd(first);
            DrawRun(first, end, lighting, viewProjection, width, height, region, samplesPerPixel, transparentPass: false);
            first = end;
        }

        queue.Build(renderers, camera!.Node.Position);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < queue.Transparent.Count; i++)
        {
            int index = itemIndex[queue.Transparent[i]];
            DrawRun(index, index + 1, lighting, viewProjection, width, height, region, samplesPerPixel, transparentPass: true);
        }

        Rlgl.EnableDepthMask();
        materialBinder.End();
        drawing.End();
    }

    /// <summary>Whether the camera's cutaway may cut into the chunk where a renderer of the run that is seen draws it.</summary>
    private bool MayCut(int first, int end, GpuMeshChunk chunk)
    {
        if (!items[first].State.Renderer.TakesCutaway)
        {
            return false;
        }

        Cutaway cutaway = camera!.Cutaway;
        for (int i = first; i < end; i++)
        {
            if (items[i].Shown && cutaway.MayCut(chunk.Bounds, items[i].State.Renderer.Node.WorldMatrix))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The end of the run of renderers from <paramref name="first"/> that draw alike: one mesh and
    /// one set of materials, lit the same way. Placements of a model follow one another so.
    /// </summary>
    private int RunEnd(int first)
    {
        MeshRenderer a = items[first].State.Renderer;
        int end = first + 1;
        while (end < items.Count)
        {
            MeshRenderer b = items[end].State.Renderer;
            if (b.Mesh != a.Mesh || b.SharedMaterials != a.SharedMaterials || b.ReceiveShadows != a.ReceiveShadows
                || b.UseLightProbes != a.UseLightProbes || b.UseReflectionProbes != a.UseReflectionProbes || b.TakesCutaway != a.TakesCutaway)
            {
                break;
            }

            end++;
        }

        return end;
    }

    /// <summary>
    /// Draws a run's opaque and cut-out parts, or its transparent ones: piece by piece of the mesh,
    /// each piece's material set once for the whole run, each renderer that is seen adding only its
    /// matrices. A renderer's own pieces keep their order.
    /// </summary>
    private void DrawRun(int first, int end, SceneLighting lighting, in Matrix4x4 viewProjection, int width, int height, PixelBounds? region, int samplesPerPixel, bool transparentPass)
    {
        RendererState lead = items[first].State;
        SceneMaterial[] materials = lead.Renderer.SharedMaterials;
        if (!lead.IsDrawn || items[first].Gpu is not { } gpu)
        {
            return;
        }

        // The camera's plan draws the building, the renderers that take its cutaway.
        bool plan = camera!.Plan is not null && lead.Renderer.TakesCutaway;
        int seen = 0;
        for (int i = first; i < end; i++)
        {
            DrawItem item = items[i];
            bool shown = ClipProjection.TryGetPixelBounds(item.State.Bounds, viewRegions.CameraMatrices.SceneToClip, width, height, out PixelBounds rect) && (region is not { } part || rect.Intersects(part));
            items[i] = item with { Shown = shown };
            seen += shown ? 1 : 0;
        }

        if (seen == 0)
        {
            return;
        }

        foreach (GpuMeshChunk chunk in gpu.Chunks)
        {
            SceneMaterial material = materials[System.Math.Min(chunk.SubMeshIndex, materials.Length - 1)];
            if ((material.RenderMode == MaterialRenderMode.Transparent) != transparentPass)
            {
                continue;
            }

            materialBinder.Use(material, gpu, lead.Renderer, lighting, MayCut(first, end, chunk), plan);
            for (int i = first; i < end; i++)
            {
                if (items[i].Shown)
                {
                    Matrix4x4 model = ToGl(items[i].State.Renderer.Node.WorldMatrix);
                    drawing.SetModel(model);
                    PatchWalk.Draw(drawing, chunk, Matrix4x4.Transpose(model) * viewProjection, width, height, region, coarser: true, samplesPerPixel);
                }
            }
        }
    }
}
