using System.Numerics;

namespace Tenvo.Platform.Raylib;

/// <summary>What a pass (the view, the shadow map) is seen through: raylib's view and projection, in OpenGL's frame.</summary>
internal readonly struct PassMatrices
{
    // Fields, not properties: passed by reference to the clip tests of every renderer and patch.
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;

    /// <summary>From scene points (row vectors) to the pass's clip space.</summary>
    public readonly Matrix4x4 SceneToClip;

    public PassMatrices(in Matrix4x4 view, in Matrix4x4 projection)
    {
        View = view;
        Projection = projection;
        SceneToClip = GlConversions.SceneToClip(view, projection);
    }

    /// <summary>From OpenGL's frame (row vectors) to clip space: a model's matrix, transposed, times this takes its points there.</summary>
    public Matrix4x4 ViewProjection() => Matrix4x4.Transpose(View) * Matrix4x4.Transpose(Projection);
}
