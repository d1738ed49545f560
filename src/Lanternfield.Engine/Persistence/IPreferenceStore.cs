namespace Lanternfield.Engine.Persistence;

/// <summary>
/// Typed key-value progress store. A key read as another type than it was written returns the default.
/// Writes become durable at <see cref="Flush"/>, which the world calls at the end of every frame.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Commits the writes made since the last flush, together.</summary>
    void Flush();

    /// <summary>Every key and its value, for diagnostics and determinism checks.</summary>
    IReadOnlyList<PreferenceEntry> Snapshot();
}

public enum PreferenceType
{
    Int = 1,
    Float = 2,
    String = 3,
}

public readonly record struct PreferenceEntry(string Key, PreferenceType Type, string Value);

/// <summary>The current world's store.</summary>
public static class Prefs
{
    private static IPreferenceStore S => World.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteAll() => S.DeleteAll();
}
