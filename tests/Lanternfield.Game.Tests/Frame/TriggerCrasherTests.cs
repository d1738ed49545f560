/*
 * Checks that TriggerCrasher passes on enter and exit contacts for colliders whose tag is in its
 * list. Contact builds a trigger area and a visitor sphere, subscribes to both events and records
 * them as text. Each test moves the visitor in or out by hand, lets the world step so that physics
 * notices, and compares the recorded list.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Physics;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class TriggerCrasherTests
{
    /// <summary>
    /// Lies outside the trigger area, so the visitor starts without contact and can leave again.
    /// </summary>
    private static readonly Vector3 Far = new(20f, 0f, 0f);

    private sealed class Contact : IDisposable
    {
        public readonly FrameTestWorld T;
        public TriggerCrasher Relay = null!;
        public SphereCollider Visitor = null!;
        public readonly List<string> Raised = new();

        public Contact(string[]? tags, string visitorTag)
        {
            T = new FrameTestWorld(_ =>
            {
                var area = new SceneObject("area");
                area.AddComponent<BoxCollider>().IsTrigger = true;
                Relay = area.AddComponent<TriggerCrasher>();
                // Null is a permitted value and is covered by a case below.
                Relay.Tags = tags;

                var visitor = new SceneObject("visitor") { Tag = visitorTag };
                visitor.Transform.Position = Far;
                // Kinematic body: the visitor is moved by hand, as the character's volumes are.
                visitor.AddComponent<RigidBody>().IsKinematic = true;
                Visitor = visitor.AddComponent<SphereCollider>();
            });
            Relay.OnEnterCollider += c => Raised.Add("enter " + c.Tag);
            Relay.OnExitCollider += c => Raised.Add("exit " + c.Tag);
            // Lets the scene settle while the visitor is still far away, before a test moves it.
            T.Step(3);
        }

        /// <summary>
        /// Setting the position raises nothing by itself; the steps afterwards give physics time to
        /// report the contact.
        /// </summary>
        public void MoveTo(Vector3 position)
        {
            Visitor.Transform.Position = position;
            T.Step(5);
        }

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Each row holds the tag list, the visitor's tag and the expected events. A tag listed twice
    /// raises each event twice, while an empty or null list raises none.
    /// </summary>
    public static TheoryData<string[]?, string, string[]> Cases => new()
    {
        { ["Player", "Truck"], "Player", ["enter Player", "exit Player"] },
        { ["Player", "Truck"], "Truck", ["enter Truck", "exit Truck"] },
        { ["Player", "Truck"], "Tree", [] },
        { ["Player", "Player"], "Player", ["enter Player", "enter Player", "exit Player", "exit Player"] },
        { [], "Player", [] },
        { null, "Player", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RelaysListedTagsOnEnterAndLeave(string[]? tags, string visitorTag, string[] expected)
    {
        using var c = new Contact(tags, visitorTag);

        c.MoveTo(Vector3.Zero);
        // A small move inside the area keeps the contact, so it must not raise a second enter.
        c.MoveTo(new Vector3(0.1f, 0f, 0f));
        c.MoveTo(Far);

        Assert.Equal(expected, c.Raised);
    }

    [Fact]
    public void TagsSetFromCodeApplyToLaterContacts()
    {
        using var c = new Contact(null, "Player");
        // A full visit without tags comes first, showing that this contact is ignored and not kept
        // for later.
        c.MoveTo(Vector3.Zero);
        c.MoveTo(Far);
        Assert.Empty(c.Raised);

        c.Relay.Tags = ["Player"];
        c.MoveTo(Vector3.Zero);

        // The visitor is still inside, so no exit is expected.
        Assert.Equal(["enter Player"], c.Raised);
    }
}
