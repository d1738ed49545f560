using System.Buffers.Binary;
using System.Text;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// A window start keeps the list of methods it compiled in the user's cache folder, for the next start to
/// compile ahead on a spare core. The runtime trusts that file when it plays it (a damaged one ended the
/// process in some of our tries), so a damaged file or one from another build must never be played, and
/// must not be left to spoil every later start either.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StartupProfileTests : IDisposable
{
    private static readonly byte[] Magic = "LFJIT1\n"u8.ToArray();

    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfield-profile-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Cache => Path.Combine(_dir, "cache", "lanternfield");

    private string Kept => Path.Combine(Cache, "window.jitprofile");

    private Dictionary<string, string> Environment => new() { ["XDG_CACHE_HOME"] = Path.Combine(_dir, "cache") };

    private void StartWindow(int frames)
    {
        var result = DesktopProgram.Run(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--save-dir", Path.Combine(_dir, "save")],
            virtualScreen: "640x360", environment: Environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
    }

    /// <summary>The cache holds the kept profile and nothing else: no private copy is left behind.</summary>
    private byte[] OnlyTheKeptProfile()
    {
        Assert.Equal([Kept], Directory.GetFiles(Cache));
        byte[] kept = File.ReadAllBytes(Kept);
        Assert.True(kept.AsSpan().StartsWith(Magic), "the kept profile lacks its header");
        return kept;
    }

    [XvfbFact]
    public void Only_a_window_start_keeps_a_profile_whether_it_ends_early_or_plays_on()
    {
        var headless = DesktopProgram.Run(["--headless", "--seconds", "1", "--save-dir", Path.Combine(_dir, "save")], withoutDisplay: true, environment: Environment);
        Assert.True(headless.ExitCode == 0, $"exit {headless.ExitCode}\n{headless.StdErr}");
        Assert.Empty(Directory.Exists(Cache) ? Directory.GetFiles(Cache) : []);

        // Two frames end before the recording's own end; seventy pass it, and the recording is kept aside then.
        StartWindow(2);
        OnlyTheKeptProfile();
        StartWindow(70);
        OnlyTheKeptProfile();
    }

    [XvfbFact]
    public void A_start_clears_away_the_copies_of_games_killed_long_ago_but_not_of_games_still_starting()
    {
        Directory.CreateDirectory(Cache);
        string killed = Path.Combine(Cache, "window.999999.jitprofile"), starting = Path.Combine(Cache, "window.999998.jitprofile");
        File.WriteAllText(killed, "left by a killed game");
        File.SetLastWriteTimeUtc(killed, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(starting, "another game's copy");

        StartWindow(2);
        Assert.False(File.Exists(killed));
        Assert.True(File.Exists(starting));
        Assert.True(File.Exists(Kept));
    }

    public static TheoryData<string> Damages => ["bytes changed", "cut short", "not a profile", "other build", "empty"];

    [XvfbTheory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_profile_is_not_played_and_a_good_one_replaces_it(string damage)
    {
        StartWindow(2);
        byte[] good = OnlyTheKeptProfile();
        byte[] bad = damage switch
        {
            "bytes changed" => Changed(good),
            "cut short" => good[..(good.Length * 2 / 3)],
            "not a profile" => "not a profile at all\n"u8.ToArray(),
            "other build" => OtherBuild(good),
            _ => [],
        };
        File.WriteAllBytes(Kept, bad);

        StartWindow(2);
        Assert.NotEqual(bad, OnlyTheKeptProfile());
    }

    /// <summary>The build's description in a profile's header.</summary>
    private static string BuildOf(byte[] profile)
    {
        Assert.True(profile.AsSpan().StartsWith(Magic), "the profile lacks its header");
        int length = BinaryPrimitives.ReadInt32LittleEndian(profile.AsSpan(Magic.Length));
        return Encoding.UTF8.GetString(profile, Magic.Length + 4, length);
    }

    // The module ids of the game's own assemblies, which this test's build shares with the program's.
    private static string[] GameModules =>
    [
        typeof(Lanternfield.Game.Session.GameSession).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
        typeof(Lanternfield.Engine.World).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
    ];

    [Fact]
    public void The_build_step_records_a_profile_of_this_build_without_a_display_and_leaves_nothing_else()
    {
        string folder = Path.Combine(_dir, "program");
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, "startup.jitprofile");
        string temp = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(temp);
        var environment = Environment;
        environment["TMPDIR"] = temp;
        var result = DesktopProgram.Run(["--write-startup-profile", target], withoutDisplay: true, environment: environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");

        Assert.Equal([target], Directory.GetFiles(folder));
        string build = BuildOf(File.ReadAllBytes(target));
        foreach (string module in GameModules) Assert.Contains(module, build, StringComparison.Ordinal);
        // Nothing kept for a player, and the start's save folder is gone.
        Assert.False(Directory.Exists(Cache));
        Assert.Empty(Directory.GetFileSystemEntries(temp));

        // The build records one beside the program where it compiles ahead of time; one there must be this build's,
        // or no start plays it.
        string shipped = Path.Combine(Path.GetDirectoryName(DesktopProgram.DllPath)!, "startup.jitprofile");
        if (File.Exists(shipped)) Assert.Equal(build, BuildOf(File.ReadAllBytes(shipped)));
    }

    [XvfbTheory]
    [InlineData("bytes changed")]
    [InlineData("other build")]
    [InlineData("not a profile")]
    public void A_first_start_passes_over_a_damaged_or_foreign_profile_beside_the_program(string damage)
    {
        // A copy of the program, so that the file beside it can be spoilt.
        string program = Path.Combine(_dir, "program");
        string built = Path.GetDirectoryName(DesktopProgram.DllPath)!;
        foreach (string file in Directory.GetFiles(built)) File.Copy(file, Path.Combine(program, Path.GetFileName(file)).EnsureFolder());
        foreach (string sub in new[] { "fonts", Path.Combine("runtimes", "linux-x64") })
            if (Directory.Exists(Path.Combine(built, sub))) CopyFolder(Path.Combine(built, sub), Path.Combine(program, sub));
        string shipped = Path.Combine(program, "startup.jitprofile");
        var recorded = DesktopProgram.Run(["--write-startup-profile", shipped], withoutDisplay: true, environment: Environment);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}\n{recorded.StdErr}");
        byte[] good = File.ReadAllBytes(shipped);
        byte[] spoilt = damage switch
        {
            "bytes changed" => Changed(good),
            "other build" => OtherBuild(good),
            _ => "not a profile at all\n"u8.ToArray(),
        };
        File.WriteAllBytes(shipped, spoilt);

        var result = DesktopProgram.Run(["--frames", "2", "--save-dir", Path.Combine(_dir, "save")], virtualScreen: "640x360",
            environment: Environment, dll: Path.Combine(program, "Lanternfield.dll"));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        // The start went on and kept its own recording, and left the file beside the program as it was.
        OnlyTheKeptProfile();
        Assert.Equal(spoilt, File.ReadAllBytes(shipped));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)).EnsureFolder());
    }

    // Every 61st byte past the header, the recording's own checksum left as it was.
    private static byte[] Changed(byte[] good)
    {
        var bad = (byte[])good.Clone();
        for (int i = 200; i < bad.Length; i += 61) bad[i] ^= 0x5A;
        return bad;
    }

    // The build's description starts with the runtime's version, right after the header and its length.
    private static byte[] OtherBuild(byte[] good)
    {
        var bad = (byte[])good.Clone();
        int at = Magic.Length + 4;
        bad[at] = (byte)(bad[at] == (byte)'9' ? '8' : '9');
        return bad;
    }
}

internal static class PathFolders
{
    /// <summary>The path, once its folder exists.</summary>
    public static string EnsureFolder(this string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }
}
