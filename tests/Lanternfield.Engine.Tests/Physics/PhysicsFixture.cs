/*
 * Builds small physics worlds for the tests and writes down the events their colliders receive.
 * NewWorld gives a world with its one scene loaded, Add puts a collider on an object of its own,
 * and Record hangs an EventRecorder on that object. Tick then runs the steps, during which the
 * recorder's lists fill.
 */
using System.Numerics;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Physics;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Engine.Tests.Physics;

/// <summary>Records the trigger and collision events its object receives, as "enter Other" lines.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<string> Events = new();

    /// <summary>When set, every event is also written here as "Self: enter Other".</summary>
    public List<string>? Shared;

    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);
    protected internal override void OnCollisionEnter(Collision c) => Add("hit", c.Collider);
    protected internal override void OnCollisionStay(Collision c) => Add("touch", c.Collider);
    protected internal override void OnCollisionExit(Collision c) => Add("leave", c.Collider);

    /// <summary>
    /// The space after the kind makes it match as a whole word, so "hit" counts "hit Ground" but
    /// not a longer kind that starts the same way.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + " ", StringComparison.Ordinal));

    private void Add(string kind, Collider other)
    {
        var line = $"{kind} {other.Name}";
        Events.Add(line);
        Shared?.Add($"{Name}: {line}");
    }
}

internal static class PhysicsFixture
{
    public const float Dt = 0.02f;

    public static World NewWorld()
    {
        // The seed is fixed, so two worlds built by the same calls draw the same random numbers.
        var world = new World(BuildSettings.Of(new DelegateScene("s", _ => { })),
            new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink());
        world.RethrowExceptions = true;
        world.Scenes.LoadImmediately(0);
        return world;
    }

    /// <summary>One frame of exactly one physics step.</summary>
    public static void Tick(this World world, int frames = 1) => world.StepFrames(frames, Dt);

    public static T Add<T>(string name, Vector3 position, bool trigger = false, Transform? parent = null) where T : Collider, new()
    {
        var o = new SceneObject(name, parent);
        // Set after the parent is given and in world space, so the collider lands on this spot
        // wherever the parent stands.
        o.Transform.Position = position;
        var c = o.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    public static EventRecorder Record(this Component c) => c.SceneObject.AddComponent<EventRecorder>();
}
