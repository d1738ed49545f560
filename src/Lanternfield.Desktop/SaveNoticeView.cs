using System.Numerics;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>Draws what the player must know about saving: wrapped text on a dark plate, readable at 640×360.</summary>
internal static class SaveNoticeView
{
    /// <summary>The title's name chip ends above this share of the height, in either orientation.</summary>
    private const float UnderTitleTop = Game.Interface.Menus.GameMenu.NameChipEndShare;

    private static readonly List<string> s_lines = new(8);
    private static string? s_wrappedText;
    private static float s_wrappedSize, s_wrappedWidth;

    /// <summary>A message that is the whole screen: the game cannot start.</summary>
    public static void DrawCentred(UiFont font, string text, int width, int height)
    {
        float size = Math.Clamp(MathF.Min(width, height) / 18f, 16f, 40f);
        Wrap(font, text, size, width * 0.86f);
        float lineHeight = size * 1.25f;
        float top = (height - lineHeight * s_lines.Count) * 0.5f;
        for (int i = 0; i < s_lines.Count; i++)
        {
            var measured = font.Measure(s_lines[i], size);
            font.DrawShadowed(s_lines[i], new Vector2((width - measured.X) * 0.5f, top + i * lineHeight), size, Color.RayWhite);
        }
    }

    /// <summary>
    /// A plate along the bottom edge, under the play and clear of the HUD's top row; <paramref name="alarm"/>
    /// picks the warning colour over the all-is-well one. <paramref name="underTitle"/> puts it just under the
    /// title screen's name instead, where it covers neither the name nor the line that says how to start.
    /// </summary>
    public static void DrawBanner(UiFont font, string text, int width, int height, bool alarm, bool underTitle = false)
    {
        float size = Math.Clamp(MathF.Min(width, height) / 24f, 13f, 28f);
        Wrap(font, text, size, width * 0.9f);
        float lineHeight = size * 1.2f;
        float pad = size * 0.4f;
        float plateHeight = lineHeight * s_lines.Count + pad * 2;
        float plateTop = underTitle ? height * UnderTitleTop : height - plateHeight - size * 0.3f;
        float widest = 0;
        for (int i = 0; i < s_lines.Count; i++) widest = MathF.Max(widest, font.Measure(s_lines[i], size).X);
        float plateWidth = widest + pad * 3;
        var plate = new Rectangle((width - plateWidth) * 0.5f, plateTop, plateWidth, plateHeight);
        var fill = alarm ? new Color(120, 24, 24, 215) : new Color(24, 88, 40, 215);
        Raylib.DrawRectangleRounded(plate, 0.3f, 8, fill);
        for (int i = 0; i < s_lines.Count; i++)
        {
            var measured = font.Measure(s_lines[i], size);
            font.DrawShadowed(s_lines[i], new Vector2((width - measured.X) * 0.5f, plateTop + pad + i * lineHeight), size, Color.RayWhite);
        }
    }

    /// <summary>Breaks the text into lines once per text and size, so a notice that stays up allocates nothing.</summary>
    private static void Wrap(UiFont font, string text, float size, float maxWidth)
    {
        if (ReferenceEquals(text, s_wrappedText) && size == s_wrappedSize && maxWidth == s_wrappedWidth) return;
        s_wrappedText = text;
        s_wrappedSize = size;
        s_wrappedWidth = maxWidth;
        s_lines.Clear();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.Measure(candidate, size).X > maxWidth)
            {
                s_lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) s_lines.Add(line);
    }
}
