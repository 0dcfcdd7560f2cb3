using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Ui;

/// <summary>
/// One textured rectangle of the interface, in screen pixels with the origin at the lower-left
/// corner: (X0, Y0) is the lower-left corner, (X1, Y1) the upper-right. Texture coordinates count
/// rows from the top of the texture: U0 and U1 belong to the left and right edges, V0 to the upper
/// edge and V1 to the lower one. No texture means plain colour.
/// </summary>
public readonly record struct UiQuad(
    float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, Texture? Texture, Rgba Color, int ClipIndex);

/// <summary>What a canvas draws, in drawing order, with the clip rectangles (pixels) its quads refer to.</summary>
public sealed class UiDrawList
{
    private readonly List<UiQuad> quads = [];
    private readonly List<UiRect> clips = [];

    public IReadOnlyList<UiQuad> Quads => quads;

    /// <summary>Clip rectangles in pixels; a quad's clip index -1 means unclipped.</summary>
    public IReadOnlyList<UiRect> Clips => clips;

    internal void Clear()
    {
        quads.Clear();
        clips.Clear();
    }

    internal void Add(in UiQuad quad) => quads.Add(quad);

    internal int AddClip(UiRect pixels)
    {
        clips.Add(pixels);
        return clips.Count - 1;
    }
}
