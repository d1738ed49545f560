using System.Numerics;
using Raylib_cs;

namespace Lanternfield.Desktop;

/// <summary>What the window shows after a crash: that progress is safe and where the report is.</summary>
internal static class CrashScreen
{
    public const string Title = "Lanternfield stopped because of an error.";
    public const string Safe = "Your progress is saved as it was just before.";
    public const string Close = "Press Esc or close the window.";

    /// <summary>Until the player closes it; a scripted run (--frames) draws it once, for its screenshot.</summary>
    public static void Show(string where, HostOptions options, UiFont? font)
    {
        try
        {
            // The crash may have left a 3D pass or a shader open.
            Raylib.EndShaderMode();
            Raylib.EndMode3D();
            Raylib.EndScissorMode();
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
            Raylib.SetTargetFPS(30);
            string[] lines = [Title, Safe, "", .. where.Split('\n'), "", Close];
            bool scripted = options.Frames is not null;
            while (!Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                Draw(lines, font);
                if (scripted && options.ScreenshotPath is string shot) Capture(shot);
                Raylib.EndDrawing();
                if (scripted || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Enter)) break;
            }
        }
        catch (Exception e)
        {
            // The report and the stderr line are already out; a window that cannot draw any more just closes.
            Console.Error.WriteLine("The crash screen could not be drawn: " + e.Message);
        }
    }

    private static void Draw(string[] lines, UiFont? font)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new Color(22, 26, 44, 255));
        float size = Math.Clamp(MathF.Min(width / 34f, height / 16f), 12f, 40f);
        float y = (height - lines.Length * size * 1.4f) * 0.5f;
        foreach (string line in lines)
        {
            float lineSize = line == Title ? size * 1.25f : size;
            var color = line == Title ? new Color(255, 208, 96, 255) : Color.RayWhite;
            if (font is not null) font.Draw(line, new Vector2(size, y), lineSize, color);
            else Raylib.DrawText(line, (int)size, (int)y, (int)lineSize, color);
            y += lineSize * 1.5f;
        }
    }

    private static void Capture(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (Raylib.ExportImage(image, full)) Console.Out.WriteLine("Screenshot saved: " + full);
        Raylib.UnloadImage(image);
    }
}
