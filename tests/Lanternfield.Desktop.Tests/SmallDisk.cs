using System.Diagnostics;

namespace Lanternfield.Desktop.Tests;

/// <summary>A small tmpfs mounted for one test: a disk that can be filled or made read-only for real.</summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_whyNot = new(Probe);

    public SmallDisk(int kilobytes)
    {
        Root = Directory.CreateTempSubdirectory("lanternfield-disk-").FullName;
        Mount("-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Root);
    }

    public string Root { get; }

    /// <summary>Null where tmpfs can be mounted here (a superuser with the right to mount), else why not.</summary>
    public static string? WhyUnavailable => s_whyNot.Value;

    public void ReadOnly(bool on) => Mount("-o", on ? "remount,ro" : "remount,rw", Root);

    /// <summary>Writes a filler file until the disk refuses more.</summary>
    public void Fill()
    {
        using var filler = new FileStream(Path.Combine(Root, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    public void Unfill() => File.Delete(Path.Combine(Root, "filler"));

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static void Mount(params string[] args)
    {
        var (code, err) = Run("mount", args);
        if (code != 0) throw new InvalidOperationException("mount failed: " + err);
    }

    private static (int Code, string Err) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, err);
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux()) return "tmpfs mounts need Linux.";
        if (Environment.UserName != "root") return "mounting a tmpfs needs a superuser.";
        string dir = Directory.CreateTempSubdirectory("lanternfield-probe-").FullName;
        try
        {
            var (code, err) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", dir);
            if (code != 0) return "this machine does not allow mounting: " + err.Trim();
            Run("umount", dir);
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return "mount cannot be run: " + e.Message;
        }
        finally
        {
            try { Directory.Delete(dir); } catch (IOException) { }
        }
    }
}

/// <summary>A fact that runs only where a small tmpfs can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
    }
}

/// <summary>A window fact that also needs a small tmpfs.</summary>
public sealed class SmallDiskWindowFactAttribute : FactAttribute
{
    public SmallDiskWindowFactAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
        else if (DesktopProgram.XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb): the window cannot be opened here.";
    }
}

/// <summary>A window theory that also needs a small tmpfs.</summary>
public sealed class SmallDiskWindowTheoryAttribute : TheoryAttribute
{
    public SmallDiskWindowTheoryAttribute()
    {
        if (SmallDisk.WhyUnavailable is { } why) Skip = why;
        else if (DesktopProgram.XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb): the window cannot be opened here.";
    }
}
