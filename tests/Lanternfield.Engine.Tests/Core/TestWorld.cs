/*
 * Supplies the world and the recording behaviours used by the core tests. Create loads its only
 * scene before returning, so the build delegate has run by then and any locals it assigns are
 * ready to use. Preferences live in memory and the random seed is fixed, so runs repeat.
 */
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Engine.Tests.Core;

/// <summary>A world with one scene built by the given delegate, loaded and ready to step.</summary>
internal static class TestWorld
{
    public static World Create(Action<World>? build = null, MemoryLogSink? log = null)
    {
        var world = new World(BuildSettings.Of(new DelegateScene("test", build ?? (_ => { }))),
            new InMemoryPreferenceStore(), new SeededRandom(1), log ?? new MemoryLogSink())
        {
            // Lets an exception thrown in a callback reach the test and fail it.
            RethrowExceptions = true,
        };
        world.Scenes.LoadImmediately(0);
        return world;
    }
}

/// <summary>Records every lifecycle callback into a shared journal as "name:Callback".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Each probe has its own list unless a test passes a shared one to compare the order between
    /// probes.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
}

/// <summary>
/// A lower number is created earlier, so this runs Awake before plain probes built ahead of it.
/// </summary>
[CreationOrder(-10)]
internal sealed class EarlyProbe : Probe { }
