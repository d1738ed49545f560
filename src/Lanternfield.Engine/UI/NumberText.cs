using System.Collections.Concurrent;
using System.Globalization;

namespace Lanternfield.Engine.UI;

/// <summary>
/// Counter texts built once and shared: a HUD counter changes on every pick-up, and a new string each time
/// is the only thing those frames would allocate. Worlds on other threads share the tables.
/// </summary>
public static class NumberText
{
    // Coin balances stay well inside this; the array is filled only where values are shown.
    private const int Small = 1 << 17;
    private const int MaxPairs = 1 << 14;

    private static readonly string?[] s_small = new string?[Small];
    private static readonly ConcurrentDictionary<long, string> s_pairs = new();

    private static int s_prefilling;

    /// <summary>
    /// Builds the texts of every small value once, on a pool thread, so a counter reaching a value never shown
    /// before takes a ready text instead of making one on the frame thread. Later calls do nothing. Until the
    /// fill has passed a value, showing it builds the text as before (both make the same string).
    /// </summary>
    public static void PrefillInBackground()
    {
        if (Interlocked.Exchange(ref s_prefilling, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            for (int i = 0; i < Small; i++) s_small[i] ??= i.ToString(CultureInfo.InvariantCulture);
            // The backpack's "n/m": bags filled out of the bag level.
            for (int of = 0; of <= 16; of++)
                for (int count = 0; count <= 32; count++) Fraction(count, of);
        }, null);
    }

    /// <summary>The value in invariant digits.</summary>
    public static string Of(long value)
    {
        if ((ulong)value >= Small) return value.ToString(CultureInfo.InvariantCulture);
        return s_small[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"<paramref name="count"/>/<paramref name="of"/>", as a backpack shows its load.</summary>
    public static string Fraction(int count, int of)
    {
        long key = ((long)count << 32) | (uint)of;
        if (s_pairs.TryGetValue(key, out var text)) return text;
        text = Of(count) + "/" + Of(of);
        if (s_pairs.Count < MaxPairs) s_pairs.TryAdd(key, text);
        return text;
    }
}
