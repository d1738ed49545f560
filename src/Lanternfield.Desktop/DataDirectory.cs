using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop;

/// <summary>Where progress and screenshots live: the --save-dir folder, or the user's data folder.</summary>
internal static class DataDirectory
{
    public const string PreferencesFile = PreferenceLocation.FileName;

    /// <summary>The folder's full path; nothing is created.</summary>
    public static string Locate(string? saveDir) =>
        saveDir is not null ? Path.GetFullPath(saveDir) : PreferenceLocation.DataDirectory();

    /// <summary>Makes the folder; false with a one-line reason when it cannot be made.</summary>
    public static bool TryCreate(string dir, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"Lanternfield cannot use the save folder {dir}: {e.Message.ReplaceLineEndings(" ")}";
            return false;
        }
    }

    public static string StoreFile(string dataDir) => Path.Combine(dataDir, PreferencesFile);

    public static string Screenshots(string dataDir) => Path.Combine(dataDir, "screenshots");
}
