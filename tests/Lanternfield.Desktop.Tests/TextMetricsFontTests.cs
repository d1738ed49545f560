using System.Buffers.Binary;
using Lanternfield.Engine.UI;

namespace Lanternfield.Desktop.Tests;

/// <summary>
/// The layout check measures text with an estimate; the font the window draws with must stay within
/// it, glyph by glyph, or text the check passed could still be cut off on screen.
/// </summary>
public class TextMetricsFontTests
{
    /// <summary>What the window's text may hold: printable ASCII and the few extra glyphs it loads.</summary>
    private static IEnumerable<char> Drawn()
    {
        for (char c = ' '; c <= '~'; c++) yield return c;
        yield return '\u2014';
        yield return '\u2026';
        yield return '\u00D7';
        yield return '\u00B7';
        yield return '\u2212';
    }

    /// <summary>The fonts shipped beside the program.</summary>
    public static TheoryData<string> Fonts()
    {
        var data = new TheoryData<string>();
        string? dir = Path.GetDirectoryName(DesktopProgram.DllPath);
        if (dir is not null && Directory.Exists(dir))
            foreach (var f in Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories)) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Every_glyph_the_window_draws_fits_the_layout_estimate(string path)
    {
        var font = TrueType.Load(File.ReadAllBytes(path));
        var over = new List<string>();
        foreach (char c in Drawn())
        {
            if (!font.TryAdvance(c, out float ems)) continue;
            // The window adds 1/48 em between glyphs and rounds advances at its 64 px atlas.
            float real = ems + 1f / 48f + 0.5f / 64f;
            if (real > TextMetrics.Advance(c)) over.Add($"'{c}' {real:0.000} em > {TextMetrics.Advance(c):0.000}");
        }
        Assert.True(over.Count == 0, Path.GetFileName(path) + ": " + string.Join(", ", over));
    }

    /// <summary>Just enough of a TrueType file to read advance widths: head, hhea, hmtx and a format 4 cmap.</summary>
    private sealed class TrueType
    {
        private readonly byte[] _d;
        private readonly int _unitsPerEm, _metrics, _hmtx, _cmap4;

        private TrueType(byte[] d)
        {
            _d = d;
            int tables = U16(4);
            int head = 0, hhea = 0, cmap = 0;
            for (int i = 0; i < tables; i++)
            {
                int rec = 12 + 16 * i;
                string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
                int offset = (int)U32(rec + 8);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
                else if (tag == "hmtx") _hmtx = offset;
                else if (tag == "cmap") cmap = offset;
            }
            _unitsPerEm = U16(head + 18);
            _metrics = U16(hhea + 34);
            int subtables = U16(cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int at = cmap + (int)U32(rec + 4);
                if (U16(at) == 4 && (U16(rec) == 3 || U16(rec) == 0)) { _cmap4 = at; break; }
            }
        }

        public static TrueType Load(byte[] data) => new(data);

        public bool TryAdvance(char c, out float ems)
        {
            ems = 0f;
            int glyph = Glyph(c);
            if (glyph <= 0) return false;
            int index = Math.Min(glyph, _metrics - 1);
            ems = U16(_hmtx + 4 * index) / (float)_unitsPerEm;
            return true;
        }

        private int Glyph(char c)
        {
            if (_cmap4 == 0) return 0;
            int segX2 = U16(_cmap4 + 6);
            int ends = _cmap4 + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int i = 0; i < segX2; i += 2)
            {
                int end = U16(ends + i), start = U16(starts + i);
                if (c > end) continue;
                if (c < start) return 0;
                int delta = (short)U16(deltas + i), range = U16(ranges + i);
                if (range == 0) return (c + delta) & 0xFFFF;
                int g = U16(ranges + i + range + 2 * (c - start));
                return g == 0 ? 0 : (g + delta) & 0xFFFF;
            }
            return 0;
        }

        private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_d.AsSpan(at));

        private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_d.AsSpan(at));
    }
}
