using System.Numerics;
using Tenvo.Platform.Math;

namespace Tenvo.Platform.Scene;

/// <summary>
/// A camera looking along its node's forward axis (+Z), perspective or orthographic. Its viewport
/// is the whole screen, whose size the frame loop keeps up to date.
/// </summary>
public sealed class Camera : Component
{
    public Rgba ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in metres (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>What the camera cuts away of the renderers that take it; nothing unless set.</summary>
    public Cutaway Cutaway { get; set; }

    /// <summary>Draws the renderers that take the cutaway as a plan, without sun shadows; none unless set.</summary>
    public PlanShading? Plan { get; set; }

    /// <summary>Viewport width in pixels: the screen's.</summary>
    public int PixelWidth => Node.World.Screen?.Width ?? 0;

    /// <summary>Viewport height in pixels: the screen's.</summary>
    public int PixelHeight => Node.World.Screen?.Height ?? 0;

    /// <summary>Width over height of the viewport; 0 while its size is unknown.</summary>
    public float Aspect => PixelWidth > 0 && PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 0f;

    /// <summary>
    /// Where the view's axis meets the viewport, off its middle, in halves of the viewport's width
    /// and height: (0.5, 0) puts it halfway to the right edge. The picture moves with it; the
    /// field of view and the orthographic size keep their scale.
    /// </summary>
    public Vector2 LensShift { get; set; }

    /// <summary>The viewport's edges seen from the camera's axis, for a viewport of this width over height.</summary>
    public ViewWindow Window(float aspect)
    {
        float halfHeight = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * (MathF.PI / 360f));
        float halfWidth = halfHeight * aspect;
        return new ViewWindow(
            halfWidth * (-1f - LensShift.X), halfWidth * (1f - LensShift.X),
            halfHeight * (-1f - LensShift.Y), halfHeight * (1f - LensShift.Y));
    }

    /// <summary>The world ray from the camera through a screen point (pixels, origin lower-left).</summary>
    public WorldRay ScreenPointToRay(ScreenPoint point)
    {
        float width = MathF.Max(PixelWidth, 1);
        float height = MathF.Max(PixelHeight, 1);
        (float x, float y) = Window(width / height).At(point.X / width, point.Y / height);

        SceneNode node = Node;
        Float3 right = node.Right;
        Float3 up = node.Up;
        Float3 forward = node.Forward;
        if (Orthographic)
        {
            return new WorldRay(node.Position + right * x + up * y + forward * NearClipPlane, forward);
        }

        Float3 unit = (forward + right * x + up * y).Normalized;
        float nearDistance = NearClipPlane / Float3.Dot(unit, forward);
        return new WorldRay(node.Position + unit * nearDistance, unit);
    }

    /// <summary>Where a world point appears on the screen (pixels, origin lower-left); Z is the depth along the view.</summary>
    public Float3 WorldToScreenPoint(Float3 world)
    {
        float width = MathF.Max(PixelWidth, 1);
        float height = MathF.Max(PixelHeight, 1);
        SceneNode node = Node;
        Float3 offset = world - node.Position;
        float x = Float3.Dot(offset, node.Right);
        float y = Float3.Dot(offset, node.Up);
        float z = Float3.Dot(offset, node.Forward);
        if (!Orthographic)
        {
            x /= z;
            y /= z;
        }

        (float fx, float fy) = Window(width / height).FractionOf(x, y);
        return new Float3(fx * width, fy * height, z);
    }
}
