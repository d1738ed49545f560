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
