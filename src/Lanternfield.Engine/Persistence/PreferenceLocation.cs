namespace Lanternfield.Engine.Persistence;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class PreferenceLocation
{
    public const string FileName = "prefs.db";

    /// <summary>The preference file: <c>$XDG_DATA_HOME/lanternfield/prefs.db</c>, else under <c>~/.local/share</c>.</summary>
    public static string Default() => System.IO.Path.Combine(DataDirectory(), FileName);

    /// <summary>The game's data folder, which also holds the local analytics logs.</summary>
    public static string DataDirectory() =>
        DataDirectory(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string DataDirectory(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid and must be ignored, or the file would move with the working directory.
        string root = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, "lanternfield");
    }
}
