/*
 * Checks the storage behind SceneSlot and WorldSlot, static fields whose values belong to the
 * current world. One test measures that repeated writes of value types allocate nothing. The other
 * follows the initial values, null writes and a scene switch, which resets scene slots and leaves
 * world slots alone.
 */
using System.Numerics;

namespace Lanternfield.Engine.Tests.Core;

public sealed class SlotTests
{
    private static readonly SceneSlot<int> s_counter = new(7);
    private static readonly SceneSlot<Vector3> s_point = new();
    private static readonly SceneSlot<int?> s_maybe = new(5);
    private static readonly WorldSlot<float> s_world = new(1.5f);
    private static readonly SceneSlot<string?> s_name = new("initial");

    // Written every frame (id counters, goal values): after the first write a value type is written over its
    // own box, in a debug build as in a release one.
    [Fact]
    public void Value_types_are_written_over_in_place_after_the_first_write()
    {
        using var world = TestWorld.Create();
        // The first write to each slot may allocate its box, so all four are written before the
        // measurement starts.
        s_counter.Value = 1;
        s_point.Value = Vector3.One;
        s_maybe.Value = 1;
        s_world.Value = 1f;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Reads and writes in one go: 1 from the first write plus 100 increments gives the 101
            // checked below.
            s_counter.Value++;
            s_point.Value = new Vector3(i, 0, 0);
            s_maybe.Value = i;
            s_world.Value = i;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(101, s_counter.Value);
        Assert.Equal(new Vector3(99, 0, 0), s_point.Value);
        Assert.Equal(99, s_maybe.Value);
        Assert.Equal(99f, s_world.Value);
    }

    [Fact]
    public void Null_reads_back_as_the_initial_value_and_a_scene_switch_clears_the_scene_slots()
    {
        using var world = TestWorld.Create();
        // Starts at the initial 7 whatever another test wrote to this static slot, because the
        // world is new.
        Assert.Equal(7, s_counter.Value);
        Assert.Equal(5, s_maybe.Value);
        Assert.Equal("initial", s_name.Value);

        s_maybe.Value = 3;
        s_name.Value = "set";
        Assert.Equal(3, s_maybe.Value);
        Assert.Equal("set", s_name.Value);

        // Writing null works as a reset: the slot reads back its initial value, not null.
        s_maybe.Value = null;
        s_name.Value = null;
        Assert.Equal(5, s_maybe.Value);
        Assert.Equal("initial", s_name.Value);

        s_counter.Value = 42;
        s_maybe.Value = 9;
        s_world.Value = 4f;
        // After the load the scene slots fall back to 7 and 5, while the world slot keeps 4.
        world.Scenes.LoadImmediately(0);
        Assert.Equal(7, s_counter.Value);
        Assert.Equal(5, s_maybe.Value);
        Assert.Equal(4f, s_world.Value);
    }
}
