/*
 * Builds the backpack scene for the tests in this namespace and records what the backpack reports.
 * The constructor creates the scene, sets the bag level, subscribes to both events, starts the
 * round if asked and runs two frames. Tests then add crops through Collect, move the body in and
 * out of the discard area, set Stick to imitate the joystick, and let time pass with Seconds.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Frame;

namespace Lanternfield.Game.Tests.Backpack;

/// <summary>
/// The farm's backpack as the level wires it, with a stand-in character body that the test moves by
/// hand, and the round started.
/// </summary>
internal sealed class BackpackFixture : IDisposable
{
    /// <summary>
    /// More than 20 units from the discard area, whose trigger has a radius of 1.2.
    /// </summary>
    public static readonly Vector3 Away = new(0f, 0f, -4f);
    public static readonly Vector3 DiscardAreaPosition = new(20.5f, 0f, -5f);

    public readonly FrameTestWorld T;
    public FarmBackpack Farm = null!;
    public SceneObject Player = null!;
    public Vector3 Stick;
    public readonly List<(int Full, int Level)> Reports = new();
    public readonly List<(int Amount, int Kind)> Texts = new();

    public BackpackFixture(int bagLvl = 1, bool start = true)
    {
        // Filled in by the scene callback, which has to run inside the FrameTestWorld constructor
        // because events is used right after it.
        GameEvents events = null!;
        T = new FrameTestWorld(_ =>
        {
            // The delegate reads the field on every call, so a test can change Stick at any time
            // and the bar sees it on its next query.
            BarActivationController.JoystickDirection = () => Stick;
            var managers = new SceneObject("managers");
            managers.AddComponent<Updater>();
            events = managers.AddComponent<GameEvents>();
            var starter = managers.AddComponent(new RoundStarter { gameEvents = events });

            Player = new SceneObject("Player") { Tag = "Player" };
            Player.Transform.Position = Away;
            Player.AddComponent<RigidBody>().IsKinematic = true;

            // As the farm places it: an upright capsule trigger tagged "Garbage".
            var discard = new SceneObject("DiscardArea") { Tag = "Garbage" };
            discard.Transform.Position = DiscardAreaPosition;
            discard.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = 1.2f, Height = 4f });

            Farm = FarmBackpackWiring.Attach(managers, Player, discard, starter, null);
        });
        // The level has to be set before the round starts, since the start sizes the bags from it.
        // The handlers are attached here as well, so that reports made by the start are captured.
        BackPack.BagLvl = bagLvl;
        BackPack.OnIncreaseNumOfBag += (full, level) => Reports.Add((full, level));
        BackPack.OnCollectibleText += (amount, kind) => Texts.Add((amount, kind));
        if (start) events.StartRound();
        T.Step(2);
    }

    public BackPackController BackPack => Farm.BackPack;

    /// <summary>
    /// Throws when nothing has been reported yet.
    /// </summary>
    public (int Full, int Level) LastReport => Reports[^1];

    /// <summary>A crop reaching the character, as the player hub hands it over.</summary>
    public void Collect(int kind, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            // Room is checked again for every crop, and a crop without room is dropped silently:
            // Collect(0, 45) with two bags adds 40.
            if (!BackPack.IsThereCapacityInBag()) continue;
            BackPack.AddCollectibleToBag(kind);
            BackPack.CheckNumOfBag();
        }
    }

    /// <summary>
    /// 0.9 off the centre, inside the 1.2 radius.
    /// </summary>
    public void EnterDiscardArea() => MoveTo(DiscardAreaPosition + new Vector3(0.9f, 0f, 0f));

    public void LeaveDiscardArea() => MoveTo(Away);

    private void MoveTo(Vector3 position)
    {
        Player.Transform.Position = position;
        // Setting the position does not raise trigger events by itself; the frames let physics
        // notice the entry or exit before the test goes on.
        T.Step(3);
    }

    public void Seconds(float seconds) => T.World.StepSeconds(seconds, FrameTestWorld.Dt);

    public void Dispose()
    {
        T.Dispose();
    }
}
