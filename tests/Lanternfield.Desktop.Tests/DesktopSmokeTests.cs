/*
 * Starts the built desktop program as a child process and judges it by exit code, error text and
 * the pixels of the screenshot it saves. The picture tests go through RunAndCapture, which runs
 * the program in a virtual screen, checks that the run and the picture size are right and returns
 * the loaded image; Fraction then measures how much of a rectangle passes a colour test. The
 * remaining tests call DesktopProgram.Run directly, two of them for screenshot paths and three
 * with the display variables removed. xUnit makes a new instance per test case, so each case has
 * its own temporary folder for saves and pictures, and the shared collection keeps these tests
 * from running beside others in it.
 */
namespace Lanternfield.Desktop.Tests;

/// <summary>The real program in a virtual X server: it starts, draws the farm, saves its screenshot and quits.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-smoke-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The seed is fixed at 7 and the picture is taken from a 120-frame run, so the probes meet a
    /// repeatable scene. The screen and the window get the same size, which makes image pixels
    /// equal window pixels. The file name depends on the size alone: a second call with the same
    /// size in one test writes to the same path and starts on the saves the first one left.
    /// </summary>
    private PngImage RunAndCapture(int width, int height, params string[] extra)
    {
        string png = Path.Combine(_dir, $"frame-{width}x{height}.png");
        var result = DesktopProgram.Run(
            ["--frames", "120", "--screenshot", png, "--save-dir", _dir, "--size", $"{width}x{height}", "--seed", "7", .. extra],
            virtualScreen: $"{width}x{height}");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        Assert.True(File.Exists(png), "no screenshot was written\n" + result.StdErr);
        var image = PngImage.Load(png);
        Assert.Equal(width, image.Width);
        Assert.Equal(height, image.Height);
        return image;
    }

    [XvfbFact]
    public void Landscape_window_shows_the_farmer_on_the_grass_beside_the_wheat_field()
    {
        var image = RunAndCapture(1280, 720);

        // Open grass below right of the farmer, clear of the title screen's texts and the path.
        Assert.InRange(Fraction(image, 690, 420, 840, 500, IsGrass), 0.95, 1.0);
        // The farmer stands in the middle of the screen.
        Assert.InRange(Fraction(image, 620, 300, 660, 365, p => !IsGrass(p)), 0.4, 1.0);
        // The wheat field's soil is up and to the left, beside the game's name.
        Assert.InRange(Fraction(image, 150, 120, 270, 200, IsSoil), 0.6, 1.0);
    }

    [XvfbFact]
    public void A_scripted_start_tap_swaps_the_title_screen_for_the_hud()
    {
        var before = RunAndCapture(1280, 720);
        var after = RunAndCapture(1280, 720, "--autoplay");

        // The coin icon sits top left on the HUD only.
        Assert.InRange(Fraction(before, 35, 35, 80, 80, IsGold), 0.0, 0.05);
        // The bounds of the two runs lie far apart, at most 0.05 against at least 0.4, so small
        // drawing differences cannot make one state pass for the other.
        Assert.InRange(Fraction(after, 35, 35, 80, 80, IsGold), 0.4, 1.0);
        // The end of the game's name, white at the top, goes away (the HUD's goal label sits left of it).
        Assert.InRange(Fraction(before, 720, 65, 860, 125, IsWhite), 0.1, 1.0);
        Assert.InRange(Fraction(after, 720, 65, 860, 125, IsWhite), 0.0, 0.02);
    }

    [XvfbFact]
    public void Portrait_window_keeps_the_farmer_centred()
    {
        var image = RunAndCapture(720, 1280);

        // A portrait screen widens the view, so the upgrade circles come into sight at the bottom.
        Assert.InRange(Fraction(image, 450, 680, 650, 860, IsGrass), 0.95, 1.0);
        // The middle of a 720x1280 window is (360, 640), which lies inside this rectangle, just as
        // (640, 360) lies inside the farmer's rectangle in the landscape test.
        Assert.InRange(Fraction(image, 335, 575, 385, 645, p => !IsGrass(p)), 0.4, 1.0);
        Assert.InRange(Fraction(image, 440, 1030, 560, 1170, p => !IsGrass(p)), 0.8, 1.0);
    }

    [XvfbFact]
    public void Frame_count_ends_the_run_and_the_screenshot_folder_is_created()
    {
        // Neither nested nor deeper exists yet, so the program has to create two folder levels
        // before it can save.
        string png = Path.Combine(_dir, "nested", "deeper", "shot.png");
        var result = DesktopProgram.Run(["--frames", "3", "--screenshot", png, "--save-dir", _dir], virtualScreen: "640x360");
        Assert.Equal(0, result.ExitCode);
        Assert.True(File.Exists(png), result.StdErr);
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "x");
        // A regular file stands where the path needs a folder, so the write fails whatever rights
        // the user has.
        string png = Path.Combine(_dir, "file", "shot.png");
        var result = DesktopProgram.Run(["--frames", "3", "--screenshot", png, "--save-dir", _dir], virtualScreen: "640x360");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Screenshot could not be written", result.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_2()
    {
        var result = DesktopProgram.Run(["--frames", "1", "--save-dir", _dir], withoutDisplay: true);

        Assert.Equal(2, result.ExitCode);
        var lines = result.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0], StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var result = DesktopProgram.Run(["--help"], withoutDisplay: true);

        Assert.Equal(0, result.ExitCode);
        foreach (var option in new[] { "--frames", "--screenshot", "--save-dir", "--size", "--fullscreen", "--seed", "--reset-progress", "--debug" })
            Assert.Contains(option, result.StdOut, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("1280")]
    [InlineData("x720")]
    [InlineData("0x720")]
    [InlineData("-5x10")]
    [InlineData("1280x720x3")]
    public void A_malformed_size_is_refused_before_any_window_opens(string size)
    {
        var result = DesktopProgram.Run(["--size", size], withoutDisplay: true);

        Assert.NotEqual(0, result.ExitCode);
        // Exit code 2 is what a missing display gives. There is no display here either, so a
        // different failure code shows that the size was refused first.
        Assert.NotEqual(2, result.ExitCode);
        Assert.Contains("--size", result.StdErr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Green must be bright and lead by a margin: (100, 180, 60) passes, as 180 is above 150, 130
    /// and 120, while white fails because green does not exceed red.
    /// </summary>
    private static bool IsGrass((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 30 && p.G > p.B + 60;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 140 && p.B < 90;

    private static bool IsWhite((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 230 && p.B > 230;

    /// <summary>
    /// Brown means red over green over blue: (130, 90, 60) passes, since 130 &gt; 115, 90 &gt; 60
    /// and 130 &gt; 100.
    /// </summary>
    private static bool IsSoil((byte R, byte G, byte B, byte A) p) => p.R > p.G + 25 && p.G > p.B && p.R > 100;

    private static double Fraction(PngImage image, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        image.Fraction(x0, y0, x1, y1, test, step: 2);
}
