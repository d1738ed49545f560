using System.Runtime.InteropServices;

namespace Lanternfield.Desktop;

/// <summary>
/// Opens the X display before the window is made: without a display the windowing library ends the process
/// inside window creation, with no chance to report anything. The connection is kept until disposed, after
/// the window has connected: a bare X server resets when its last client leaves, and a window that connects
/// during the reset crashes.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    // A server in the middle of a reset refuses connections for a moment; a start waits that out.
    private const int Attempts = 20;
    private const int RetryMs = 100;

    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>Null problem when a display is open (and held by the returned probe), otherwise a one-line reason.</summary>
    public static DisplayProbe Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(IntPtr.Zero);
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "Lanternfield needs a graphical display, but DISPLAY is not set.";
            return new DisplayProbe(IntPtr.Zero);
        }
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                IntPtr display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero) return new DisplayProbe(display);
                if (attempt == Attempts) break;
                Thread.Sleep(RetryMs);
            }
            problem = $"Lanternfield needs a graphical display, but the display '{name}' cannot be opened.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "Lanternfield needs a graphical display, but the X11 client library (libX11.so.6) is not installed.";
        }
        return new DisplayProbe(IntPtr.Zero);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
