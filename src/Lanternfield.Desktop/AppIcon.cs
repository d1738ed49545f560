using System.Numerics;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// The game's icon, painted from shapes: a lit lantern over a dark field at night. The window uses it, and
/// --write-icon saves it for the Linux desktop entry and the macOS bundle.
/// </summary>
internal static class AppIcon
{
    private const int Samples = 4;

    private static readonly Vector4 s_skyTop = Rgb(20, 28, 64);
    private static readonly Vector4 s_skyLow = Rgb(48, 62, 118);
    private static readonly Vector4 s_star = Rgb(230, 234, 255);
    private static readonly Vector4 s_field = Rgb(58, 138, 62);
    private static readonly Vector4 s_fieldDark = Rgb(30, 86, 40);
    private static readonly Vector4 s_glow = Rgb(255, 196, 80);
    private static readonly Vector4 s_iron = Rgb(54, 38, 30);
    private static readonly Vector4 s_glass = Rgb(255, 208, 96);
    private static readonly Vector4 s_flame = Rgb(255, 250, 226);

    private static readonly Vector2[] s_stars = [new(0.22f, 0.2f), new(0.8f, 0.16f), new(0.74f, 0.4f), new(0.16f, 0.5f), new(0.3f, 0.34f)];

    /// <summary>RGBA bytes, rows from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        float step = 1f / (size * Samples);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Several samples a pixel smooth the edges; colours are averaged premultiplied.
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var c = Shade(new Vector2((x * Samples + sx + 0.5f) * step, (y * Samples + sy + 0.5f) * step));
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        return pixels;
    }

    private const int WindowIconSize = 64;

    /// <summary>The window's icon; painting needs no window, so a start does it while the window opens.</summary>
    public static byte[] PaintForWindow() => Paint(WindowIconSize);

    /// <summary>Paints the window's icon on a thread of its own; the returned call waits for it.</summary>
    public static Func<byte[]> PaintAhead()
    {
        byte[]? pixels = null;
        var painter = new Thread(() =>
        {
            try
            {
                pixels = PaintForWindow();
            }
            catch (Exception)
            {
                // Left for the waiting call, which paints again and meets the failure itself.
            }
        })
        { Name = "icon", IsBackground = true };
        painter.Start();
        return () =>
        {
            painter.Join();
            // A painter that failed leaves nothing: paint here, where a failure is the start's own.
            return pixels ?? PaintForWindow();
        };
    }

    /// <summary>Sets the icon of the open window to pixels from <see cref="PaintForWindow"/>.</summary>
    public static unsafe void ApplyToWindow(byte[] pixels)
    {
        fixed (byte* data = pixels)
        {
            // The window system copies the pixels, so they need not outlive the call.
            Raylib.SetWindowIcon(AsImage(data, WindowIconSize));
        }
    }

    /// <summary>
    /// Saves the icon: a PNG of <paramref name="size"/> pixels, or, for a path ending in .icns, a macOS icon
    /// file holding 128, 256 and 512 pixel images. Needs no window.
    /// </summary>
    public static unsafe bool Write(string path, int size = 256)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (!full.EndsWith(".icns", StringComparison.OrdinalIgnoreCase))
        {
            var pixels = Paint(size);
            fixed (byte* data = pixels) return Raylib.ExportImage(AsImage(data, size), full);
        }

        using var icns = new MemoryStream();
        foreach (var (type, px) in new[] { ("ic07", 128), ("ic08", 256), ("ic09", 512) })
        {
            byte[] png = PngBytes(px);
            WriteType(icns, type);
            WriteBigEndian(icns, png.Length + 8);
            icns.Write(png);
        }
        using var file = File.Create(full);
        WriteType(file, "icns");
        WriteBigEndian(file, (int)icns.Length + 8);
        icns.Position = 0;
        icns.CopyTo(file);
        return true;
    }

    private static unsafe byte[] PngBytes(int size)
    {
        var pixels = Paint(size);
        int length = 0;
        byte* png;
        fixed (byte* data = pixels)
        fixed (byte* ext = ".png\0"u8)
            png = Raylib.ExportImageToMemory(AsImage(data, size), (sbyte*)ext, &length);
        if (png == null || length <= 0) throw new IOException("The icon could not be encoded as PNG.");
        try
        {
            return new ReadOnlySpan<byte>(png, length).ToArray();
        }
        finally
        {
            Raylib.MemFree(png);
        }
    }

    private static unsafe Image AsImage(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    private static void WriteType(Stream s, string type)
    {
        foreach (char c in type) s.WriteByte((byte)c);
    }

    private static void WriteBigEndian(Stream s, int value)
    {
        s.WriteByte((byte)(value >> 24));
        s.WriteByte((byte)(value >> 16));
        s.WriteByte((byte)(value >> 8));
        s.WriteByte((byte)value);
    }

    /// <summary>The colour at a point of the unit square (y down); alpha 0 outside the rounded tile.</summary>
    private static Vector4 Shade(Vector2 p)
    {
        if (RoundedBox(p, new Vector2(0.5f), new Vector2(0.47f), 0.2f) > 0) return Vector4.Zero;

        var c = Vector4.Lerp(s_skyTop, s_skyLow, Math.Clamp(p.Y, 0, 1));
        foreach (var star in s_stars)
            if (Vector2.Distance(p, star) < 0.018f) c = s_star;

        // The lantern's light, brightest at its glass.
        float glow = 1f - Math.Clamp(Vector2.Distance(p, new Vector2(0.5f, 0.48f)) / 0.42f, 0, 1);
        c = Vector4.Lerp(c, s_glow, glow * glow * 0.75f);

        // A hill of field under the lantern.
        float hill = Vector2.Distance(p, new Vector2(0.5f, 1.62f)) - 0.82f;
        if (hill < 0) c = Vector4.Lerp(s_field, s_fieldDark, Math.Clamp((p.Y - 0.8f) / 0.2f, 0, 1));

        // Handle, cap, glass with its frame, flame, foot.
        float ring = MathF.Abs(Vector2.Distance(p, new Vector2(0.5f, 0.2f)) - 0.065f) - 0.017f;
        if (ring < 0 && p.Y < 0.25f) c = s_iron;
        if (Box(p, new Vector2(0.5f, 0.28f), new Vector2(0.13f, 0.035f)) < 0) c = s_iron;
        if (RoundedBox(p, new Vector2(0.5f, 0.465f), new Vector2(0.105f, 0.155f), 0.03f) < 0)
        {
            c = s_glass;
            if (MathF.Abs(p.X - 0.5f) > 0.08f) c = s_iron;
            float flame = Vector2.Distance(new Vector2((p.X - 0.5f) / 0.045f, (p.Y - 0.49f) / 0.085f), Vector2.Zero);
            if (flame < 1f) c = s_flame;
        }
        if (Box(p, new Vector2(0.5f, 0.645f), new Vector2(0.135f, 0.03f)) < 0) c = s_iron;
        return c;
    }

    private static float Box(Vector2 p, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(p - centre) - half;
        return MathF.Max(d.X, d.Y);
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0) - radius;
    }

    private static Vector4 Rgb(byte r, byte g, byte b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
