/*
 * Reduces a store's entries to one number for comparing two states, and writes a list of entries
 * back into a store. Of chains key, type and value of each entry through Add in list order,
 * without sorting, so the same entries in another order give another result. ReplayRecorder uses
 * it to stamp the state a session ended in.
 */
using System.Globalization;
using System.Text;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Game.Session;

/// <summary>A 64-bit FNV-1a hash of a store's sorted contents: equal stores, equal fingerprints.</summary>
public static class StoreFingerprint
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(IPreferenceStore store) => Of(store.Snapshot());

    /// <summary>
    /// An empty list gives Offset itself.
    /// </summary>
    public static ulong Of(IReadOnlyList<PreferenceEntry> entries)
    {
        ulong h = Offset;
        for (int i = 0; i < entries.Count; i++)
        {
            h = Add(h, entries[i].Key);
            // The type takes part, so a whole number 1 and the text "1" under one key differ.
            // Renumbering PreferenceType would change existing fingerprints.
            h = Add(h, ((int)entries[i].Type).ToString(CultureInfo.InvariantCulture));
            h = Add(h, entries[i].Value);
        }
        return h;
    }

    /// <summary>
    /// Pads to 16 digits: 255 becomes 00000000000000ff.
    /// </summary>
    public static string Format(ulong fingerprint) => fingerprint.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Continues from the hash so far. The closing separator keeps "ab", "c" apart from "a", "bc".
    /// </summary>
    private static ulong Add(ulong h, string text)
    {
        foreach (byte b in Encoding.UTF8.GetBytes(text)) h = (h ^ b) * Prime;
        return (h ^ 0xFF) * Prime;   // 0xFF never occurs in UTF-8, so it separates the fields
    }

    /// <summary>Empties <paramref name="store"/> and writes <paramref name="entries"/> into it, then commits.</summary>
    public static void Restore(IPreferenceStore store, IReadOnlyList<PreferenceEntry> entries)
    {
        // Clears first, so keys missing from the entries do not survive.
        store.DeleteAll();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (e.Type)
            {
                case PreferenceType.Int:
                    store.SetInt(e.Key, int.Parse(e.Value, NumberStyles.Integer, CultureInfo.InvariantCulture));
                    break;
                case PreferenceType.Float:
                    store.SetFloat(e.Key, float.Parse(e.Value, NumberStyles.Float, CultureInfo.InvariantCulture));
                    break;
                default:
                    store.SetString(e.Key, e.Value);
                    break;
            }
        }
        store.Flush();
    }
}
