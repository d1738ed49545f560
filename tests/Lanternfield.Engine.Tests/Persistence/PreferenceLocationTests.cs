using Lanternfield.Engine.Persistence;

namespace Lanternfield.Engine.Tests.Persistence;

public class PreferenceLocationTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg/lanternfield")]
    [InlineData(null, "/home/pat/.local/share/lanternfield")]
    [InlineData("", "/home/pat/.local/share/lanternfield")]
    [InlineData("relative/dir", "/home/pat/.local/share/lanternfield")]
    public void DataDirectoryFollowsXdgDataHomeElseTheHomeFallback(string? xdg, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, PreferenceLocation.DataDirectory(xdg, "/home/pat"));
    }

    [Fact]
    public void DefaultIsThePrefsFileInTheDataDirectory() =>
        Assert.Equal(Path.Combine(PreferenceLocation.DataDirectory(), "prefs.db"), PreferenceLocation.Default());
}
