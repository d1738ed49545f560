using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// The window opens while the store opens on another thread, so what it needs first comes from notes the
/// folder's last game left beside the save: the edge smoothing of the stored quality, and the kept size.
/// The first frame already shows the farm, and must be drawn whole.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowStartTests : IDisposable
{
    // raylib says so at the info level (--debug) when the window asks for 4× edge smoothing.
    private const string AskedForMsaa = "Trying to enable MSAA";

    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-window-").FullName;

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

    private PngImage FirstFrame(string saveDir, string screen, params string[] extra)
    {
        string png = Path.Combine(_dir, $"first-{Guid.NewGuid():N}.png");
        var result = DesktopProgram.Run(["--frames", "1", "--seed", "5", "--screenshot", png, "--save-dir", saveDir, .. extra], virtualScreen: screen);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        return PngImage.Load(png);
    }

    private static void AssertSame(PngImage expected, PngImage actual)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int differ = 0;
        for (int y = 0; y < expected.Height; y += 2)
            for (int x = 0; x < expected.Width; x += 2)
                if (expected.Pixel(x, y) != actual.Pixel(x, y)) differ++;
        Assert.True(differ == 0, $"{differ} sampled pixels differ");
    }

    [XvfbFact]
    public void The_first_frame_is_drawn_whole_at_the_kept_size_and_in_fullscreen()
    {
        string kept = Directory.CreateDirectory(Path.Combine(_dir, "kept")).FullName;
        var run = DesktopProgram.Run(["--frames", "2", "--size", "1000x700", "--save-dir", kept], virtualScreen: "1280x720");
        Assert.True(run.ExitCode == 0, run.StdErr);

        var asked = FirstFrame(Directory.CreateDirectory(Path.Combine(_dir, "asked")).FullName, "1280x720", "--size", "1000x700");
        AssertSame(asked, FirstFrame(kept, "1280x720"));

        // Fullscreen from a smaller window: the switch lands before the first frame.
        var whole = FirstFrame(Directory.CreateDirectory(Path.Combine(_dir, "whole")).FullName, "1280x720", "--size", "1280x720");
        AssertSame(whole, FirstFrame(Directory.CreateDirectory(Path.Combine(_dir, "full")).FullName, "1280x720", "--fullscreen", "--size", "800x600"));
    }
}
