/*
 * Checks that a camera's three views of its lens agree: world point to screen, screen point to
 * ray, and the window a projection is built from. The tests share one camera pose, a few world
 * points and a table of lenses, perspective and orthographic, each centred and shifted. Expected
 * pixels are worked out from the same Width and Height that the scene's screen is given.
 */
using System.Numerics;
using Tenvo.Platform.Math;
using Tenvo.Platform.Scene;
using Tenvo.Platform.Services;

namespace Tenvo.Platform.Tests.Scene;

public class CameraTests
{
    private const int Width = 1280;
    private const int Height = 800;

    private static readonly Float3[] Points = [new(5f, 0f, 4f), new(0f, 0f, 0f), new(10f, 2f, 9f), new(-2f, 1f, 8f)];

    public static TheoryData<bool, float, float> Lenses => new()
    {
        { false, 0f, 0f },
        { false, 0.2f, -0.35f },
        { true, 0f, 0f },
        { true, -0.4f, 0.25f },
    };

    private static Camera LookingAtTheFloor(bool orthographic, Vector2 shift)
    {
        var world = new SceneWorld { Screen = new FixedScreen(Width, Height, 160f) };
        SceneNode node = world.CreateNode("eye");
        node.Position = new Float3(3f, 9f, -7f);
        // The position must be set first, since the direction is taken from it. The axis then
        // passes through (5, 0, 4), which the shift test relies on.
        node.Rotation = Rotation.LookRotation(new Float3(5f, 0f, 4f) - node.Position, Float3.Up);
        return node.AddComponent(new Camera { NearClipPlane = 0.05f, FarClipPlane = 200f, Orthographic = orthographic, OrthographicSize = 6f, LensShift = shift });
    }

    [Theory]
    [MemberData(nameof(Lenses))]
    public void The_ray_through_where_a_point_appears_passes_through_the_point(bool orthographic, float shiftX, float shiftY)
    {
        Camera camera = LookingAtTheFloor(orthographic, new Vector2(shiftX, shiftY));
        foreach (Float3 p in Points)
        {
            Float3 screen = camera.WorldToScreenPoint(p);
            WorldRay ray = camera.ScreenPointToRay(new ScreenPoint(screen.X, screen.Y));
            // Projects the point onto the ray to find the ray's closest spot. This works only
            // while the direction has unit length.
            Float3 nearest = ray.Origin + ray.Direction * Float3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Float3.Distance(nearest, p) < 1e-3f, $"the ray through {screen} passes {Float3.Distance(nearest, p)} m from {p}");
        }
    }

    [Theory]
    [MemberData(nameof(Lenses))]
    public void A_shift_moves_the_axis_on_screen_and_keeps_the_scale(bool orthographic, float shiftX, float shiftY)
    {
        Camera camera = LookingAtTheFloor(orthographic, new Vector2(shiftX, shiftY));
        Camera centred = LookingAtTheFloor(orthographic, Vector2.Zero);

        Float3 axis = camera.WorldToScreenPoint(new Float3(5f, 0f, 4f));
        // A shift is a fraction of half the screen: 0.2 puts the axis at 1.2 * 640 = 768 px, and
        // -0.35 puts it at 0.65 * 400 = 260 px.
        Assert.Equal((1f + shiftX) * Width / 2f, axis.X, 2);
        Assert.Equal((1f + shiftY) * Height / 2f, axis.Y, 2);
        foreach (Float3 p in Points)
        {
            Float3 moved = camera.WorldToScreenPoint(p), still = centred.WorldToScreenPoint(p);
            Assert.Equal(still.X + shiftX * Width / 2f, moved.X, 2);
            Assert.Equal(still.Y + shiftY * Height / 2f, moved.Y, 2);
        }
    }

    /// <summary>An off-centre projection built from the camera's window, as a renderer builds one, shows every point where the camera says.</summary>
    [Theory]
    [MemberData(nameof(Lenses))]
    public void A_projection_from_the_window_agrees_with_the_screen_points(bool orthographic, float shiftX, float shiftY)
    {
        Camera camera = LookingAtTheFloor(orthographic, new Vector2(shiftX, shiftY));
        ViewWindow w = camera.Window((float)Width / Height);
        float near = camera.NearClipPlane, far = camera.FarClipPlane;
        // A perspective window is measured at a depth of 1, so its edges are scaled by the near
        // distance to lie on the near plane. An orthographic window is the same at every depth and
        // goes in unchanged.
        Matrix4x4 projection = orthographic
            ? Matrix4x4.CreateOrthographicOffCenter(w.Left, w.Right, w.Bottom, w.Top, near, far)
            : Matrix4x4.CreatePerspectiveOffCenter(w.Left * near, w.Right * near, w.Bottom * near, w.Top * near, near, far);
        SceneNode eye = camera.Node;
        foreach (Float3 p in Points)
        {
            // The eye's frame looking down -Z, as those projections expect.
            Float3 offset = p - eye.Position;
            var inEye = new Vector4(Float3.Dot(offset, eye.Right), Float3.Dot(offset, eye.Up), -Float3.Dot(offset, eye.Forward), 1f);
            Vector4 clip = Vector4.Transform(inEye, projection);
            Float3 screen = camera.WorldToScreenPoint(p);
            // Dividing by W gives -1 to 1, which is mapped to 0 to Width. Y is mapped the same way
            // without a flip, so screen Y grows upwards.
            Assert.Equal((clip.X / clip.W * 0.5f + 0.5f) * Width, screen.X, 1);
            Assert.Equal((clip.Y / clip.W * 0.5f + 0.5f) * Height, screen.Y, 1);
        }
    }
}
