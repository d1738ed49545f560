/*
 * Keeps preferences in a dictionary where each key has one slot tagged with the type last written.
 * Setters replace the whole slot and are visible to getters at once; Flush only counts its calls.
 */
using System.Globalization;

namespace Lanternfield.Engine.Persistence;

/// <summary>A store that lives as long as the process; for tests and throwaway runs.</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Type tells which of I, F and S is meaningful; the setters leave the others at zero or null.
    /// </summary>
    private readonly Dictionary<string, (PreferenceType Type, int I, float F, string? S)> _values = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    /// <summary>
    /// No conversion between types: after SetFloat with 2, GetInt with default 7 returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Int ? v.I : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.Float ? v.F : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Type == PreferenceType.String ? v.S! : defaultValue;

    public void SetInt(string key, int value) => _values[key] = (PreferenceType.Int, value, 0, null);

    public void SetFloat(string key, float value) => _values[key] = (PreferenceType.Float, 0, value, null);

    /// <summary>
    /// Null is replaced before storing, which the S! reads in GetString and Snapshot rely on.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = (PreferenceType.String, 0, 0, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void Flush() => FlushCount++;

    public IReadOnlyList<PreferenceEntry> Snapshot()
    {
        var list = new List<PreferenceEntry>(_values.Count);
        foreach (var (k, v) in _values)
        {
            // Invariant formatting keeps the text independent of the machine's locale.
            string text = v.Type switch
            {
                PreferenceType.Int => v.I.ToString(CultureInfo.InvariantCulture),
                PreferenceType.Float => v.F.ToString("R", CultureInfo.InvariantCulture),
                _ => v.S!,
            };
            list.Add(new PreferenceEntry(k, v.Type, text));
        }
        // Dictionary order is unspecified, so sorting by ordinal key makes stores with equal
        // contents list alike.
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public void Dispose() { }
}
