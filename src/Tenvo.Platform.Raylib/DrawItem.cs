using Tenvo.Platform.Scene;

namespace Tenvo.Platform.Raylib;

/// <summary>A renderer of the frame: what changed in it, its GPU mesh once uploaded, and whether the pass being drawn sees it.</summary>
internal readonly record struct DrawItem(RendererState State, GpuMesh? Gpu, bool Shown = false);
