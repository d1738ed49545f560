/*
 * Checks which folder holds the preferences for each platform and which file in it is the default.
 * The environment value, home folder, application data folder and existence test are passed in as
 * arguments, so the path rules are checked without touching the disk.
 */
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Engine.Tests.Persistence;

public class PreferenceLocationTests
{
    /// <summary>
    /// Only an absolute value is used, with the folder name appended; null, empty and relative
    /// values all give the folder under home.
    /// </summary>
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/lanternfield")]
    [InlineData(null, "/home/pat/.local/share/lanternfield")]
    [InlineData("", "/home/pat/.local/share/lanternfield")]
    [InlineData("relative/dir", "/home/pat/.local/share/lanternfield")]
    public void DataDirectoryFollowsXdgDataHomeElseTheHomeFallback(string? xdg, string expected)
    {
        // The expected strings use forward slashes, so on Windows the test returns without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, PreferenceLocation.DataDirectory(xdg, "/home/pat"));
    }

    // Paths are built with this machine's separator, so compare against Path.Combine of the same parts.
    [Theory]
    [InlineData(PreferenceLocation.Platform.Windows, false, false, new[] { "/appdata", "Lanternfield" })]
    [InlineData(PreferenceLocation.Platform.Windows, false, true, new[] { "/home/pat/.local/share/lanternfield" })]
    [InlineData(PreferenceLocation.Platform.Windows, true, true, new[] { "/appdata", "Lanternfield" })]
    [InlineData(PreferenceLocation.Platform.MacOS, false, false, new[] { "/home/pat", "Library", "Application Support", "Lanternfield" })]
    [InlineData(PreferenceLocation.Platform.MacOS, false, true, new[] { "/home/pat/.local/share/lanternfield" })]
    [InlineData(PreferenceLocation.Platform.MacOS, true, true, new[] { "/home/pat", "Library", "Application Support", "Lanternfield" })]
    [InlineData(PreferenceLocation.Platform.Linux, true, false, new[] { "/home/pat/.local/share/lanternfield" })]
    public void WindowsAndMacUseTheirOwnFolderUnlessProgressAlreadyLivesInTheOldOne(
        PreferenceLocation.Platform platform, bool nativeExists, bool oldExists, string[] expectedParts)
    {
        // On Windows and macOS the old folder is chosen only when it exists and the native one
        // does not; if both or neither exist, the native one wins. The Linux row has nativeExists
        // true and still gets the old folder.
        if (OperatingSystem.IsWindows()) return;
        string old = "/home/pat/.local/share/lanternfield";
        string expected = Path.Combine(expectedParts);
        // The callback stands in for the disk: it answers oldExists for the old path and
        // nativeExists for any other.
        string actual = PreferenceLocation.DataDirectory(platform, null, "/home/pat", "/appdata",
            path => path == old ? oldExists : nativeExists);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void DefaultIsThePrefsFileInTheDataDirectory() =>
        Assert.Equal(Path.Combine(PreferenceLocation.DataDirectory(), "prefs.db"), PreferenceLocation.Default());
}
