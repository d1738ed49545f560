/*
 * Starts the game on a save folder that is already held and checks the refusal. One test has a
 * child game hold the folder, then kills it and starts another to show the folder is free again.
 * The other holds the store from the test process itself and looks at the window's notice. Both
 * work in the temporary folder made for the test instance.
 */
using System.Diagnostics;
using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop.Tests;

/// <summary>One game per save folder: a second start is refused in one line with exit code 3.</summary>
[Collection(WindowCollection.Name)]
public sealed class SaveLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-lock-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Db => Path.Combine(_dir, PreferenceLocation.FileName);

    /// <summary>
    /// Dropping empty entries keeps a trailing newline from counting as a second line in the
    /// Assert.Single checks.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A long headless game on the folder, returned once its first frame is saved.</summary>
    private Process StartFirstGame()
    {
        // Uses the dotnet host named by the environment, or the one on the PATH when the variable
        // is unset or empty.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProgram.DllPath, "--headless", "--seconds", "86400", "--status-every", "600", "--save-dir", _dir })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;
        // Drained in the background, because a full pipe would block the game.
        _ = p.StandardError.ReadToEndAsync();
        // Blocks until the game prints its first line; null means it closed its output without
        // one. The rest is drained only afterwards, since one reader cannot serve two reads at
        // once.
        string? line = p.StandardOutput.ReadLine();
        Assert.True(line is not null && line.StartsWith("status ", StringComparison.Ordinal), "the first game printed: " + line);
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    [Fact]
    public void A_second_game_on_the_folder_names_the_first_and_exits_3_and_a_killed_game_leaves_no_lock()
    {
        using var first = StartFirstGame();
        try
        {
            var second = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", _dir], withoutDisplay: true);

            Assert.Equal(3, second.ExitCode);
            var line = Assert.Single(Lines(second.StdErr));
            Assert.Contains(_dir, line, StringComparison.Ordinal);
            Assert.Contains("process " + first.Id.ToString(CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
            Assert.DoesNotContain("headless:", second.StdOut, StringComparison.Ordinal);
        }
        finally
        {
            // In the finally block, so a failed assertion leaves no game running. Waiting matters
            // because Kill can return before the process is gone, and the third start needs the
            // folder free.
            first.Kill();
            first.WaitForExit();
        }

        var third = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", _dir], withoutDisplay: true);
        Assert.True(third.ExitCode == 0, third.StdErr);
        Assert.Equal("", third.StdErr);
    }

    [XvfbFact]
    public void The_window_shows_why_it_cannot_start_before_it_exits_3()
    {
        // The test process is the holder here, so the refusal must name its own process id.
        using var held = SqlitePreferenceStore.OpenExclusive(Db, new MemoryLogSink(), out _);
        Assert.NotNull(held);
        string png = Path.Combine(_dir, "notice.png");

        var r = DesktopProgram.Run(["--frames", "20", "--screenshot", png, "--save-dir", _dir, "--size", "640x360"], virtualScreen: "640x360");

        Assert.Equal(3, r.ExitCode);
        var line = Assert.Single(Lines(r.StdErr));
        Assert.Contains("process " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
        // The message is on screen: light text on the dark background, across the middle.
        var image = PngImage.Load(png);
        // The area is 600 by 120, or 72,000 pixels. The range asks for at least 300 light ones, so
        // a blank dark screen fails, and at most 40,000, so a mostly light one fails too.
        int light = 0;
        for (int y = 120; y < 240; y++)
            for (int x = 20; x < 620; x++)
                if (image.Pixel(x, y) is var p && p.R > 200 && p.G > 200 && p.B > 200) light++;
        Assert.InRange(light, 300, 40_000);
        // The holder's store was not touched.
        Assert.Equal(0, held!.CommitCount);
    }
}
