using System.Runtime.InteropServices;

namespace Lanternfield.Desktop;

/// <summary>What the OpenGL driver says about itself; read once the window's context is current.</summary>
internal static unsafe class GlInfo
{
    private const uint GlVendor = 0x1F00, GlRenderer = 0x1F01, GlVersion = 0x1F02;

    private static readonly string[] Libraries =
        ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>"renderer, OpenGL version (vendor)" for crash reports; "unknown" when it cannot be read.</summary>
    public static string Describe()
    {
        string renderer = Renderer();
        if (renderer.Length == 0) return "unknown (no OpenGL context could be asked)";
        return $"{renderer}, OpenGL {Read(GlVersion)} ({Read(GlVendor)})";
    }

    private static string Read(uint name)
    {
        foreach (var lib in Libraries)
        {
            if (!NativeLibrary.TryLoad(lib, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var fn)) continue;
            var s = ((delegate* unmanaged<uint, byte*>)fn)(name);
            return s is null ? "?" : Marshal.PtrToStringUTF8((nint)s) ?? "?";
        }
        return "?";
    }

    /// <summary>The GL_RENDERER string, such as "llvmpipe (LLVM 15.0.6, 256 bits)"; empty when it cannot be read.</summary>
    public static string Renderer()
    {
        try
        {
            foreach (var name in Libraries)
            {
                if (!NativeLibrary.TryLoad(name, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
                var getString = (delegate* unmanaged<uint, byte*>)fn;
                var s = getString(GlRenderer);
                return s is null ? "" : Marshal.PtrToStringUTF8((nint)s) ?? "";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
        }
        return "";
    }
}
