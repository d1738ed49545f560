using System.Numerics;
using Lanternfield.Engine;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>
/// The UI's font: Inter Bold, shipped beside the program (licence in fonts/OFL.txt). Should the file be
/// missing or unreadable, raylib's built-in font stands in, which has ASCII only.
/// </summary>
internal sealed class UiFont : IDisposable
{
    public const string FontFile = "fonts/Inter-Bold.ttf";

    private readonly bool _owned;

    public UiFont()
    {
        Font = Raylib.GetFontDefault();
        string path = Path.Combine(AppContext.BaseDirectory, FontFile);
        if (!File.Exists(path))
        {
            Log.Warning("The UI font " + path + " is missing; using raylib's built-in font.");
            return;
        }
        var codepoints = new int[95 + 5];
        for (int i = 0; i < 95; i++) codepoints[i] = 32 + i;
        codepoints[95] = 0x2014;   // em dash
        codepoints[96] = 0x2026;   // ellipsis
        codepoints[97] = 0x00D7;   // multiplication sign
        codepoints[98] = 0x00B7;   // middle dot
        codepoints[99] = 0x2212;   // minus sign
        var font = Raylib.LoadFontEx(path, 64, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warning("The UI font " + path + " could not be loaded; using raylib's built-in font.");
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Font = font;
        _owned = true;
    }

    /// <summary>True when the shipped font is in use, not the fallback.</summary>
    public bool Bundled => _owned;

    public Font Font { get; }

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, Printable(text), size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color) =>
        Raylib.DrawTextEx(Font, Printable(text), topLeft, size, Spacing(size), color);

    /// <summary>Text with a soft drop shadow, readable on any background.</summary>
    public void DrawShadowed(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        float o = MathF.Max(1f, size / 14f);
        Draw(text, topLeft + new Vector2(o, o), size, new Raylib_cs.Color(0, 0, 0, color.A / 2));
        Draw(text, topLeft, size, color);
    }

    // The built-in bitmap font needs air between glyphs; a real font carries its own.
    private float Spacing(float size) => _owned ? size / 48f : MathF.Max(1f, size / 10f);

    private string Printable(string text)
    {
        if (_owned) return text;
        return text.Replace('\u2014', '-').Replace("\u2026", "...", StringComparison.Ordinal).Replace('\u00D7', 'x').Replace('\u2212', '-');
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
