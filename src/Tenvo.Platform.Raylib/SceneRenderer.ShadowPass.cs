using System.Numerics;
using Raylib_cs;
using Tenvo.Platform.Scene;
using static Tenvo.Platform.Raylib.GlConversions;
using SceneMaterial = Tenvo.Platform.Scene.Material;

namespace Tenvo.Platform.Raylib;

/// <summary>Drawing the main light's shadow map, whole or where its casters changed.</summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Brings the shadow map up to date; true when the view must be drawn whole.</summary>
    private bool UpdateShadowMap(SceneLighting lighting)
    {
        // A plan has no shadows; the map is drawn whole again once the plan is gone, as casters may have moved meanwhile.
        if (camera!.Plan is not null)
        {
            shadows.Forget();
            return programs.SetShadows(false, Matrix4x4.Identity, 0f);
        }

        ShadowMapUpdate update = shadows.Update(lighting, lights, items, changes.Removed, out PixelBounds region);
        if (update == ShadowMapUpdate.Off)
        {
            return programs.SetShadows(false, Matrix4x4.Identity, 0f);
        }

        if (update == ShadowMapUpdate.Kept)
        {
            return false;
        }

        bool whole = update == ShadowMapUpdate.Whole;
        DrawShadowMap(whole ? null : region);
        bool changed = programs.SetShadows(true, Raymath.MatrixMultiply(shadows.LightMatrices.View, shadows.LightMatrices.Projection), 1f / ShadowMap.Resolution);
        return whole || changed;
    }

    private void DrawShadowMap(PixelBounds? region)
    {
        counters = region is null
            ? counters with { ShadowMapsDrawn = counters.ShadowMapsDrawn + 1 }
            : counters with { ShadowMapsDrawnInPart = counters.ShadowMapsDrawnInPart + 1 };
        shadowMap.Begin(region);
        ref readonly PassMatrices light = ref shadows.LightMatrices;
        drawing.Begin(light.View, light.Projection);
        // Meshes without texture coordinates read (0, 0), as in the view's pass.
        Vector2 noUv = Vector2.Zero;
        Rlgl.SetVertexAttributeDefault((int)ShaderPrograms.TexCoordAttribute, &noUv, (int)ShaderAttributeDataType.Vec2, 2);
        Matrix4x4 viewProjection = light.ViewProjection();
        foreach (DrawItem item in items)
        {
            if (item.State.IsCaster && item.Gpu is { } gpu
                && ClipProjection.TryGetPixelBounds(item.State.Bounds, light.SceneToClip, ShadowMap.Resolution, ShadowMap.Resolution, out PixelBounds rect)
                && (region is not { } part || rect.Intersects(part)))
            {
                Matrix4x4 model = ToGl(item.State.Renderer.Node.WorldMatrix);
                drawing.SetModel(model);
                Matrix4x4 localToClip = Matrix4x4.Transpose(model) * viewProjection;
                SceneMaterial[] materials = item.State.Renderer.SharedMaterials;
                foreach (GpuMeshChunk chunk in gpu.Chunks)
                {
                    if (!UseShadowProgram(materials[System.Math.Min(chunk.SubMeshIndex, materials.Length - 1)]))
                    {
                        continue;
                    }

                    PatchWalk.Draw(drawing, chunk, localToClip, ShadowMap.Resolution, ShadowMap.Resolution, region, coarser: false, samplesPerPixel: 1);
                }
            }
        }

        drawing.End();
        shadowMap.End();
    }

    /// <summary>Sets the shadow program for a piece drawn in this material; false when the piece casts no shadow.</summary>
    private bool UseShadowProgram(SceneMaterial material)
    {
        ShadowCoverage coverage = ShadowCoverage.Of(material);
        if (!coverage.AlphaTested)
        {
            drawing.Use(shadowMap.Program);
            return coverage.Casts;
        }

        drawing.Use(shadowMap.CutoutProgram);
        drawing.BindTexture(ShaderPrograms.BaseColorSlot, material.MainTexture is { } texture ? textures.Get(texture, frame).Id : ShaderPrograms.WhiteTexture.Id);
        drawing.SetColor(ToColor(material.Color));
        ShaderPrograms.SetAlphaRule(shadowMap.CutoutProgram, (coverage.Cutoff, 1f));
        return true;
    }
}
