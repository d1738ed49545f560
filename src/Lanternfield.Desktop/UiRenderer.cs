using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Lanternfield.Desktop;

/// <summary>
/// Draws the world's UI commands, back to front. Commands use a bottom-left origin; the screen a top-left one.
/// Shapes go through a shader that reads no texture (software GL pays for every texture read over the whole
/// panel), texts through raylib's; the commands are drawn in layers (<see cref="UiLayers"/>) so the two take
/// turns only where a shape covers a text.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly UiFont _font;
    private readonly Shader _plain;
    private readonly List<UiDrawCommand> _commands = new(256);
    private bool[] _isText = new bool[256];
    private UiRect[] _bounds = new UiRect[256];
    private Vector2[] _textAt = new Vector2[256];
    private int[] _layerEnds = new int[256];
    private bool _iconsPrepared;

    public UiRenderer(UiFont font)
    {
        _font = font;
        _plain = Raylib.LoadShaderFromMemory(null, PlainFragment);
    }

    public void Draw(World world, int screenHeight)
    {
        if (!_iconsPrepared)
        {
            IconPainter.Prepare();
            _iconsPrepared = true;
        }
        _commands.Clear();
        world.Ui.BuildDrawList(_commands);
        int n = _commands.Count;
        if (n == 0) return;
        if (n > _isText.Length)
        {
            int size = Math.Max(n, _isText.Length * 2);
            Array.Resize(ref _isText, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _textAt, size);
            Array.Resize(ref _layerEnds, size);
        }
        for (int i = 0; i < n; i++) Measure(i, screenHeight);
        int layers = UiLayers.Split(_isText.AsSpan(0, n), _bounds.AsSpan(0, n), _layerEnds);
        int start = 0;
        for (int l = 0; l < layers; l++)
        {
            int end = _layerEnds[l];
            bool shapes = false;
            for (int i = start; i < end && !shapes; i++) shapes = !_isText[i];
            if (shapes)
            {
                // Shapes only read raylib's white texture: leaving the read out gives the same colour.
                Raylib.BeginShaderMode(_plain);
                for (int i = start; i < end; i++)
                    if (!_isText[i]) DrawShape(_commands[i], screenHeight);
                Raylib.EndShaderMode();
            }
            for (int i = start; i < end; i++)
            {
                if (!_isText[i]) continue;
                var c = _commands[i];
                _font.Draw(c.Text!, _textAt[i], TextSize(c), ColorConversion.ToRay(c.Color));
            }
            start = end;
        }
    }

    /// <summary>Where command <paramref name="i"/> may draw on screen (top-left origin), and where its text starts.</summary>
    private void Measure(int i, int screenHeight)
    {
        var c = _commands[i];
        var r = ScreenRect(c, screenHeight);
        if (c.Kind == UiDrawKind.Text)
        {
            _isText[i] = !string.IsNullOrEmpty(c.Text);
            if (!_isText[i])
            {
                _bounds[i] = default;
                return;
            }
            float size = TextSize(c);
            var measured = _font.Measure(c.Text!, size);
            float x = c.Align switch
            {
                TextAlign.Center => r.X + (r.Width - measured.X) * 0.5f,
                TextAlign.Right => r.X + r.Width - measured.X,
                _ => r.X,
            };
            float y = r.Y + (r.Height - measured.Y) * 0.5f;
            _textAt[i] = new Vector2(x, y);
            // Glyphs may reach a little past the advance and the line box.
            _bounds[i] = new UiRect(x, y, measured.X, measured.Y).Inflated(2f + size * 0.15f);
            return;
        }
        _isText[i] = false;
        // Turned shapes and icons stay within the circle round the rectangle's corners; icons draw a little past their box.
        float half = 0.5f * MathF.Sqrt(r.Width * r.Width + r.Height * r.Height);
        if (c.Kind == UiDrawKind.Icon) half *= 1.2f;
        bool round = c.Rotation != 0 || c.Kind == UiDrawKind.Icon;
        var box = round
            ? new UiRect(r.X + r.Width * 0.5f - half, r.Y + r.Height * 0.5f - half, 2f * half, 2f * half)
            : new UiRect(r.X, r.Y, r.Width, r.Height);
        _bounds[i] = box.Inflated(2f);
    }

    /// <summary>A shape and a text drawn clear, for the same reason as <see cref="SceneRenderer.Prepare"/>.</summary>
    public void Prepare()
    {
        var clear = new RayColor(0, 0, 0, 0);
        Raylib.BeginShaderMode(_plain);
        Raylib.DrawRectangleRec(new Rectangle(0, 0, 1, 1), clear);
        Raylib.EndShaderMode();
        _font.Draw("0", Vector2.Zero, 24f, clear);
        Rlgl.DrawRenderBatchActive();
    }

    private static Rectangle ScreenRect(in UiDrawCommand c, int screenHeight) =>
        new(c.Position.X, screenHeight - c.Position.Y - c.Size.Y, c.Size.X, c.Size.Y);

    private static float TextSize(in UiDrawCommand c) => c.FontSize > 0 ? c.FontSize : 24f;

    private static void DrawShape(in UiDrawCommand c, int screenHeight)
    {
        var rect = ScreenRect(c, screenHeight);
        var color = ColorConversion.ToRay(c.Color);
        switch (c.Kind)
        {
            case UiDrawKind.Rect: DrawRect(rect, color, c.CornerRadius, c.Rotation); break;
            case UiDrawKind.Icon: IconPainter.Draw(c.Icon, rect, color, c.Rotation); break;
            case UiDrawKind.RadialFill: DrawRadial(rect, color, c.Fill); break;
            case UiDrawKind.HorizontalFill: DrawHorizontal(rect, color, c.Fill, c.CornerRadius); break;
        }
    }

    private static void DrawRect(Rectangle r, RayColor color, float cornerRadius, float rotation)
    {
        if (rotation != 0)
        {
            var centred = new Rectangle(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, r.Width, r.Height);
            Raylib.DrawRectanglePro(centred, new Vector2(r.Width * 0.5f, r.Height * 0.5f), -rotation, color);
        }
        else if (cornerRadius > 0)
        {
            float shortSide = MathF.Max(1f, MathF.Min(r.Width, r.Height));
            Raylib.DrawRectangleRounded(r, Math.Clamp(cornerRadius * 2f / shortSide, 0f, 1f), 8, color);
        }
        else Raylib.DrawRectangleRec(r, color);
    }

    private static void DrawRadial(Rectangle r, RayColor color, float fill)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0) return;
        var centre = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float outer = MathF.Min(r.Width, r.Height) * 0.5f;
        // Screen angles grow clockwise; -90 is the top.
        Raylib.DrawRing(centre, outer * 0.72f, outer, -90f, -90f + 360f * fill, 48, color);
    }

    private static void DrawHorizontal(Rectangle r, RayColor color, float fill, float cornerRadius)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (fill <= 0) return;
        DrawRect(new Rectangle(r.X, r.Y, r.Width * fill, r.Height), color, cornerRadius, 0);
    }

    public void Dispose() => Raylib.UnloadShader(_plain);
}
