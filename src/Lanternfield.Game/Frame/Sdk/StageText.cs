using System.Collections.Concurrent;
using System.Globalization;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Analytics stage texts ("TruckFulled_12") of a prefix whose stage keeps climbing, built once for the first
/// stages on a pool thread: every delivery reports a stage never reported before, and a new text each time was
/// what a delivery allocated. Only prepared prefixes have a table; a stage past it, or asked for before the
/// fill reached it, is built as before.
/// </summary>
public static class StageText
{
    public const int Prefilled = 4096;

    private static readonly ConcurrentDictionary<string, string?[]> s_tables = new(StringComparer.Ordinal);

    /// <summary>Starts building the texts of <paramref name="prefix"/>; later calls for it do nothing.</summary>
    public static void Prepare(string prefix)
    {
        var table = new string?[Prefilled];
        if (!s_tables.TryAdd(prefix, table)) return;
        ThreadPool.UnsafeQueueUserWorkItem(static t =>
        {
            for (int i = 0; i < t.Table.Length; i++) t.Table[i] ??= Build(t.Prefix, i);
        }, (Prefix: prefix, Table: table), preferLocal: false);
    }

    /// <summary>The text of a prepared prefix's stage; false when the prefix was not prepared or the stage is past its table.</summary>
    public static bool TryGet(string prefix, int stage, out string text)
    {
        if ((uint)stage < Prefilled && s_tables.TryGetValue(prefix, out var table))
        {
            text = table[stage] ??= Build(prefix, stage);
            return true;
        }
        text = "";
        return false;
    }

    public static string Build(string prefix, int stage) => prefix + stage.ToString(CultureInfo.InvariantCulture);
}
