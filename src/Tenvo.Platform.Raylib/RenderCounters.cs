namespace Tenvo.Platform.Raylib;

/// <summary>
/// What the 3D renderer did since the window opened: frames, views and shadow maps drawn whole
/// and in part (the rest were kept as they were), draw calls and triangles sent.
/// </summary>
public readonly record struct RenderCounters(long Frames, long ViewsDrawn, long ViewsDrawnInPart, long ShadowMapsDrawn, long ShadowMapsDrawnInPart, long DrawCalls, long Triangles);
