using Lanternfield.Engine.UI;

namespace Lanternfield.Engine.Tests.UI;

public class UiLayersTests
{
    // S: a shape, T: a text; each at (x, 0), 10 wide and 10 high unless given.
    public static TheoryData<string, string, int[]> Lists() => new()
    {
        // A panel, its icon and its texts: one layer, shapes first, the picture unchanged.
        { "panel with labels", "S0-100 S5 T20 S40 T60", [5] },
        { "texts only", "T0 T20 T40", [3] },
        { "shapes only", "S0 S0 S0", [3] },
        // A shape drawn over an earlier text must stay over it: a new layer starts there.
        { "shape covers a text", "S0-100 T10 S12 T40", [2, 4] },
        { "a later panel over two labels", "T0 T20 S0-40 T50", [2, 4] },
        // Touching edges share no pixel.
        { "shape right next to a text", "T0 S10 T30", [3] },
        { "empty", "", [] },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_shape_never_moves_under_a_text_it_covers(string what, string list, int[] expected)
    {
        var (isText, bounds) = Parse(list);
        var ends = new int[Math.Max(1, isText.Length)];

        int layers = UiLayers.Split(isText, bounds, ends);

        Assert.Equal(expected, ends[..layers]);
        // Drawn layer by layer, shapes before texts, each pair that overlaps keeps its order.
        var drawn = new List<int>();
        int start = 0;
        foreach (int end in ends[..layers])
        {
            for (int i = start; i < end; i++) if (!isText[i]) drawn.Add(i);
            for (int i = start; i < end; i++) if (isText[i]) drawn.Add(i);
            start = end;
        }
        Assert.Equal(isText.Length, drawn.Count);
        for (int a = 0; a < drawn.Count; a++)
            for (int b = a + 1; b < drawn.Count; b++)
                if (bounds[drawn[a]].Overlaps(bounds[drawn[b]], slack: 0f))
                    Assert.True(drawn[a] < drawn[b], $"{what}: {drawn[b]} is drawn after {drawn[a]} it came before");
    }

    [Fact]
    public void Mismatched_lists_are_refused()
    {
        Assert.Throws<ArgumentException>(() => UiLayers.Split([true, false], [default], new int[2]));
        Assert.Throws<ArgumentException>(() => UiLayers.Split([true, false], [default, default], new int[1]));
    }

    private static (bool[] IsText, UiRect[] Bounds) Parse(string list)
    {
        var items = list.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var isText = new bool[items.Length];
        var bounds = new UiRect[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            isText[i] = items[i][0] == 'T';
            var span = items[i][1..].Split('-');
            float x = float.Parse(span[0], System.Globalization.CultureInfo.InvariantCulture);
            float width = span.Length > 1 ? float.Parse(span[1], System.Globalization.CultureInfo.InvariantCulture) - x : 10f;
            bounds[i] = new UiRect(x, 0, width, 10);
        }
        return (isText, bounds);
    }
}
