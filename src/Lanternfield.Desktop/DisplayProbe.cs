using System.Runtime.InteropServices;

namespace Lanternfield.Desktop;

/// <summary>
/// Opens and closes the X display before the window is made: without a display the windowing library
/// ends the process inside window creation, with no chance to report anything.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display can be opened, otherwise a one-line reason.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return string.IsNullOrEmpty(name)
                    ? "Lanternfield needs a graphical display, but DISPLAY is not set."
                    : $"Lanternfield needs a graphical display, but the display '{name}' cannot be opened.";
            }
            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "Lanternfield needs a graphical display, but the X11 client library (libX11.so.6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
