using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Cameras;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;

namespace Lanternfield.Game.Tests.Layout;

/// <summary>
/// Lays a screen out at a window size and checks what the UI model would draw:
/// <list type="bullet">
/// <item>blocks (objects with a <see cref="ScreenElement"/>, and every text or picture that lies in
/// none) do not overlap one another, and overlay ones stay on the screen;</item>
/// <item>each text fits its own rectangle on one line, stays inside its block, overlaps no other text,
/// and is at least <see cref="MinFontPx"/> pixels high;</item>
/// <item>pictures stay inside their block;</item>
/// <item>the given world points (the player, the tutorial's target) are not under an overlay block;</item>
/// <item>the immediate-mode overlay's lines count as blocks too.</item>
/// </list>
/// A world canvas is one block. Full-screen shades and plain rectangles outside any block are background.
/// </summary>
internal static class ScreenLayoutCheck
{
    public const float MinFontPx = 14f;
    private const float Slack = 0.5f;

    /// <summary>The window sizes every screen is checked at.</summary>
    public static readonly (int Width, int Height)[] Sizes =
        [(640, 360), (1280, 720), (720, 1280), (1920, 1080), (3840, 2160)];

    /// <summary>A point of the world the screen must leave visible, with a half-size in pixels around it.</summary>
    public readonly record struct KeepVisible(string Name, Vector3 At, float HalfSizePx = 4f);

    /// <summary>
    /// Sets the window size, runs <paramref name="settle"/> (a couple of frames, so layouts follow),
    /// and returns the problems found, each naming the size.
    /// </summary>
    public static List<string> Check(World world, int width, int height, Action settle, IReadOnlyList<KeepVisible>? keep = null)
    {
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        settle();
        var problems = new List<string>();
        foreach (var p in Problems(world, keep ?? [])) problems.Add($"{width}×{height}: {p}");
        return problems;
    }

    /// <summary>Checks at every size of <see cref="Sizes"/> and fails with all problems found.</summary>
    public static void AssertClean(World world, Action settle, Func<IReadOnlyList<KeepVisible>>? keep = null)
    {
        var all = new List<string>();
        foreach (var (w, h) in Sizes) all.AddRange(Check(world, w, h, settle, keep?.Invoke()));
        if (all.Count > 0) throw new Xunit.Sdk.XunitException("Layout problems:\n  " + string.Join("\n  ", all));
    }

    private sealed class Block(string name, UiRect rect, bool overlay, object? key)
    {
        public string Name = name;
        public UiRect Rect = rect;
        public readonly bool Overlay = overlay;
        public readonly object? Key = key;
    }

    private readonly record struct Ink(string Text, UiRect Rect, Block Block);

    /// <summary>The problems of the screen as it is now laid out.</summary>
    public static List<string> Problems(World world, IReadOnlyList<KeepVisible> keep)
    {
        var problems = new List<string>();
        var screen = new UiRect(0f, 0f, world.ScreenWidth, world.ScreenHeight);
        var blocks = new Dictionary<object, Block>();
        var loose = new List<Block>();
        var inks = new List<Ink>();

        var draws = new List<UiDrawCommand>();
        world.Ui.BuildDrawList(draws);
        foreach (var cmd in draws)
        {
            if (cmd.Kind is not (UiDrawKind.Text or UiDrawKind.Icon) || cmd.Source is null) continue;
            var box = new UiRect(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y);
            var owner = OwnerOf(cmd.Source, out bool overlay);
            string what = cmd.Kind == UiDrawKind.Text ? $"text \"{cmd.Text}\" ({Path(cmd.Source.SceneObject)})" : $"picture {cmd.Icon} ({Path(cmd.Source.SceneObject)})";
            Block block;
            if (owner is null)
            {
                block = new Block(what, box, overlay, null);
                loose.Add(block);
            }
            else if (!blocks.TryGetValue(owner, out block!))
            {
                var rect = owner is Canvas c ? RectTransform.Of(c.SceneObject).ScreenRect : RectTransform.Of(((ScreenElement)owner).SceneObject).ScreenRect;
                block = new Block(Path(((Component)owner).SceneObject), rect, overlay, owner);
                blocks.Add(owner, block);
            }

            if (cmd.Kind == UiDrawKind.Icon)
            {
                if (owner is not null && !block.Rect.Encloses(box, Slack)) problems.Add($"{what} at {Fmt(box)} sticks out of {block.Name} {Fmt(block.Rect)}");
                continue;
            }

            var ink = TextMetrics.InkRect(box, cmd.Text, cmd.FontSize, cmd.Align);
            if (cmd.FontSize < MinFontPx - 0.01f) problems.Add($"{what} is {cmd.FontSize:0.#} px high, under {MinFontPx} px");
            if (ink.Width > box.Width + Slack || ink.Height > box.Height + Slack)
                problems.Add($"{what} needs {ink.Width:0}×{ink.Height:0} px but has {box.Width:0}×{box.Height:0}");
            if (owner is not null && !block.Rect.Encloses(ink, Slack)) problems.Add($"{what} at {Fmt(ink)} is cut by {block.Name} {Fmt(block.Rect)}");
            if (!screen.Encloses(ink, Slack)) problems.Add($"{what} at {Fmt(ink)} is cut by the screen's edge");
            inks.Add(new Ink(cmd.Text!, ink, block));
        }

        // Blocks marked but drawing nothing still take their room.
        foreach (var e in world.Ui.Elements)
        {
            if (blocks.ContainsKey(e) || !e.TryGetOverlayRect(out var r)) continue;
            blocks.Add(e, new Block(Path(e.SceneObject), r, true, e));
        }

        var gui = new RecordingGui(world.ScreenHeight);
        world.RunGui(gui);
        foreach (var (text, rect, font) in gui.Lines)
        {
            if (font < MinFontPx) problems.Add($"overlay line \"{text}\" is {font} px high");
            if (!screen.Encloses(rect, Slack)) problems.Add($"overlay line \"{text}\" at {Fmt(rect)} is cut by the screen's edge");
            var b = new Block($"overlay line \"{text}\"", rect, true, null);
            loose.Add(b);
            inks.Add(new Ink(text, rect, b));
        }

        var all = new List<Block>(blocks.Values);
        all.AddRange(loose);
        foreach (var b in all)
            if (b.Overlay && !screen.Encloses(b.Rect, Slack)) problems.Add($"{b.Name} at {Fmt(b.Rect)} is off the screen");

        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
            {
                var a = all[i];
                var b = all[j];
                if (Nested(a, b) || !a.Rect.Overlaps(b.Rect, Slack)) continue;
                problems.Add($"{a.Name} {Fmt(a.Rect)} overlaps {b.Name} {Fmt(b.Rect)}");
            }

        for (int i = 0; i < inks.Count; i++)
            for (int j = i + 1; j < inks.Count; j++)
                if (inks[i].Block == inks[j].Block && inks[i].Rect.Overlaps(inks[j].Rect, Slack))
                    problems.Add($"text \"{inks[i].Text}\" overlaps text \"{inks[j].Text}\" in {inks[i].Block.Name}");

        var cam = Camera.Main;
        if (cam is not null)
        {
            foreach (var k in keep)
            {
                var p = cam.WorldToScreenPoint(k.At);
                if (p.Z <= 0f) continue;
                var spot = new UiRect(p.X - k.HalfSizePx, p.Y - k.HalfSizePx, 2f * k.HalfSizePx, 2f * k.HalfSizePx);
                foreach (var b in all)
                    if (b.Overlay && b.Rect.Overlaps(spot, 0f)) problems.Add($"{b.Name} {Fmt(b.Rect)} covers {k.Name} at ({p.X:0}, {p.Y:0})");
            }
        }
        return problems;
    }

    /// <summary>One block inside another's hierarchy (a panel's box and its button) is checked for containment, not overlap.</summary>
    private static bool Nested(Block a, Block b)
    {
        if (a.Key is not Component ca || b.Key is not Component cb) return false;
        return IsUnder(ca.SceneObject, cb.SceneObject) || IsUnder(cb.SceneObject, ca.SceneObject);
    }

    /// <summary>The nearest screen element above the graphic, else its world canvas, else none.</summary>
    private static object? OwnerOf(UIGraphic g, out bool overlay)
    {
        object? owner = null;
        Canvas? root = null;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            if (owner is null && t.SceneObject.GetComponent<ScreenElement>() is { } e) owner = e;
            if (t.SceneObject.GetComponent<Canvas>() is { } c) root = c;
        }
        overlay = root is null || root.RenderMode == RenderMode.Overlay;
        if (owner is null && !overlay) owner = root;
        return owner;
    }

    private static bool IsUnder(SceneObject obj, SceneObject ancestor)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor)) return true;
        return false;
    }

    private static string Path(SceneObject obj)
    {
        var parts = new List<string>();
        for (var t = obj.Transform; t is not null && parts.Count < 3; t = t.Parent) parts.Insert(0, t.SceneObject.Name);
        return string.Join("/", parts);
    }

    private static string Fmt(UiRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"[{r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}]");

    /// <summary>Records the overlay's lines as the desktop draws them: left-aligned text from the top-left corner.</summary>
    private sealed class RecordingGui(int screenHeight) : IGui
    {
        public readonly List<(string Text, UiRect Rect, int Font)> Lines = new();

        public void Label(float x, float y, float width, float height, string text, Color color, int fontSize = 20)
        {
            if (string.IsNullOrEmpty(text)) return;
            float w = TextMetrics.Width(text, fontSize);
            Lines.Add((text, new UiRect(x, screenHeight - y - fontSize, w, fontSize), fontSize));
        }
    }
}
