using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop;

/// <summary>Where progress and screenshots live: the --save-dir folder, or the user's data folder.</summary>
internal static class DataDirectory
{
    public const string PreferencesFile = PreferenceLocation.FileName;

    public static string Resolve(string? saveDir)
    {
        string dir = !string.IsNullOrWhiteSpace(saveDir)
            ? Path.GetFullPath(saveDir)
            : PreferenceLocation.DataDirectory();
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static string Screenshots(string dataDir) => Path.Combine(dataDir, "screenshots");
}
