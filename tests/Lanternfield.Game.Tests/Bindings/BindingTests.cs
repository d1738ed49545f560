/*
 * Tests the components that turn key, trigger, collision and pointer callbacks into lists of
 * actions, together with a layer lookup. A test builds a small world, adds recorders to the lists,
 * then feeds input or moves objects and steps frames. Comparing the recorded names checks both
 * which lists ran and in what order. Recorders go in before the frame that raises the event, or
 * the first call would be missed.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Tests.Bindings;

public class BindingTests
{
    /// <summary>
    /// Far enough along x to keep the visitor clear of the area at the origin.
    /// </summary>
    private static readonly Vector3 Far = new(20f, 0f, 0f);

    [Fact]
    public void KeyListsFollowDownHeldAndUp()
    {
        using var t = new FrameTestWorld(_ => { });
        var calls = new List<string>();
        var keys = new SceneObject("Keys").AddComponent(new KeyHandler { key = Key.F6 });
        keys.onKeyDown!.Add(() => calls.Add("down"));
        keys.onKey!.Add(() => calls.Add("held"));
        keys.onKeyUp!.Add(() => calls.Add("up"));
        t.Step();

        t.World.Input.SetKey(Key.F6, true);
        var frames = new List<string>();
        // Recording frame by frame shows that the press frame runs both down and held, while later
        // frames run held alone.
        for (int i = 0; i < 3; i++)
        {
            t.Step();
            frames.Add(string.Join(" ", calls));
            calls.Clear();
        }
        // The list was cleared after the last held frame, so the release frame must add "up" and
        // no further "held".
        t.World.Input.SetKey(Key.F6, false);
        t.Step();
        frames.Add(string.Join(" ", calls));

        Assert.Equal(["down held", "held", "held", "up"], frames);
    }

    /// <summary>
    /// A null tag accepts any visitor, and an entry that refuses, by tag or by its disable flag,
    /// ends the pass. In the second row A wants "Player" and refuses "Untagged", so B does not run
    /// although its tag is null. In the fourth row A accepts "Tree", B refuses it, and C is not
    /// reached.
    /// </summary>
    public static TheoryData<string, string?[], bool[], string[]> TriggerCases => new()
    {
        // visitor tag, entry tags, entry disabled flags, lists that ran on enter
        { "Player", ["Player", null], [false, false], ["A", "B"] },
        { "Untagged", ["Player", null], [false, false], [] },
        { "Player", [null, null], [true, false], [] },
        { "Tree", [null, "Player", ""], [false, false, false], ["A"] },
    };

    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void TriggerEntriesRunInOrderUntilOneRefuses(string visitorTag, string?[] tags, bool[] disabled, string[] expected)
    {
        CollisionHandler relay = null!;
        SphereCollider visitor = null!;
        using var t = new FrameTestWorld(_ =>
        {
            var area = new SceneObject("Area");
            area.AddComponent<BoxCollider>().IsTrigger = true;
            relay = area.AddComponent<CollisionHandler>();
            var v = new SceneObject("Visitor") { Tag = visitorTag };
            v.Transform.Position = Far;
            // Kinematic, so gravity leaves the visitor alone and the test moves it by setting its
            // position.
            v.AddComponent<RigidBody>().IsKinematic = true;
            visitor = v.AddComponent<SphereCollider>();
        });
        var enters = new List<string>();
        var exits = new List<string>();
        int stays = 0;
        for (int i = 0; i < tags.Length; i++)
        {
            // Index 0 becomes "A", 1 "B" and so on; the variable is local to the loop body, so
            // each recorder keeps its own name.
            string name = ((char)('A' + i)).ToString();
            var entry = new triggerHandler { otherTransformTag = tags[i], disable = disabled[i] };
            entry.onTriggerEnter!.Add(() => enters.Add(name));
            entry.onTriggerStay!.Add(() => stays++);
            entry.onTriggerExit!.Add(() => exits.Add(name));
            relay.triggers.Add(entry);
        }
        // Lets the visitor settle outside first, so the move to the origin is a real entry.
        t.Step(3);

        visitor.Transform.Position = Vector3.Zero;
        t.Step(5);
        Assert.Equal(expected, enters);
        // The number of stays depends on the frames stepped, so the check is just whether there
        // were any.
        Assert.Equal(expected.Length > 0, stays > 0);
        visitor.Transform.Position = Far;
        t.Step(5);
        // Leaving follows the same order and the same stop at the first refusal as entering.
        Assert.Equal(expected, exits);
    }

    [Fact]
    public void CollisionEntriesFilterByTagAndAMissingListIsPassedOver()
    {
        CollisionHandler relay = null!;
        SceneObject faller = null!;
        using var t = new FrameTestWorld(_ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.LocalScale = new Vector3(10, 1, 10);
            ground.AddComponent<BoxCollider>();
            relay = ground.AddComponent<CollisionHandler>();
            faller = new SceneObject("Crate") { Tag = "Player" };
            faller.Transform.Position = new Vector3(0, 3, 0);
            faller.AddComponent<SphereCollider>();
            faller.AddComponent<RigidBody>();
        });
        var calls = new List<string>();
        // The missing stay list must be skipped without an exception and without keeping entry b
        // from its own stay.
        var a = new collisionHandler { otherTransformTag = "Player", onCollisionStay = null };
        a.onCollisionEnter!.Add(() => calls.Add("A enter"));
        var b = new collisionHandler();
        b.onCollisionEnter!.Add(() => calls.Add("B enter"));
        b.onCollisionStay!.Add(() => calls.Add("B stay"));
        relay.collisions.Add(a);
        relay.collisions.Add(b);

        // Gives the crate time to fall and come to rest; stay calls then repeat, so the order is
        // checked on the first two records.
        t.Step(120);
        Assert.Equal(["A enter", "B enter"], calls.Take(2));
        Assert.Contains("B stay", calls);

        // The same contact on a relay for the other physics kind runs nothing.
        calls.Clear();
        // The crate is still resting on the ground, so contact goes on and the changed type alone
        // silences the entries.
        relay.type = CollisionHandler.PhysicType.Physic_2D;
        t.Step(30);
        Assert.Empty(calls);
    }

    [Fact]
    public void TwoDimensionalCallbacksActOnlyForTheTwoDimensionalKind()
    {
        CollisionHandler relay = null!;
        Collider other = null!;
        using var t = new FrameTestWorld(_ =>
        {
            relay = new SceneObject("Relay").AddComponent<CollisionHandler>();
            other = new SceneObject("Other").AddComponent<SphereCollider>();
        });
        int entered = 0;
        var entry = new triggerHandler();
        entry.onTriggerEnter!.Add(() => entered++);
        relay.triggers.Add(entry);

        // Called directly rather than through physics; the relay, collider and entry stay the
        // same, so the type decides between 0 and 1.
        relay.OnTriggerEnter2D(other);
        Assert.Equal(0, entered);
        relay.type = CollisionHandler.PhysicType.Physic_2D;
        relay.OnTriggerEnter2D(other);
        Assert.Equal(1, entered);
    }

    [Fact]
    public void ClickListsFollowThePointerOnTheCollider()
    {
        ClickHandler click = null!;
        using var t = new FrameTestWorld(_ =>
        {
            new SceneObject("Cam") { Tag = "MainCamera" }.AddComponent<Camera>();
            var box = new SceneObject("Button3D");
            box.Transform.Position = new Vector3(0, 0, 10);
            box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            click = box.AddComponent<ClickHandler>();
        });
        var calls = new List<string>();
        click.onMouseDown!.Add(() => calls.Add("down"));
        click.onMouseUp!.Add(() => calls.Add("up"));
        click.onMouseUpAsButton!.Add(() => calls.Add("button"));
        click.onMouseEnter!.Add(() => calls.Add("enter"));
        click.onMouseExit!.Add(() => calls.Add("exit"));
        click.onMouseDrag!.Add(() => calls.Add("drag"));
        // The pointer rests over the box during the test, so a null list here must be passed over.
        click.onMouseOver = null;
        var centre = new Vector2(t.World.ScreenWidth / 2f, t.World.ScreenHeight / 2f);

        // Press and release fall within one frame, yet all four callbacks are expected, in this
        // order.
        t.World.Input.TapScreen(centre);
        t.Step();
        Assert.Equal(["enter", "down", "up", "button"], calls);

        calls.Clear();
        // The pointer is already over the box after the tap, so no second "enter" comes; the first
        // frame gives "down" and the second "drag".
        t.World.Input.SetPointer(centre, true);
        t.Step(2);
        // Released away from the box, so "exit" and "up" follow but "button" does not.
        t.World.Input.SetPointer(new Vector2(5, 5), false);
        t.Step();
        Assert.Equal(["down", "drag", "exit", "up"], calls);
    }

    [Fact]
    public void LayerLookupFindsDefaultAndGround()
    {
        // The layers are defined while the world is built, before the component that looks them up
        // is added.
        using var t = new FrameTestWorld(_ => GameLayers.Define());
        var layers = new SceneObject("Layers").AddComponent<LayersMaskHandler>();
        Assert.Equal(0, layers.defaultLayer);
        // The default layer is an index while the ground value is a bit mask: an index of 3, for
        // example, would give 1 << 3 = 8.
        Assert.Equal(1 << Layers.NameToLayer("Ground"), layers.groundMask.Value);
    }
}
