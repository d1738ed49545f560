using System.Diagnostics;
using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Levels;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// The program is killed (SIGKILL) while it plays headless, and its store is reopened. The child prints a
/// status line after every frame, once that frame's writes are committed, with the fingerprint of its store.
/// A reference run of the same seed and input gives the store's state after every frame. After a kill the
/// reopened store must be exactly the state after some frame, and no earlier than the last frame whose
/// status line arrived before the kill: every committed frame survives, and no frame is half-written.
/// </summary>
public sealed class StoreCrashTests : IDisposable
{
    private const int DefaultRuns = 10;
    private const int Parallelism = 4;
    private const int Frames = 120 * 60;
    private const int HangGuardMs = 180_000;

    private readonly string _root = Directory.CreateTempSubdirectory("lanternfield-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private static string[] Args(string dir) =>
        ["--headless", "--seconds", "120", "--seed", "11", "--autoplay", "--status-every", "1", "--save-dir", dir];

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    private sealed record Run(int KillAfter, bool Killed, int LastFrame, Dictionary<int, string> Printed, string StdErr);

    [Fact]
    public void A_kill_at_any_moment_keeps_every_committed_frame_and_a_sound_store()
    {
        int runs = EnvInt("LANTERNFIELD_CRASH_RUNS", DefaultRuns);
        var random = new Random(EnvInt("LANTERNFIELD_CRASH_SEED", 1));

        var reference = Launch(Path.Combine(_root, "reference"), killAfter: int.MaxValue);
        Assert.False(reference.Killed);
        Assert.True(reference.LastFrame == Frames, $"reference run stopped at frame {reference.LastFrame}\n{reference.StdErr}");
        var states = new string[Frames + 1];
        states[0] = StoreFingerprint.Format(StoreFingerprint.Of(Array.Empty<PreferenceEntry>()));
        for (int f = 1; f <= Frames; f++) states[f] = reference.Printed[f];
        Assert.Equal(states[Frames], Reopen(Path.Combine(_root, "reference")));

        // Half the kills land around the start, where the game writes most; the rest anywhere in the run.
        var kills = new int[runs];
        for (int i = 0; i < runs; i++) kills[i] = i % 2 == 0 ? random.Next(1, 240) : random.Next(1, Frames - 200);
        var results = new Run[runs];
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = Parallelism },
            i => results[i] = Launch(Path.Combine(_root, "run" + i), kills[i]));

        int killed = 0;
        for (int i = 0; i < runs; i++)
        {
            var run = results[i];
            string dir = Path.Combine(_root, "run" + i);
            string what = $"run {i} (kill after status {run.KillAfter}, last frame seen {run.LastFrame})";
            if (run.Killed) killed++;

            // The same seed and input played the same game in every process.
            foreach (var (frame, fingerprint) in run.Printed)
                Assert.True(states[frame] == fingerprint, $"{what}: frame {frame} differs from the reference run");

            string reopened = Reopen(dir);
            int found = Array.IndexOf(states, reopened, run.LastFrame);
            Assert.True(found >= 0, $"{what}: the reopened store {reopened} is not the state of frame {run.LastFrame} or any later frame");
        }
        Assert.True(killed >= runs * 3 / 4, $"only {killed} of {runs} runs were killed while playing");
    }

    [Fact]
    public void A_kill_while_a_corrupt_store_is_moved_aside_keeps_its_files_and_the_next_start_is_clean()
    {
        string dir = Path.Combine(_root, "aside");
        Directory.CreateDirectory(dir);
        string db = Path.Combine(dir, PreferenceLocation.FileName);
        BadStore.Make("not sqlite", db);
        byte[] badDb = File.ReadAllBytes(db);
        byte[] badLog = [1, 2, 3, 4, 5, 6, 7, 8];
        File.WriteAllBytes(db + "-wal", badLog);

        // Held between moving the file and its log, and killed there.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.DllPath);
        foreach (var a in Args(dir)) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["LANTERNFIELD_TEST_MOVE_ASIDE_PAUSE_MS"] = "30000";
        using (var p = Process.Start(psi)!)
        {
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            for (int polls = 0; polls < HangGuardMs / 2 && File.Exists(db) && !p.HasExited; polls++) Thread.Sleep(2);
            p.Kill();
            p.WaitForExit();
        }
        Assert.False(File.Exists(db));
        Assert.True(File.Exists(db + "-wal"), "the kill did not land between the moves");

        var start = DesktopProgram.Run(["--headless", "--seconds", "2", "--seed", "11", "--save-dir", dir], withoutDisplay: true);
        Assert.True(start.ExitCode == 0, start.StdErr);
        var line = Assert.Single(start.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("without its database", line, StringComparison.Ordinal);

        // Nothing was lost: the bad file and its log each sit aside, and the store is whole and fresh.
        var aside = Directory.GetFiles(dir, "prefs.db.corrupt-*");
        Assert.Contains(aside, f => !f.EndsWith("-wal", StringComparison.Ordinal) && File.ReadAllBytes(f).SequenceEqual(badDb));
        Assert.Contains(aside, f => f.EndsWith("-wal", StringComparison.Ordinal) && File.ReadAllBytes(f).SequenceEqual(badLog));
        var log = new MemoryLogSink();
        using (var store = SqlitePreferenceStore.Open(db, log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(1, store.GetInt("SoundState"));
        }
        Assert.Empty(log.Lines);
        var again = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", dir], withoutDisplay: true);
        Assert.True(again.ExitCode == 0, again.StdErr);
        Assert.Equal("", again.StdErr);
    }

    /// <summary>Opens the store as the game would: it must open cleanly, hold only well-typed, in-range values.</summary>
    private static string Reopen(string dir)
    {
        var log = new MemoryLogSink();
        IReadOnlyList<PreferenceEntry> snapshot;
        using (var store = SqlitePreferenceStore.Open(Path.Combine(dir, PreferenceLocation.FileName), log))
        {
            Assert.True(store.IsPersistent);
            snapshot = store.Snapshot();
        }
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines.Select(l => l.Text)));
        Assert.DoesNotContain(Directory.GetFiles(dir), f => f.Contains(".corrupt-", StringComparison.Ordinal));
        foreach (var e in snapshot)
        {
            var expected = SaveCheck.ExpectedType(e.Key);
            Assert.True(expected is null || expected == e.Type, $"\"{e.Key}\" holds {e.Type}");
        }
        var copy = new InMemoryPreferenceStore();
        StoreFingerprint.Restore(copy, snapshot);
        Assert.Empty(SaveCheck.Mend(copy, GameScenes.Build().Count));
        return StoreFingerprint.Format(StoreFingerprint.Of(snapshot));
    }

    /// <summary>Runs the program and kills it once <paramref name="killAfter"/> status lines have arrived.</summary>
    private static Run Launch(string dir, int killAfter)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(DesktopProgram.DllPath);
        foreach (var a in Args(dir)) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");

        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var printed = new Dictionary<int, string>();
        int lastFrame = 0, seen = 0;
        bool killed = false;
        // A hang guard, like the other program tests': a child that never ends is ended.
        using var hang = new CancellationTokenSource(HangGuardMs);
        using var onHang = hang.Token.Register(() => { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } });
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (TryParseStatus(line, out int frame, out string fingerprint, out bool saved))
            {
                printed[frame] = fingerprint;
                // Only a frame the game says is on disk must survive the kill.
                if (saved) lastFrame = Math.Max(lastFrame, frame);
                if (++seen == killAfter && !killed)
                {
                    try
                    {
                        p.Kill();
                        killed = true;
                    }
                    catch (InvalidOperationException) { }   // it had already finished
                }
            }
        }
        p.WaitForExit();
        if (hang.IsCancellationRequested) throw new TimeoutException("The headless program did not finish.");
        if (!killed) Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr.Result}");
        return new Run(killAfter, killed, lastFrame, printed, stderr.Result);
    }

    /// <summary>"status frame F coin C deliveries D store X saved yes|no": a line cut by the kill does not parse.</summary>
    private static bool TryParseStatus(string line, out int frame, out string fingerprint, out bool saved)
    {
        frame = 0;
        fingerprint = "";
        var parts = line.Split(' ');
        saved = parts.Length == 11 && parts[10] == "yes";
        if (parts.Length != 11 || parts[0] != "status" || parts[1] != "frame" || parts[7] != "store" || parts[8].Length != 16
            || parts[9] != "saved" || parts[10] is not ("yes" or "no")) return false;
        fingerprint = parts[8];
        return int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out frame);
    }
}
