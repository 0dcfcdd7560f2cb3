/*
 * Pins down the conventions of Rotation by turning known axes and comparing the results within a
 * tolerance: the sense of yaw, the order of Euler angles, their range when read back, and the role
 * of the up vector.
 */
using Tenvo.Platform.Math;
using Tenvo.Platform.Tests.Scene;

namespace Tenvo.Platform.Tests.Math;

public class RotationTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void A_yaw_turns_forward_from_plus_z_toward_plus_x(float yaw, float x, float y, float z)
    {
        SceneGraphTests.AssertClose(new Float3(x, y, z), Rotation.Yaw(yaw) * Float3.Forward);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // With no roll, y is -sin 56 = -0.829, so a positive pitch tips forward downward.
        SceneGraphTests.AssertClose(new Float3(-0.2962f, -0.8290f, 0.4742f), Rotation.FromEuler(56f, -32f, 0f) * Float3.Forward, 1e-3f);
        Rotation q = Rotation.FromEuler(20f, 30f, 40f);
        SceneGraphTests.AssertClose(Rotation.Yaw(30f) * (Rotation.AngleAxis(20f, Float3.Right) * (Rotation.AngleAxis(40f, Float3.Forward) * Float3.Up)), q * Float3.Up);
    }

    /// <summary>
    /// Angles are expected back between 0 and 360, so 350 must not return as -10.
    /// </summary>
    [Theory]
    [InlineData(20f, 30f, 40f)]
    [InlineData(0f, 275f, 0f)]
    [InlineData(350f, 10f, 5f)]
    public void Euler_angles_read_back_as_they_were_set(float x, float y, float z)
    {
        Float3 euler = Rotation.FromEuler(x, y, z).EulerAngles;
        SceneGraphTests.AssertClose(new Float3(x, y, z), euler, 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up_upward()
    {
        // Looking straight down needs another up vector, since world up would be parallel to the
        // view.
        Rotation down = Rotation.LookRotation(Float3.Down, Float3.Forward);
        SceneGraphTests.AssertClose(Float3.Down, down * Float3.Forward);
        SceneGraphTests.AssertClose(Float3.Forward, down * Float3.Up);
        SceneGraphTests.AssertClose(Float3.Right, down * Float3.Right);
    }
}
