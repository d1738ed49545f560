/*
 * Tests walking, facing, the move callback and the round-start reset of the player's state
 * machine, and then the sacks shown on the character's back. Rendering frames and physics steps
 * differ here: a frame is 1/60 s and physics runs 50 times a second, so expected distances and
 * counts have small tolerances. Walking needs StartRound, while facing and the move callback work
 * without it.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Tests.Player;

public class PlayerStateMachineTests
{
    /// <summary>
    /// Speed is multiplied by the physics step: 250 * 0.02 = 5 units a second. Sixty frames are one
    /// second, and the margin of 0.2 allows for a physics step of 0.1 units falling on either side
    /// of the measurement.
    /// </summary>
    [Fact]
    public void The_base_speed_of_250_at_the_fixed_step_walks_five_units_a_second()
    {
        using var f = new PlayerFixture();
        f.Step(2);
        f.StartRound();
        f.Stick(1, 0);
        f.Step(1);
        var start = f.Rig.Root.Transform.Position;
        f.Step(60);
        var moved = f.Rig.Root.Transform.Position - start;
        Assert.InRange(moved.X, 4.8f, 5.2f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 0.01f);
    }

    [Fact]
    public void Before_the_round_starts_the_character_stands_but_faces_the_stick()
    {
        using var f = new PlayerFixture();
        var start = f.Rig.Root.Transform.Position;
        f.Stick(1, 0);
        f.Step(10);
        Assert.Equal(start.X, f.Rig.Root.Transform.Position.X, 4);
        // Yaw 90 faces +X, so a push to the right gives 90 and a push to the left, in the next
        // test, 270.
        Assert.Equal(90f, f.Rig.Model.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_character_faces_its_direction_and_keeps_facing_when_released()
    {
        using var f = new PlayerFixture();
        f.Step(2);
        f.StartRound();
        f.Stick(-1, 0);
        f.Step(5);
        Assert.Equal(270f, f.Rig.Model.EulerAngles.Y, 2);
        f.Stick(0, 0);
        f.Step(5);
        // A zero direction has no angle, so the model must keep its last one and not snap to 0.
        Assert.Equal(270f, f.Rig.Model.EulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0.3f, -0.8f, 0.8f)]
    [InlineData(-0.6f, 0.5f, 0.6f)]
    [InlineData(0f, 0f, 0f)]
    public void The_move_callback_reports_the_larger_axis_times_the_ratio_every_physics_step(float h, float v, float expected)
    {
        using var f = new PlayerFixture();
        f.Rig.Machine.ChangeJoystickToAnimSpeedRatio = 2f;
        var reports = new List<float>();
        f.Rig.Machine.OnMove += reports.Add;
        f.Stick(h, v);
        f.Step(3);
        // Drops the reports from the first frames, in which the stick may not have reached the
        // machine yet.
        reports.Clear();
        f.Step(30);   // half a second: 25 physics steps
        Assert.InRange(reports.Count, 24, 26);
        // The sign is dropped and the larger axis wins: (0.3, -0.8) gives 0.8, times the ratio of
        // 2 is 1.6.
        Assert.All(reports, r => Assert.Equal(expected * 2f, r, 4));
    }

    [Fact]
    public void A_saved_character_level_is_not_applied_here_so_start_game_resets_to_the_base_speed()
    {
        using var f = new PlayerFixture();
        // Any value other than 250 will do; starting the round must overwrite it.
        f.Rig.Machine.Speed = 999;
        f.Step(1);
        f.StartRound();
        Assert.Equal(250f, f.Rig.Machine.Speed);
        Assert.Equal(250f, f.Rig.Machine.NormalSpeeed);
        // The fixture's default spawn point, recorded by the machine when the round starts.
        Assert.Equal(new Vector3(0, 0, -4), f.Rig.Machine.startPose);
    }

    [Fact]
    public void Deactivating_boost_halves_the_attack_animation_time()
    {
        using var f = new PlayerFixture();
        f.Rig.Machine._staticAttackAnimationTime = 1.2f;
        f.Rig.Machine.DeactiveBoostMode();
        // 1.2 / 2 = 0.6, taken from the static time and not from the current one.
        Assert.Equal(0.6f, f.Rig.Machine.CurrentAttackAnimationTime, 5);
    }
}

public class BackpackBagsTests
{
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 5, 3)]
    [InlineData(4, 2, 2)]   // never more sacks than bags
    public void One_sack_shows_per_full_bag(int full, int level, int shown)
    {
        using var f = new PlayerFixture();
        var bags = f.Rig.Root.GetComponent<BackpackBags>()!;
        // Shows five sacks first, so that the second call has to hide the surplus as well as show
        // the right ones.
        bags.Show(5, 5);
        bags.Show(full, level);
        Assert.Equal(shown, bags.Shown);
        // Counts the active sack objects too, because Shown could be correct while the model is
        // not.
        int active = 0;
        for (int i = 0; i < f.Rig.Model.ChildCount; i++)
        {
            var child = f.Rig.Model.GetChild(i).SceneObject;
            if (child.Name.StartsWith("Sack") && child.ActiveSelf) active++;
        }
        Assert.Equal(shown, active);
    }
}
