/*
 * Opens the real farm at a given window size, walks to a menu page with simulated key presses, and
 * measures what is on screen. The theory pairs window sizes with page names, and the switch in the
 * test turns a name into input and the page that must result. Collect then gathers the visible
 * texts, which are checked for size, width and place, and an open menu also has its rows checked
 * against the panel and each other. Rectangles are compared in screen pixels through Encloses and
 * Overlap, which both forgive half a pixel of rounding.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Interface.Menus;

namespace Lanternfield.Game.Tests.Interface.Menus;

/// <summary>Every menu page laid out at every window size: nothing leaves the window, no text is cut or too small, no rows overlap.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>
    /// Compared with the font size after canvas scaling, so this is real window pixels, not canvas
    /// units.
    /// </summary>
    public const float MinTextPx = 14f;

    /// <summary>
    /// Five sizes times eight names give 40 cases. A name must match a case in the test's switch:
    /// one without a case is checked as a title screen, because the expected page stays null.
    /// </summary>
    public static TheoryData<int, int, string> Pages()
    {
        var data = new TheoryData<int, int, string>();
        (int, int)[] sizes = [(640, 360), (1280, 720), (720, 1280), (1920, 1080), (3840, 2160)];
        string[] pages = ["title", "title of the second farm", "pause", "paused by focus", "settings", "controls", "farms", "leave farm"];
        foreach (var (w, h) in sizes)
            foreach (var p in pages) data.Add(w, h, p);
        return data;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void A_page_fits_the_window_with_readable_uncut_text(int width, int height, string page)
    {
        var prefs = new Engine.Persistence.InMemoryPreferenceStore();
        // The level has to be in the store before MenuFarm is built, since its constructor loads
        // the farm with these preferences.
        if (page == "title of the second farm") prefs.SetInt(Game.Frame.PrefKeys.LEVEL, 2);
        using var farm = new MenuFarm(prefs, width: width, height: height);
        var menu = farm.Menu;
        // Stays null for the two title names, where no menu page is open.
        MenuPage? expected = null;
        switch (page)
        {
            case "pause": farm.Press(Key.Escape); expected = MenuPage.Pause; break;
            case "paused by focus": farm.World.Input.SetFocused(false); farm.Step(); expected = MenuPage.Pause; break;
            // The number of Downs follows the order of the pause page's rows: one reaches the
            // farms, two the settings, three the controls. Reordering those rows breaks these
            // walks.
            case "settings": farm.Press(Key.Escape); farm.Keys(Key.Down, Key.Down, Key.Enter); expected = MenuPage.Settings; break;
            case "controls": farm.Press(Key.Escape); farm.Keys(Key.Down, Key.Down, Key.Down, Key.Enter); expected = MenuPage.Controls; break;
            case "farms": farm.Press(Key.Escape); farm.Keys(Key.Down, Key.Enter); expected = MenuPage.Farms; break;
            case "leave farm":
                farm.Press(Key.Enter);
                Game.Frame.GameFlowService.Instance!.BackPackController.AddToPack(Game.Levels.FarmHarvestWiring.WheatKind);
                farm.Press(Key.Escape);
                // The first Down and Enter open the farms page, as in the case above; the second
                // pair moves one row down there and confirms it.
                farm.Keys(Key.Down, Key.Enter, Key.Down, Key.Enter);
                expected = MenuPage.LeaveFarm;
                break;
        }
        farm.Step();
        // Without this check a key walk that ended on another page would measure that page and
        // could still pass.
        Assert.Equal(expected, menu.Page);
        var screen = new UiRect(0f, 0f, width, height);
        // Font sizes are in canvas units while ScreenRect is in pixels, so a size of 28 at a scale
        // of 0.5 counts as 14 px and just passes.
        float scale = menu.Canvas.ScaleFactor;

        var texts = new List<UIText>();
        Collect(menu.SceneObject, texts);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var box = RectTransform.Of(t.SceneObject).ScreenRect;
            float px = t.FontSize * scale;
            string what = $"\"{t.Text}\" at {width}x{height}";
            Assert.True(Encloses(screen, box), $"{what} leaves the window: {box}");
            Assert.True(px >= MinTextPx, $"{what} is {px:0.0} px");
            Assert.True(MenuText.Width(t.Text, px) <= box.Width + 0.5f, $"{what} is cut: {MenuText.Width(t.Text, px):0} of {box.Width:0} px");
            Assert.True(px <= box.Height + 0.5f, $"{what} is taller than its box");
        }

        // The save notice shown on the title goes under the name chip, which names the farm too.
        if (menu.TitleShown)
        {
            var chip = RectTransform.Of(farm.World.Objects.FindByName("Name Chip")!).ScreenRect;
            // Screen rectangles count up from the bottom.
            float end = height - chip.Y;
            // The chip's Y is its lower edge, so in a window 720 high a Y of 600 ends 120 px down
            // from the top.
            Assert.True(end <= height * GameMenu.NameChipEndShare, $"the name chip ends {end:0} px down of {height}");
        }

        // Rows sit inside the panel and apart from each other.
        var rows = new List<UiRect>();
        if (menu.IsOpen)
        {
            var panel = RectTransform.Of(farm.World.Objects.FindByName("Panel")!).ScreenRect;
            Assert.True(Encloses(screen, panel), $"panel {panel} leaves the window");
            for (int i = 0; i < GameMenu.MaxRows; i++)
            {
                var row = farm.World.Objects.FindByName("Row " + i)!;
                // Row objects the page doesn't use stay in the scene switched off, so they are
                // skipped, not measured.
                if (!row.ActiveSelf) continue;
                var r = RectTransform.Of(row).ScreenRect;
                Assert.True(Encloses(panel, r), $"row {i} {r} leaves the panel {panel}");
                foreach (var other in rows) Assert.False(Overlap(other, r), $"row {i} overlaps another");
                rows.Add(r);
            }
            // Catches a page with more entries than row objects: the loop can find at most MaxRows
            // of them.
            Assert.Equal(menu.Current!.Rows.Count, rows.Count);
        }
    }

    /// <summary>
    /// Walks the tree depth first. An inactive object ends its whole branch, while a disabled or
    /// empty text is left out but its children are still visited.
    /// </summary>
    private static void Collect(SceneObject obj, List<UIText> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<UIText>() is { Enabled: true, Text.Length: > 0 } t) into.Add(t);
        for (int i = 0; i < obj.Transform.ChildCount; i++) Collect(obj.Transform.GetChild(i).SceneObject, into);
    }

    /// <summary>
    /// With an outer right edge at 640, an inner edge at 640.4 passes and one at 640.6 fails.
    /// </summary>
    private static bool Encloses(UiRect outer, UiRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    /// <summary>
    /// True when the two share more than half a pixel on both axes. Rows that merely touch, one
    /// ending at 40 and the next starting there, don't overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
