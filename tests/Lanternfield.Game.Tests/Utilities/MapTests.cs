/*
 * Checks a two-way lookup and a random picker through their public calls. The lookup tests pair an
 * enum with strings, then read both directions after a write or a refused add. The picker test
 * compares the result with its source list, so no particular draw is expected.
 */
using CorvaneUtility;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;

namespace Lanternfield.Game.Tests.Utilities;

public class MapTests
{
    public enum Panel { Start, Hud, Win }

    [Fact]
    public void Both_sides_answer_and_indexed_writes_touch_one_side_only()
    {
        var map = new Map<Panel, string>();
        map.Add(Panel.Start, "A");
        map.Add(Panel.Hud, "B");
        Assert.Equal("B", map.Forward[Panel.Hud]);
        Assert.Equal(Panel.Start, map.Reverse["A"]);

        // The indexer replaces "A" with "C" in the forward direction alone. Reverse still finds
        // Start under "A" and throws for "C", so the two sides disagree from here on.
        map.Forward[Panel.Start] = "C";
        Assert.Equal("C", map.Forward[Panel.Start]);
        Assert.Equal(Panel.Start, map.Reverse["A"]);
        Assert.Throws<KeyNotFoundException>(() => map.Reverse["C"]);
    }

    [Theory]
    [InlineData(Panel.Start, "Z")]   // first value already paired
    [InlineData(Panel.Win, "A")]     // second value already paired
    public void A_refused_add_leaves_both_sides_unchanged(Panel first, string second)
    {
        var map = new Map<Panel, string>();
        map.Add(Panel.Start, "A");
        Assert.Throws<ArgumentException>(() => map.Add(first, second));
        Assert.Equal("A", map.Forward[Panel.Start]);
        Assert.Equal(Panel.Start, map.Reverse["A"]);
        // A half-done add would show here: the (Win, "A") row could leave Win in Forward, and the
        // (Start, "Z") row could leave "Z" in Reverse.
        Assert.Throws<KeyNotFoundException>(() => map.Forward[Panel.Win]);
        Assert.Throws<KeyNotFoundException>(() => map.Reverse["Z"]);
    }

    /// <summary>
    /// Counts are clamped to the list: 10 from five elements gives 5, and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void Random_elements_are_a_selection_without_repetition(int count, int expected)
    {
        using var world = new World(BuildSettings.Of(new DelegateScene("s", _ => { })), new InMemoryPreferenceStore(), new SeededRandom(7));
        var source = new List<int> { 1, 2, 3, 4, 5 };
        var picked = LinqHelpers.GetRandomElements(source, count);
        Assert.Equal(expected, picked.Count);
        // Works as a repetition check because the source values are themselves distinct.
        Assert.Equal(picked.Count, picked.Distinct().Count());
        Assert.All(picked, p => Assert.Contains(p, source));
        Assert.Equal(new List<int> { 1, 2, 3, 4, 5 }, source);
    }
}
