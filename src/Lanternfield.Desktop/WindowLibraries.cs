using System.Runtime.InteropServices;

namespace Lanternfield.Desktop;

/// <summary>
/// Loads the shared libraries the window will need (X11, GLX and Mesa's driver, which brings LLVM) on a
/// thread of its own while the command line is read: mapping and linking them was a large part of opening
/// the window, and the window can only open once the flags are known. A library that is not there is
/// skipped; the window then loads whatever it finds, as before.
/// </summary>
internal static partial class WindowLibraries
{
    private const int RtldNow = 0x002, RtldGlobal = 0x100;

    // The libraries the windowing library opens itself, then the GL vendor library.
    private static readonly string[] s_libraries =
    [
        "libX11.so.6", "libX11-xcb.so.1", "libXext.so.6", "libXrender.so.1", "libXcursor.so.1", "libXrandr.so.2",
        "libXinerama.so.1", "libXi.so.6", "libGLX.so.0", "libGLX_mesa.so.0",
    ];

    /// <summary>Starts the loading, unless there is no X display to open a window on.</summary>
    public static void LoadAhead()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        new Thread(Load) { Name = "warm-up: window libraries", IsBackground = true }.Start();
    }

    /// <summary>
    /// The game has no text entry, so the X input method needs no compose sequences; loading the locale's
    /// table of them was a sizeable part of opening the window. A table the player chose is still used.
    /// </summary>
    public static void SkipComposeTable()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("XCOMPOSEFILE") is not null) return;
        try
        {
            // Natively: the window reads it through the C library, which never sees the runtime's own copy.
            _ = setenv("XCOMPOSEFILE", "/dev/null", 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Then the table is loaded, as on any system.
        }
    }

    private static void Load()
    {
        try
        {
            // The driver first, the biggest by far. Mesa opens it this way; its drivers are one file under several names.
            if (DriverPath() is { } driver) _ = dlopen(driver, RtldNow | RtldGlobal);
            foreach (string name in s_libraries) _ = dlopen(name, RtldNow);
            StartupPhases.Mark("loaded");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Only a head start: the window loads what it needs itself.
        }
    }

    private static string? DriverPath()
    {
        string arch = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => "",
        };
        var folders = new List<string>();
        if (Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom) folders.AddRange(custom.Split(':'));
        if (arch.Length > 0) folders.Add("/usr/lib/" + arch + "/dri");
        folders.Add("/usr/lib64/dri");
        folders.Add("/usr/lib/dri");
        foreach (string folder in folders)
        {
            string path = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr dlopen(string file, int mode);

    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
