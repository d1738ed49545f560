namespace Lanternfield.Game.Interface.Menus;

/// <summary>
/// A generous estimate of a line's width in the UI's bold font, for sizing menu text without the font
/// at hand: the real glyphs stay inside it, so fitted text is never cut off.
/// </summary>
public static class MenuText
{
    /// <summary>Advance of one character in ems, spacing included.</summary>
    public static float Advance(char c) => c switch
    {
        ' ' => 0.36f,
        'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.40f,
        'f' or 't' or 'r' or 'I' or '(' or ')' or '-' or '/' => 0.50f,
        'm' or 'w' or '\u2014' => 1.08f,
        'M' or 'W' or '@' or '%' => 1.12f,
        >= 'A' and <= 'Z' => 0.82f,
        >= '0' and <= '9' => 0.72f,
        '<' or '>' or '+' or '=' => 0.86f,
        _ => 0.72f,
    };

    public static float Width(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        float ems = 0f;
        for (int i = 0; i < text.Length; i++) ems += Advance(text[i]);
        return ems * fontSize;
    }

    /// <summary>The largest size up to <paramref name="max"/> at which <paramref name="text"/> fits <paramref name="width"/>.</summary>
    public static float FitFont(string? text, float width, float max)
    {
        float ems = Width(text, 1f);
        return ems <= 0f ? max : MathF.Min(max, width / ems);
    }
}
