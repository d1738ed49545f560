using System.Diagnostics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// A real small disk that is full or read-only: the game plays on with the saved progress, says it cannot
/// save, never claims a frame is saved when it is not, and fails the run when the last save fails.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UnsavableDiskTests : IDisposable
{
    private readonly SmallDisk _disk = new(kilobytes: 1024);
    private readonly string _png = Path.Combine(Directory.CreateTempSubdirectory("lanternfield-shot-").FullName, "shot.png");

    private string Saves => Path.Combine(_disk.Root, "saves");

    public void Dispose()
    {
        _disk.Dispose();
        try { Directory.Delete(Path.GetDirectoryName(_png)!, recursive: true); } catch (IOException) { }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Progress a returning player has: coins, sound on, every tutorial stage done.</summary>
    private void SaveProgress()
    {
        using var store = SqlitePreferenceStore.Open(Path.Combine(Saves, PreferenceLocation.FileName), new MemoryLogSink());
        store.SetInt("coin", 500);
        store.SetInt("SoundState", 1);
        for (int i = 0; i < 5; i++) store.SetInt("Tutorial" + i, 1);
    }

    private static string Summary(DesktopProgram.Result r) =>
        Assert.Single(Lines(r.StdOut), l => l.StartsWith("headless: ", StringComparison.Ordinal));

    [SmallDiskFact]
    public void On_a_full_disk_the_saved_progress_plays_no_frame_claims_saved_and_the_run_fails()
    {
        SaveProgress();
        _disk.Fill();

        var r = DesktopProgram.Run(["--headless", "--seconds", "3", "--seed", "3", "--status-every", "60", "--save-dir", Saves], withoutDisplay: true);

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        string summary = Summary(r);
        Assert.Contains("coins 500", summary, StringComparison.Ordinal);
        Assert.EndsWith("saved no", summary, StringComparison.Ordinal);
        // A frame is "saved yes" only while it has nothing unwritten; once a write fails, never again.
        var status = Lines(r.StdOut).Where(l => l.StartsWith("status ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, status.Count);
        Assert.EndsWith(" saved no", status[^1], StringComparison.Ordinal);
        int firstUnsaved = status.FindIndex(l => l.EndsWith(" saved no", StringComparison.Ordinal));
        Assert.All(status.Skip(firstUnsaved), l => Assert.EndsWith(" saved no", l, StringComparison.Ordinal));
        var errors = Lines(r.StdErr);
        Assert.Contains(errors, l => l.Contains("progress cannot be saved (the disk", StringComparison.Ordinal));
        Assert.Single(errors, l => l.StartsWith("error: Progress could not be saved:", StringComparison.Ordinal));

        // With room again, the progress from before is all there.
        _disk.Unfill();
        var again = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", Saves], withoutDisplay: true);
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Contains("coins 500", Summary(again), StringComparison.Ordinal);
        Assert.EndsWith("saved yes", Summary(again), StringComparison.Ordinal);
    }

    [SmallDiskFact]
    public void A_read_only_folder_plays_the_saved_progress_and_saving_resumes_when_it_becomes_writable()
    {
        SaveProgress();
        _disk.ReadOnly(true);

        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProgram.DllPath, "--headless", "--seconds", "40", "--seed", "3", "--autoplay", "--status-every", "30", "--save-dir", Saves })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        bool sawUnsaved = false, sawSavedAfter = false;
        int coinsWhileReadOnly = -1;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("status ", StringComparison.Ordinal)) continue;
            if (!sawUnsaved && line.EndsWith(" saved no", StringComparison.Ordinal))
            {
                sawUnsaved = true;
                coinsWhileReadOnly = int.Parse(line.Split(' ')[4], System.Globalization.CultureInfo.InvariantCulture);
                _disk.ReadOnly(false);
            }
            else if (sawUnsaved && line.EndsWith(" saved yes", StringComparison.Ordinal)) sawSavedAfter = true;
        }
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr.Result}");
        Assert.True(sawUnsaved, "no frame was reported unsaved on the read-only folder");
        Assert.True(sawSavedAfter, "saving never worked again\n" + stderr.Result);
        // The saved coins were there from the first frame, not a fresh start's 0.
        Assert.True(coinsWhileReadOnly >= 500, $"coins {coinsWhileReadOnly} while read-only");
        var errors = Lines(stderr.Result);
        Assert.Contains(errors, l => l.Contains("progress cannot be saved (the save folder is read-only)", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Contains("saving works again", StringComparison.Ordinal));
    }

    [SmallDiskWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_says_on_screen_that_progress_cannot_be_saved_and_the_last_save_fails_the_run(bool playing)
    {
        SaveProgress();
        _disk.ReadOnly(true);

        // Starting over writes at once, and none of it can reach the disk; the autopilot takes the title away.
        string[] args = ["--frames", "30", "--screenshot", _png, "--save-dir", Saves, "--size", "640x360", "--seed", "3", "--reset-progress"];
        var r = DesktopProgram.Run(playing ? [.. args, "--autoplay"] : args, virtualScreen: "640x360");

        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("error: Progress could not be saved", r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Saved progress deleted", r.StdOut, StringComparison.Ordinal);
        Assert.Contains("the file keeps it until saving works again", r.StdErr, StringComparison.Ordinal);
        var image = PngImage.Load(_png);
        // In play, the red plate runs along the bottom edge, clear of the HUD's top row; on the title it sits
        // under the name, clear of the line at the bottom that says how to start.
        double bottom = image.Fraction(100, 320, 540, 356, IsPlateRed), underName = image.Fraction(120, 96, 520, 120, IsPlateRed);
        Assert.InRange(playing ? bottom : underName, 0.3, 1.0);
        Assert.InRange(playing ? underName : bottom, 0.0, 0.01);
        Assert.InRange(image.Fraction(0, 0, 640, 60, IsPlateRed), 0.0, 0.01);
    }

    private static bool IsPlateRed((byte R, byte G, byte B, byte A) p) => p.R > 90 && p.R > p.G * 2 && p.R > p.B * 2;
}
