/*
 * Checks how JoyStickReader turns stick axes into a direction on the ground relative to the
 * camera. PlayerFixture sets the camera angles and feeds the stick, and the tests read Dir after
 * stepping the world.
 */
using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Tests.Player;

public class JoystickInputTests
{
    /// <summary>
    /// Compares by distance, because rotating by 90 degrees leaves tiny remainders where an exact
    /// zero is expected.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    // camera pitch, yaw; stick h, v; expected direction
    [InlineData(55f, 0f, 0.3f, 0.9f, 0.3f, 0f, 0.9f)]    // no yaw: the stick maps straight onto the world axes, full length
    [InlineData(0f, 90f, 1f, 0f, 0f, 0f, -1f)]        // yawed 90: right is world back
    [InlineData(0f, 90f, 0f, 1f, 1f, 0f, 0f)]         // and forward is world right
    public void The_stick_turns_into_a_camera_relative_direction(float pitch, float yaw, float h, float v, float x, float y, float z)
    {
        using var f = new PlayerFixture(new Vector3(pitch, yaw, 0));
        f.Stick(h, v);
        f.Step(2);
        Near(new Vector3(x, y, z), f.Rig.Root.GetComponent<Game.Player.JoyStickReader>()!.Dir);
    }

    [Fact]
    public void A_pitched_and_yawed_camera_shortens_forward_pushes_to_the_cosine_of_its_pitch()
    {
        using var f = new PlayerFixture(new Vector3(60, 45, 0));
        f.Stick(0, 1);
        f.Step(2);
        var dir = f.Rig.Root.GetComponent<Game.Player.JoyStickReader>()!.Dir;
        // Cos 60° is 0.5, so a full forward push gives length 0.5: the camera's forward loses its
        // height and isn't stretched back to length 1. The yaw of 45 turns the result without
        // changing its length.
        Assert.Equal(0.5f, dir.Length(), 3);
        Assert.Equal(0f, dir.Y);
    }

    [Fact]
    public void Releasing_the_stick_gives_a_zero_direction_from_that_frame_on()
    {
        using var f = new PlayerFixture();
        f.Stick(1, 0);
        // The stick is held first so that there is a direction to clear.
        f.Step(3);
        f.Stick(0, 0);
        f.Step(2);
        Assert.Equal(Vector3.Zero, f.Rig.Root.GetComponent<Game.Player.JoyStickReader>()!.Dir);
    }
}
