using System.Reflection;
using Lanternfield.Engine;

namespace Lanternfield.Game.Levels;

/// <summary>
/// Every level file the game ships (the JSON files under Levels/Data, embedded in the assembly), read and
/// checked once, on first use, in file-name order: the first file is level 1. <see cref="Count"/> reads no
/// file. The running scene's level is <see cref="Current"/>. Safe to first touch from any thread.
/// </summary>
public static class LevelCatalog
{
    private const string Prefix = "levels/";

    private static readonly Lazy<string[]> s_names = new(Names);
    private static readonly Lazy<IReadOnlyList<LevelData>> s_levels = new(Load);
    private static readonly SceneSlot<LevelData?> s_current = new();

    public static IReadOnlyList<LevelData> All => s_levels.Value;

    /// <summary>How many levels the game ships, from the embedded files' names alone.</summary>
    public static int Count => s_names.Value.Length;

    /// <summary>The level the current scene was built from; the first level when no level scene runs.</summary>
    public static LevelData Current
    {
        get => s_current.Value ?? All[0];
        internal set => s_current.Value = value;
    }

    /// <summary>
    /// The level for a saved level number ("Level" key): its own level when it is one, otherwise the first
    /// (a finished last level wraps the key to 0, and a hand-edited store may hold anything).
    /// </summary>
    public static LevelData ForSavedLevel(int saved) => saved >= 1 && saved <= Count ? All[saved - 1] : All[0];

    private static string[] Names()
    {
        var names = typeof(LevelCatalog).Assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
        if (names.Length == 0) throw new InvalidOperationException("The game carries no level files.");
        return names;
    }

    private static IReadOnlyList<LevelData> Load()
    {
        var assembly = typeof(LevelCatalog).Assembly;
        var names = s_names.Value;
        var levels = new LevelData[names.Length];
        for (int i = 0; i < names.Length; i++) levels[i] = LevelReader.Parse(names[i][Prefix.Length..], Read(assembly, names[i]), i + 1);
        return levels;
    }

    private static byte[] Read(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name)!;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
