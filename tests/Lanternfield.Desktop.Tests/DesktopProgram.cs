using System.Diagnostics;
using System.Reflection;

namespace Lanternfield.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process.</summary>
public static class DesktopProgram
{
    private const int HangGuardMs = 180_000;

    public static string DllPath =>
        typeof(DesktopProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "DesktopProgram").Value!;

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>Runs the program, under xvfb-run when <paramref name="virtualScreen"/> is given ("1280x720").</summary>
    public static Result Run(IReadOnlyList<string> args, string? virtualScreen = null, bool withoutDisplay = false,
        Dictionary<string, string>? environment = null, string? dll = null)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualScreen is not null)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed.");
            // Start the free-display search at a number of this test run's own, so concurrent runs on
            // one machine rarely reach for the same display at the same moment.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add((100 + Environment.ProcessId % 300 * 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            // -noreset: a server that resets when the program disconnects signals xvfb-run while it cleans up,
            // which then fails the run with exit 5 although the program finished well.
            psi.ArgumentList.Add($"-screen 0 {virtualScreen}x24 -noreset");
            psi.ArgumentList.Add(dotnet);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(dll ?? DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? []) psi.Environment[name] = value;
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangGuardMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The desktop program did not exit.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string? Xdotool => FindOnPath("xdotool");

    /// <summary>
    /// Runs a bash script inside a virtual X server of the given size. The script starts the game with
    /// <c>"$GAME" args…</c> and plays it with xdotool; its own exit code comes back.
    /// </summary>
    public static Result RunScript(string script, string virtualScreen)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo
        {
            FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed."),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-n");
        psi.ArgumentList.Add((100 + Environment.ProcessId % 300 * 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add($"-screen 0 {virtualScreen}x24");
        psi.ArgumentList.Add("bash");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("set -e\nGAME() { \"$DOTNET\" \"$GAME_DLL\" \"$@\"; }\n" + script);
        psi.Environment["DOTNET"] = dotnet;
        psi.Environment["GAME_DLL"] = DllPath;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(HangGuardMs))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The scripted window session did not end.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>A fact that is skipped, with the reason, where no virtual X server or no xdotool is at hand.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (DesktopProgram.XvfbRun is null) Skip = "xvfb-run is not installed (apt-get install xvfb): the window cannot be opened here.";
        else if (DesktopProgram.Xdotool is null) Skip = "xdotool is not installed (apt-get install xdotool): no X events can be sent.";
    }
}

/// <summary>A fact that is skipped, with the reason, where no virtual X server can be started.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (DesktopProgram.XvfbRun is null)
            Skip = "xvfb-run is not installed (apt-get install xvfb): the window cannot be opened here.";
    }
}

/// <summary>A theory that is skipped, with the reason, where no virtual X server can be started.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (DesktopProgram.XvfbRun is null)
            Skip = "xvfb-run is not installed (apt-get install xvfb): the window cannot be opened here.";
    }
}
