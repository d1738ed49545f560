/*
 * Checks what happens to objects and components between being destroyed and leaving the world.
 * Destroy marks them dead at once, while removal from the object tree and the replacement of a
 * scene wait for the end of the frame. The tests therefore assert once right after the call and
 * again after a step.
 */
namespace Lanternfield.Engine.Tests.Core;

public class DestroyTests
{
    [Fact]
    public void A_destroyed_object_is_dead_at_once_gets_no_callbacks_and_leaves_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        SceneObject? parent = null, child = null;
        var world = TestWorld.Create(_ =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c", parent.Transform);
            child.AddComponent(new Probe { Journal = journal, Label = "c" });
        });
        world.Step(1 / 60f);
        journal.Clear();

        parent!.Destroy();
        Assert.False(parent.IsAlive);
        Assert.False(child!.IsAlive);
        // Accepts either a missing probe or a dead one, as long as no living component is found.
        Assert.False(child.GetComponent<Probe>() is { IsAlive: true });
        Assert.Contains(parent, world.Objects.Roots);   // still attached until the frame ends

        world.Step(1 / 60f);
        // Probe notes OnDisable as well as Update, so an empty journal shows that neither ran
        // after the destruction.
        Assert.Empty(journal);
        Assert.DoesNotContain(parent, world.Objects.Roots);
    }

    [Fact]
    public void Destroying_a_component_hides_it_from_lookups_at_once()
    {
        Probe? probe = null;
        var world = TestWorld.Create(_ => probe = new SceneObject("x").AddComponent(new Probe()));
        Component.Destroy(probe!);
        Assert.Null(probe!.SceneObject.GetComponent<Probe>());
        world.Step(1 / 60f);
        Assert.True(probe.SceneObject.IsAlive);
    }

    [Fact]
    public void A_scene_load_destroys_everything_but_kept_objects()
    {
        SceneObject? kept = null, plain = null;
        var world = TestWorld.Create(_ =>
        {
            kept = new SceneObject("kept") { KeepAcrossLoads = true };
            plain = new SceneObject("plain");
        });
        // Loading scene 0 again runs the build delegate a second time and overwrites kept and
        // plain, so the first objects are held here.
        var firstKept = kept!;
        var firstPlain = plain!;
        int loads = 0;
        // Subscribed after the world's initial load, so just the reload is counted.
        world.Scenes.SceneLoaded += _ => loads++;
        world.Scenes.Load(0);
        Assert.True(firstPlain.IsAlive);   // deferred to the end of the frame
        world.Step(1 / 60f);
        Assert.Equal(1, loads);
        Assert.False(firstPlain.IsAlive);
        Assert.True(firstKept.IsAlive);
        Assert.NotSame(firstPlain, plain);
    }
}
