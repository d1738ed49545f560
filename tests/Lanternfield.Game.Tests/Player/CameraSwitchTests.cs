/*
 * Tests the switch between a follow camera and an area camera, which works by swapping priorities
 * 1 and 0. The first test calls the controller directly; the others move an object through a
 * TriggerArea gate, which reaches the same controller through GameFlowService. Positions are set
 * by hand and followed by a few steps, because the gate reacts only when physics reports an entry
 * or an exit. What must hold at the end is that the cameras match the side of the gate the player
 * is on.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Player;

namespace Lanternfield.Game.Tests.Player;

public class CameraSwitchTests
{
    private sealed class Rig
    {
        public required PlayerFixture Fixture;
        public required CameraController Controller;
        public required VirtualCamera Follow;
        public required VirtualCamera Area;
        public required Transform[] Targets;
    }

    /// <summary>
    /// Starts with the follow camera in charge, priorities 1 and 0. The look targets are indexed by
    /// the id given to switchCamera, so id 1 means the orchard.
    /// </summary>
    private static Rig Build()
    {
        // The fixture comes first because it creates the world and the GameFlowService that the
        // controller is registered with below.
        var f = new PlayerFixture();
        var follow = new SceneObject("cam0").AddComponent(new VirtualCamera { Priority = 1 });
        var area = new SceneObject("cam1").AddComponent(new VirtualCamera { Priority = 0 });
        var targets = new[] { new SceneObject("forest").Transform, new SceneObject("orchard").Transform };
        var controller = new SceneObject("cameras").AddComponent(new CameraController { Cam1 = new[] { follow, area }, _lookTarget = targets });
        Game.Frame.GameFlowService.Instance!.CameraController = controller;
        return new Rig { Fixture = f, Controller = controller, Follow = follow, Area = area, Targets = targets };
    }

    [Fact]
    public void Each_switch_flips_the_cameras_and_only_the_flip_to_the_area_camera_sets_its_target()
    {
        var r = Build();
        // Rig isn't disposable itself, so each test disposes the fixture inside it to tear the
        // world down.
        using var _ = r.Fixture;
        r.Controller.switchCamera(1);
        Assert.Equal((0, 1), (r.Follow.Priority, r.Area.Priority));
        Assert.Same(r.Targets[1], r.Area.LookAt);

        r.Controller.switchCamera(0);   // back to the follow camera; the id is ignored
        Assert.Equal((1, 0), (r.Follow.Priority, r.Area.Priority));
        // The target is left as it was on the way back, so the orchard is still set although id 0
        // was passed.
        Assert.Same(r.Targets[1], r.Area.LookAt);
    }

    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Truck", 0)]
    public void A_switch_area_reacts_only_to_the_player(string tag, int areaPriority)
    {
        var r = Build();
        using var _ = r.Fixture;
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(10, 1, 10);
        gate.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 0.6f), IsTrigger = true });
        gate.AddComponent(new TriggerArea { _id = 0 });
        var visitor = new SceneObject("visitor") { Tag = tag };
        visitor.Transform.Position = new Vector3(10, 1, 5);
        visitor.AddComponent(new SphereCollider { Radius = 0.3f });
        // Stepping with the visitor outside first makes the later jump to z = 10 a genuine entry.
        r.Fixture.Step(2);

        visitor.Transform.Position = new Vector3(10, 1, 10);
        r.Fixture.Step(3);
        // The visitor is still inside the gate here, so for the player the switch has to come on
        // entry and not wait for the exit.
        Assert.Equal(areaPriority, r.Area.Priority);
    }

    // The gate lies across z = 10 with its area to the north. A player who steps into the gate and back, or
    // bumps along it, must not come away with the cameras the wrong way round.
    [Theory]
    [InlineData(1, 5f, 10f, 15f)]                    // through the gate into the area
    [InlineData(0, 5f, 10f, 5f)]                     // into the gate and back out
    [InlineData(1, 5f, 10f, 5f, 10f, 15f)]           // a bump, then through
    [InlineData(0, 5f, 10f, 15f, 10f, 5f)]           // in and out again
    [InlineData(0, 5f, 10f, 5f, 10f, 15f, 10f, 5f)]  // a bump, in, and out again
    public void Leaving_the_gate_settles_the_camera_by_the_side_the_player_left_on(int areaPriority, params float[] path)
    {
        var r = Build();
        using var _ = r.Fixture;
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(10, 1, 10);
        gate.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 0.6f), IsTrigger = true });
        // With the centre at z = 20 and the gate at 10, leaving at 15 is on the area side and
        // leaving at 5 is not.
        gate.AddComponent(new TriggerArea { _id = 1, _areaCentre = new Vector3(10, 0, 20) });
        var player = new SceneObject("player") { Tag = "Player" };
        player.AddComponent(new SphereCollider { Radius = 0.3f });
        foreach (float z in path)
        {
            player.Transform.Position = new Vector3(10, 1, z);
            // The gate covers z 9.7 to 10.3 and the player's radius is 0.3, so 5 and 15 are clear
            // of it, and every stop gets its own enter or exit. Flipping on entry alone would fail
            // 5, 10, 5, 10, 15: two entries would end on the follow camera, where the area camera
            // is expected.
            r.Fixture.Step(3);
        }

        Assert.Equal(areaPriority, r.Area.Priority);
        // The two priorities must stay opposite, or neither camera would clearly win.
        Assert.Equal(1 - areaPriority, r.Follow.Priority);
        // The look target is checked only when the area camera ends in charge, since switching
        // back doesn't touch it.
        if (areaPriority == 1) Assert.Same(r.Targets[1], r.Area.LookAt);
    }
}
