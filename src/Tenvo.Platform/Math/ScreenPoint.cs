namespace Tenvo.Platform.Math;

/// <summary>A point or a movement on the screen in pixels; the origin is the lower-left corner.</summary>
public readonly record struct ScreenPoint(float X, float Y)
{
    public static ScreenPoint operator +(ScreenPoint a, ScreenPoint b) => new(a.X + b.X, a.Y + b.Y);
    public static ScreenPoint operator -(ScreenPoint a, ScreenPoint b) => new(a.X - b.X, a.Y - b.Y);
    public static ScreenPoint operator *(ScreenPoint a, float s) => new(a.X * s, a.Y * s);

    public float SqrMagnitude => X * X + Y * Y;
    public float Magnitude => MathF.Sqrt(SqrMagnitude);
}
