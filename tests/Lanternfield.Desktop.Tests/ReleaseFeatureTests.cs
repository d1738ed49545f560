using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Tests;

/// <summary>What a downloaded build relies on: its version, its icon, and the crash report.</summary>
public sealed class ReleaseFeatureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-release-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Version_prints_the_one_version_number_alone()
    {
        var result = DesktopProgram.Run(["--version"], withoutDisplay: true);

        Assert.Equal(0, result.ExitCode);
        // No commit hash or other suffix: archive names and the title screen use the same text.
        Assert.Matches(@"^\d+\.\d+\.\d+$", result.StdOut.Trim());
        Assert.Equal(BuildInfo.Version, result.StdOut.Trim());
    }

    [Fact]
    public void The_icon_is_a_lantern_on_a_transparent_rounded_tile()
    {
        string png = Path.Combine(_dir, "icons", "lanternfield.png");
        var result = DesktopProgram.Run(["--write-icon", png], withoutDisplay: true);

        Assert.True(result.ExitCode == 0, result.StdErr);
        var image = PngImage.Load(png);
        Assert.Equal((256, 256), (image.Width, image.Height));
        // Rounded corners are see-through; the middle of the tile is the lantern's warm glass.
        Assert.Equal(0, image.Pixel(1, 1).A);
        Assert.Equal(0, image.Pixel(254, 254).A);
        var glass = image.Pixel(128, 100);
        Assert.True(glass.A == 255 && glass.R > 200 && glass.G > 150 && glass.B < 160, $"glass {glass}");
        var sky = image.Pixel(128, 20);
        Assert.True(sky.A == 255 && sky.B > sky.R + 20, $"sky {sky}");
    }

    [Fact]
    public void An_icns_icon_holds_three_png_sizes_in_a_well_formed_container()
    {
        string icns = Path.Combine(_dir, "lanternfield.icns");
        var result = DesktopProgram.Run(["--write-icon", icns], withoutDisplay: true);

        Assert.True(result.ExitCode == 0, result.StdErr);
        byte[] bytes = File.ReadAllBytes(icns);
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length, BigEndian(bytes, 4));
        var types = new List<string>();
        for (int at = 8; at < bytes.Length; at += BigEndian(bytes, at + 4))
        {
            types.Add(System.Text.Encoding.ASCII.GetString(bytes, at, 4));
            // Every entry is a PNG, which current macOS reads for these types.
            Assert.Equal(0x89, bytes[at + 8]);
            Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(bytes, at + 9, 3));
        }
        Assert.Equal(["ic07", "ic08", "ic09"], types);
    }

    private static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
}

/// <summary>A frame that throws in the window: the report, the one stderr line, and the store left alone.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowCrashTests : IDisposable
{
    private const int WholeFrames = 150;
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-window-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string[] Play(string dir, int frames) =>
        ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--autoplay", "--seed", "7", "--size", "640x360", "--save-dir", dir];

    [XvfbFact]
    public void A_frame_that_throws_writes_a_crash_report_and_keeps_the_store_of_the_last_whole_frame()
    {
        // The same seed and input, stopped cleanly after the whole frames: the state the crash must leave.
        // Recording keeps the store exactly as the game left it (no window place written at quit).
        string cleanDir = Path.Combine(_dir, "clean"), crashDir = Path.Combine(_dir, "crash");
        var clean = DesktopProgram.Run([.. Play(cleanDir, WholeFrames), "--record", Path.Combine(_dir, "clean.lfr")], virtualScreen: "640x360");
        Assert.True(clean.ExitCode == 0, clean.StdErr);

        string shot = Path.Combine(crashDir, "crash-screen.png");
        var crash = DesktopProgram.Run(
            [.. Play(crashDir, WholeFrames + 50), "--crash-in-frame", (WholeFrames + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot],
            virtualScreen: "640x360");

        Assert.True(crash.ExitCode == 4, $"exit {crash.ExitCode}\n{crash.StdErr}");
        string report = Assert.Single(Directory.GetFiles(crashDir, "crash-*.txt"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.txt$", report);
        string text = File.ReadAllText(report);
        Assert.Contains("Version: " + BuildInfo.Version, text, StringComparison.Ordinal);
        Assert.Contains("OS: ", text, StringComparison.Ordinal);
        Assert.Matches(@"Renderer: \S", text);
        Assert.Contains($"frame {WholeFrames + 1} failed on purpose", text, StringComparison.Ordinal);
        Assert.Contains("DrawWorld", text, StringComparison.Ordinal);

        // The last log lines come along; the session's log file starts with the version and ends with the crash.
        Assert.Matches(@"Last log lines \(\d+\):\s+Renderer: ", text);
        string[] log = File.ReadAllLines(Path.Combine(crashDir, "lanternfield.log"));
        Assert.StartsWith($"Lanternfield {BuildInfo.Version} started ", log[0], StringComparison.Ordinal);
        Assert.Contains(report, log[^1], StringComparison.Ordinal);

        // One line on stderr says where the report is.
        var crashLines = crash.StdErr.Split('\n').Where(l => l.Contains("crashed", StringComparison.Ordinal)).ToArray();
        Assert.Single(crashLines);
        Assert.Contains(report, crashLines[0], StringComparison.Ordinal);

        // The crash screen was drawn in the window.
        var screen = PngImage.Load(shot);
        Assert.Equal((22, 26, 44), (screen.Pixel(4, 4).R, screen.Pixel(4, 4).G, screen.Pixel(4, 4).B));

        using var crashed = SqlitePreferenceStore.Open(Path.Combine(crashDir, "prefs.db"), new MemoryLogSink());
        using var reference = SqlitePreferenceStore.Open(Path.Combine(cleanDir, "prefs.db"), new MemoryLogSink());
        Assert.False(crashed.HasKey("crash-probe"), "a write of the frame that crashed reached the disk");
        Assert.NotEmpty(reference.Snapshot());
        Assert.Equal(reference.Snapshot(), crashed.Snapshot());
        Assert.Equal(StoreFingerprint.Of(reference), StoreFingerprint.Of(crashed));
    }
}
