using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// The window asks for edge smoothing before the store is open, from the quality the folder's last game
/// played at: a choice of High smooths edges from the next start on, and starting over does not.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EdgeSmoothingTests : IDisposable
{
    // raylib says so at the info level (--debug) when the window asks for 4× edge smoothing.
    private const string AskedForMsaa = "Trying to enable MSAA";

    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-msaa-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private bool StartAskedForMsaa(params string[] extra)
    {
        var result = DesktopProgram.Run(["--frames", "2", "--debug", "--save-dir", _dir, .. extra], virtualScreen: "640x360");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        return result.StdOut.Contains(AskedForMsaa, StringComparison.Ordinal);
    }

    private void ChooseInStore(int quality)
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, "prefs.db"), new MemoryLogSink());
        store.SetInt("Quality", quality);
        store.Flush();
    }

    private string Note => File.ReadAllText(Path.Combine(_dir, "graphics-quality.txt")).Trim();

    [XvfbFact]
    public void The_stored_choice_smooths_edges_from_the_start_after_a_game_played_with_it()
    {
        Assert.False(StartAskedForMsaa());
        Assert.Equal("Auto", Note);

        ChooseInStore(3);   // High, as the settings menu saves it
        Assert.False(StartAskedForMsaa());
        Assert.Equal("High", Note);
        Assert.True(StartAskedForMsaa());

        // The flag is for one run: it decides that run, and the note keeps the stored choice.
        Assert.False(StartAskedForMsaa("--quality", "low"));
        Assert.Equal("High", Note);

        // Starting over starts from Auto, which asks for none on this software driver.
        Assert.False(StartAskedForMsaa("--reset-progress"));
        Assert.Equal("Auto", Note);
        Assert.True(StartAskedForMsaa("--quality", "high"));
        Assert.Equal("Auto", Note);
    }
}
