namespace Tenvo.Platform.Math;

/// <summary>A rectangle on the screen in pixels: its lower-left corner and its size.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);
