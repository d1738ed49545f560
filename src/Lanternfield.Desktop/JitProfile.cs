using System.Buffers.Binary;
using System.Globalization;
using System.Runtime;
using System.Text;

namespace Lanternfield.Desktop;

/// <summary>
/// The runtime's start-up profile for the window: the methods the last window start compiled, kept in the
/// user's cache folder (not with the progress: any save folder's start uses it). The next start compiles them
/// on a spare core before the game asks for them; ahead-of-time compilation cannot cover generic code over the
/// game's own types, and that compiling was much of a start.
/// </summary>
/// <remarks>
/// The runtime trusts the file it plays, and a damaged one can end the process, so the kept file carries
/// the build it came from and a checksum; a start plays a private copy only when both match, and records into
/// that copy. The finished recording replaces the kept file in one rename, so games started together never
/// mix theirs. Until a window has kept one, a start plays the profile the build recorded beside the program
/// with a short headless start (<see cref="ShippedFileName"/>): it covers the store and the world, which are
/// most of a first start's compiling, under the same checks.
/// </remarks>
internal static class JitProfile
{
    public const string FileName = "window.jitprofile";

    /// <summary>The build's own profile, beside the program.</summary>
    public const string ShippedFileName = "startup.jitprofile";

    /// <summary>The build's step: a headless start whose recording is written to the given path.</summary>
    public const string RecordFlag = "--write-startup-profile";

    /// <summary>Frames of the window a recording covers: the start and the first second of play.</summary>
    public const int Frames = 60;

    private static readonly byte[] s_magic = "LFJIT1\n"u8.ToArray();

    private static string? s_folder;
    private static string? s_private;
    private static bool s_keep;
    private static int s_stopped;
    private static string? s_shipTo;

    /// <summary>This run records the profile shipped with the build, into <paramref name="path"/>; before <see cref="Start"/>.</summary>
    public static void RecordForShipping(string path)
    {
        s_shipTo = Path.GetFullPath(path);
        s_keep = true;
    }

    /// <summary>The command line of the headless start the build records, in a save folder of its own.</summary>
    public static string[] ShippingRun(string saveDir) => ["--headless", "--seconds", "1", "--seed", "1", "--save-dir", saveDir];

    /// <summary>Plays the last recording and records this start; first thing in a run.</summary>
    public static void Start()
    {
        try
        {
            string pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
            string folder, name;
            if (s_shipTo is { } target)
            {
                // Recorded from nothing: what a first start compiles.
                folder = Path.GetDirectoryName(target)!;
                name = Path.GetFileName(target) + "." + pid + ".recording";
                File.Delete(Path.Combine(folder, name));
            }
            else
            {
                folder = CacheFolder();
                Directory.CreateDirectory(folder);
                name = "window." + pid + ".jitprofile";
                string build = Build();
                byte[]? recording = Unwrap(ReadOrNull(Path.Combine(folder, FileName)), build)
                    ?? Unwrap(ReadOrNull(Path.Combine(AppContext.BaseDirectory, ShippedFileName)), build);
                string copy = Path.Combine(folder, name);
                if (recording is not null) File.WriteAllBytes(copy, recording);
                else File.Delete(copy);
            }
            string mine = Path.Combine(folder, name);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
            s_folder = folder;
            s_private = mine;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Without a cache folder the start compiles as it goes, as without a profile.
        }
    }

    /// <summary>This run opens the window: its recording is worth keeping.</summary>
    public static void KeepForWindow() => s_keep = true;

    /// <summary>Ends the recording on a thread of its own, so the frame does not wait for the file; the process waits for it.</summary>
    public static void FinishAside()
    {
        if (s_private is not null && Volatile.Read(ref s_stopped) == 0) new Thread(Finish) { Name = "start-up profile" }.Start();
    }

    /// <summary>
    /// Ends the recording: a window run's replaces the kept profile, any other run's is dropped. Once;
    /// safe from any thread.
    /// </summary>
    public static void Finish()
    {
        if (s_private is not { } mine || Interlocked.Exchange(ref s_stopped, 1) != 0) return;
        try
        {
            // Stopping writes the recording.
            ProfileOptimization.StartProfile(null);
            if (s_keep && ReadOrNull(mine) is { Length: > 0 } recording)
            {
                File.WriteAllBytes(mine, Wrap(recording, Build()));
                File.Move(mine, s_shipTo ?? Path.Combine(s_folder!, FileName), overwrite: true);
            }
            else File.Delete(mine);
            if (s_shipTo is null) SweepLeftovers(s_folder!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(mine); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Private copies of games that were killed before they finished, once they are surely stale.</summary>
    private static void SweepLeftovers(string folder)
    {
        var stale = DateTime.UtcNow - TimeSpan.FromMinutes(10);
        foreach (string path in Directory.EnumerateFiles(folder, "window.*.jitprofile"))
        {
            if (Path.GetFileName(path) == FileName || File.GetLastWriteTimeUtc(path) > stale) continue;
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The kept form: magic, the build, the recording's length and checksum, the recording.</summary>
    internal static byte[] Wrap(byte[] recording, string build)
    {
        byte[] id = Encoding.UTF8.GetBytes(build);
        var kept = new byte[s_magic.Length + 4 + id.Length + 4 + 8 + recording.Length];
        var at = kept.AsSpan();
        s_magic.CopyTo(at);
        at = at[s_magic.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(at, id.Length);
        id.CopyTo(at[4..]);
        at = at[(4 + id.Length)..];
        BinaryPrimitives.WriteInt32LittleEndian(at, recording.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(at[4..], Checksum(recording));
        recording.CopyTo(at[12..]);
        return kept;
    }

    /// <summary>The recording in a kept file, or null when the file is damaged or from another build.</summary>
    internal static byte[]? Unwrap(byte[]? kept, string build)
    {
        if (kept is null || !kept.AsSpan().StartsWith(s_magic)) return null;
        var at = kept.AsSpan(s_magic.Length);
        if (at.Length < 4) return null;
        int idLength = BinaryPrimitives.ReadInt32LittleEndian(at);
        if (idLength < 0 || idLength > at.Length - 4 - 12) return null;
        if (!at.Slice(4, idLength).SequenceEqual(Encoding.UTF8.GetBytes(build))) return null;
        at = at[(4 + idLength)..];
        int length = BinaryPrimitives.ReadInt32LittleEndian(at);
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(at[4..]);
        var recording = at[12..];
        if (length != recording.Length || Checksum(recording) != sum) return null;
        return recording.ToArray();
    }

    // FNV-1a: catches a damaged file; nothing here needs to resist a forger.
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037;
        foreach (byte b in data) h = (h ^ b) * 1099511628211;
        return h;
    }

    /// <summary>
    /// The runtime and the game's own assemblies as compiled (their module ids, which any change of their code
    /// changes): an old profile is stale. Not their files' dates, which a copy or an install may not keep.
    /// </summary>
    private static string Build()
    {
        var id = new StringBuilder(Environment.Version.ToString());
        foreach (var assembly in new[] { typeof(JitProfile).Assembly, typeof(Game.Session.GameSession).Assembly, typeof(Engine.World).Assembly })
            id.Append(';').Append(assembly.GetName().Name).Append(':').Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return id.ToString();
    }

    private static byte[]? ReadOrNull(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary><c>$XDG_CACHE_HOME/lanternfield</c> (else <c>~/.cache/lanternfield</c>); the local application data elsewhere.</summary>
    private static string CacheFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
            return Path.Combine(root, "lanternfield");
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches", "Lanternfield");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Lanternfield", "Cache");
    }
}
