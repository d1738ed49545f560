namespace Lanternfield.Engine.Persistence;

/// <summary>Where the game keeps its files on this machine.</summary>
public static class PreferenceLocation
{
    public const string FileName = "prefs.db";

    public enum Platform { Linux, Windows, MacOS }

    /// <summary>The preference file in <see cref="DataDirectory()"/>.</summary>
    public static string Default() => System.IO.Path.Combine(DataDirectory(), FileName);

    /// <summary>
    /// The game's data folder, which also holds the logs and screenshots: <c>$XDG_DATA_HOME/lanternfield</c>
    /// (else <c>~/.local/share/lanternfield</c>) on Linux, <c>%APPDATA%\Lanternfield</c> on Windows and
    /// <c>~/Library/Application Support/Lanternfield</c> on macOS.
    /// </summary>
    public static string DataDirectory() =>
        DataDirectory(
            OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux,
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Directory.Exists);

    internal static string DataDirectory(string? xdgDataHome, string home) =>
        DataDirectory(Platform.Linux, xdgDataHome, home, appData: "", _ => false);

    internal static string DataDirectory(Platform platform, string? xdgDataHome, string home, string appData,
        Func<string, bool> folderExists)
    {
        string linux = LinuxDataDirectory(xdgDataHome, home);
        if (platform == Platform.Linux) return linux;

        string native = platform == Platform.Windows
            ? System.IO.Path.Combine(string.IsNullOrEmpty(appData) ? System.IO.Path.Combine(home, "AppData", "Roaming") : appData, "Lanternfield")
            : System.IO.Path.Combine(home, "Library", "Application Support", "Lanternfield");
        // The first builds kept the Linux folder everywhere: a player who already has progress there keeps it.
        return !folderExists(native) && folderExists(linux) ? linux : native;
    }

    private static string LinuxDataDirectory(string? xdgDataHome, string home)
    {
        // A relative XDG_DATA_HOME is invalid and must be ignored, or the file would move with the working directory.
        string root = !string.IsNullOrEmpty(xdgDataHome) && System.IO.Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(root, "lanternfield");
    }
}
