using System.Collections.Concurrent;
using System.Globalization;

namespace Lanternfield.Game.Frame;

/// <summary>
/// Analytics stage texts ("TruckFulled_12"), built once per prefix for the first stages on a pool thread:
/// every delivery reports a stage never reported before, and a new text each time was what a delivery
/// allocated. Stages past the table, or asked for before the fill reached them, are built as before.
/// </summary>
public static class StageText
{
    public const int Prefilled = 4096;

    private static readonly ConcurrentDictionary<string, string?[]> s_tables = new(StringComparer.Ordinal);

    public static bool Covers(int stage) => (uint)stage < Prefilled;

    public static string Of(string prefix, int stage)
    {
        if (!Covers(stage)) return Build(prefix, stage);
        if (!s_tables.TryGetValue(prefix, out var table))
        {
            table = new string?[Prefilled];
            if (s_tables.TryAdd(prefix, table))
                ThreadPool.UnsafeQueueUserWorkItem(static t =>
                {
                    for (int i = 0; i < t.Table.Length; i++) t.Table[i] ??= Build(t.Prefix, i);
                }, (Prefix: prefix, Table: table), preferLocal: false);
            else table = s_tables[prefix];
        }
        return table[stage] ??= Build(prefix, stage);
    }

    private static string Build(string prefix, int stage) => prefix + stage.ToString(CultureInfo.InvariantCulture);
}
