using System.Runtime.InteropServices;

namespace Lanternfield.Desktop;

/// <summary>The OpenGL driver's own description of itself, for crash reports.</summary>
internal static unsafe class GlInfo
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>"renderer, OpenGL version (vendor)"; call with the window's context current.</summary>
    public static string Describe()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        // The window system already loaded this library, so this only finds it again.
        if (!NativeLibrary.TryLoad(library, out nint handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out nint export))
            return "unknown (OpenGL library not found)";
        var getString = (delegate* unmanaged<uint, byte*>)export;
        string? renderer = Marshal.PtrToStringUTF8((nint)getString(Renderer));
        if (string.IsNullOrEmpty(renderer)) return "unknown (no current OpenGL context)";
        return $"{renderer}, OpenGL {Marshal.PtrToStringUTF8((nint)getString(Version))} ({Marshal.PtrToStringUTF8((nint)getString(Vendor))})";
    }
}
