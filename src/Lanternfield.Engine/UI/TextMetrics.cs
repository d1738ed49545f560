namespace Lanternfield.Engine.UI;

/// <summary>
/// A generous estimate of how much room one line of the UI's bold sans-serif font takes, for laying
/// text out without the font at hand. The desktop font's real widths stay within it.
/// </summary>
public static class TextMetrics
{
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineHeight = 1.0f;

    /// <summary>Advance of one character, in ems, spacing included.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.36f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' => 0.40f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '-' or '/' or '|' => 0.50f,
        'm' or 'w' or '\u2014' => 1.08f,
        'M' or 'W' or '@' or '%' => 1.12f,
        >= 'A' and <= 'Z' => 0.82f,
        >= '0' and <= '9' => 0.72f,
        '\u2212' or '+' or '=' or '<' or '>' or '\u00D7' => 0.86f,
        '\u2026' => 1.02f,
        _ => 0.72f,
    };

    /// <summary>Width in pixels of <paramref name="text"/> on one line at <paramref name="fontPx"/>.</summary>
    public static float Width(string? text, float fontPx)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float ems = 0f;
        for (int i = 0; i < text.Length; i++) ems += Advance(text[i]);
        return ems * fontPx;
    }

    /// <summary>The largest font size up to <paramref name="max"/> at which <paramref name="text"/> fits <paramref name="width"/>.</summary>
    public static float FitFont(string? text, float width, float max)
    {
        float ems = Width(text, 1f);
        if (ems <= 0f) return max;
        return MathF.Min(max, width / ems);
    }

    /// <summary>Where the ink of a line of text lies inside its rectangle, as the renderer places it.</summary>
    public static UiRect InkRect(UiRect box, string? text, float fontPx, TextAlign align)
    {
        float w = Width(text, fontPx);
        float h = fontPx * LineHeight;
        float x = align switch
        {
            TextAlign.Center => box.X + (box.Width - w) * 0.5f,
            TextAlign.Right => box.X + box.Width - w,
            _ => box.X,
        };
        return new UiRect(x, box.Y + (box.Height - h) * 0.5f, w, h);
    }
}
