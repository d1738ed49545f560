using System.Numerics;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Fx;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Tests.HarvestLoop;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>The "+N" of a paid row stays whole on screen from the pop to the counter, however close to an edge the row is.</summary>
public class CoinFlyerTests
{
    private static CoinFlyer Flyer => UIService.Instance!.uiPanel_Hud.GetComponent<CoinFlyer>()!;

    /// <summary>Steps until every text has landed, checking each frame that the drawn ink of every "+N" is on screen; returns how often one was drawn.</summary>
    private static int StepCheckingTheInk(FarmRun r, int frames)
    {
        var draw = new List<UiDrawCommand>();
        var screen = new UiRect(0, 0, r.World.ScreenWidth, r.World.ScreenHeight);
        var inks = new List<UiRect>();
        int seen = 0;
        for (int frame = 0; frame < frames; frame++)
        {
            r.Step();
            draw.Clear();
            inks.Clear();
            r.World.Ui.BuildDrawList(draw);
            foreach (var cmd in draw)
            {
                if (cmd.Kind != UiDrawKind.Text || Array.IndexOf(Flyer._labels, cmd.Source) < 0) continue;
                seen++;
                var ink = TextMetrics.InkRect(new UiRect(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y), cmd.Text, cmd.FontSize, cmd.Align);
                Assert.True(screen.Encloses(ink), $"frame {frame}: \"{cmd.Text}\" ink {ink} leaves the {screen.Width}x{screen.Height} screen");
                // Rows paid together must not land one text on another.
                Assert.DoesNotContain(inks, other => other.Overlaps(ink, 0f));
                inks.Add(ink);
            }
        }
        return seen;
    }

    /// <summary>A point on the ground whose "+N" would pop at <paramref name="screen"/> (the text starts 1.4 u above the row).</summary>
    private static Vector3 GroundUnder(FarmRun r, Vector2 screen)
    {
        var ray = r.World.Cameras.Main!.ScreenPointToRay(screen);
        float t = (1.4f - ray.Origin.Y) / ray.Direction.Y;
        return ray.Origin + ray.Direction * t - new Vector3(0, 1.4f, 0);
    }

    [Theory]
    [InlineData(720, 1280, 1.0f, 0.45f)]    // the right edge of a portrait screen
    [InlineData(720, 1280, 0.0f, 0.45f)]    // its left edge
    [InlineData(720, 1280, 0.6f, 0.99f)]    // its top, where the rise would carry it off
    [InlineData(1280, 720, 1.0f, 0.3f)]     // the right edge of a landscape one
    public void A_row_paid_at_the_screen_edge_shows_its_whole_text(int width, int height, float across, float up)
    {
        using var r = new FarmRun();
        r.World.ScreenWidth = width;
        r.World.ScreenHeight = height;
        r.Step(2);
        var at = GroundUnder(r, new Vector2(across * width, up * height));
        var popsAt = r.World.Cameras.Main!.WorldToScreenPoint(at + new Vector3(0, 1.4f, 0));
        // The fixture is worth something only if the row really sits at the edge: centred there, the text would stick out.
        Assert.True(MathF.Min(popsAt.X, width - popsAt.X) < 3f || height - popsAt.Y < 15f, $"the row pops at {popsAt}, not at an edge");

        FxService.Instance!.feedback!.RowPaid(at, 15);
        int seen = StepCheckingTheInk(r, 90);

        Assert.Equal(1, Flyer.Landed);
        Assert.True(seen > 20, $"the text was drawn in only {seen} frames");
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void A_sold_bag_pays_its_rows_with_texts_that_stay_whole_into_the_counter(int width, int height)
    {
        using var r = new FarmRun();
        r.World.ScreenWidth = width;
        r.World.ScreenHeight = height;
        r.CarryFullBagOntoThePad(1);

        int seen = StepCheckingTheInk(r, 150);

        Assert.Equal(2, Flyer.Landed);
        Assert.True(seen > 20, $"the text was drawn in only {seen} frames");
    }

    [Fact]
    public void Rows_paid_in_one_frame_fly_one_after_another_and_all_land()
    {
        using var r = new FarmRun();
        r.World.ScreenWidth = 720;
        r.World.ScreenHeight = 1280;
        r.Step(2);
        var feedback = FxService.Instance!.feedback!;
        var at = GroundUnder(r, new Vector2(500, 500));
        for (int i = 0; i < 6; i++) feedback.RowPaid(at + new Vector3(1.6f * (i % 3), 0, 0), 10 + i);

        int shown = Flyer._labels.Count(l => l.SceneObject.ActiveSelf);
        Assert.Equal(1, shown);
        int seen = StepCheckingTheInk(r, (int)(60 * (6 * CoinFlyer.Stagger + 1.2f)));

        Assert.Equal(6, Flyer.Landed);
        Assert.True(seen > 60, $"the texts were drawn in only {seen} frames");
    }

    /// <summary>
    /// Steps until every "+N" has landed, checking each frame that the counter never shows coins whose text is still
    /// in the air (it may only rise as a text lands) and never less than nothing; returns the values it showed.
    /// </summary>
    private static List<long> StepWatchingTheCounter(FarmRun r, int frames)
    {
        var hud = UIService.Instance!.uiPanel_Hud;
        var shown = new List<long>();
        var labels = Flyer._labels;
        var flying = new string?[labels.Length];
        for (int frame = 0; frame < frames; frame++)
        {
            long before = long.Parse(hud.collectableTmp.Text);
            int landed = Flyer.Landed;
            for (int i = 0; i < labels.Length; i++) flying[i] = labels[i].SceneObject.ActiveSelf ? labels[i].Text : null;
            r.Step();
            long now = long.Parse(hud.collectableTmp.Text);
            Assert.True(now >= 0, $"frame {frame}: the counter shows {now}");
            Assert.True(now <= MathF.Ceiling(hud.Coin), $"frame {frame}: the counter shows {now} of a balance of {hud.Coin}");
            Assert.True(now >= before, $"frame {frame}: the counter fell from {before} to {now}");
            // A text taken over mid-flight by a later row stops flying too.
            bool takenOver = false;
            for (int i = 0; i < labels.Length; i++) takenOver |= flying[i] is { } was && !ReferenceEquals(was, labels[i].Text);
            if (now > before)
                Assert.True(Flyer.Landed > landed || takenOver, $"frame {frame}: the counter rose from {before} to {now} with no text landing");
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
        }
        return shown;
    }

    [Theory]
    [InlineData(1)]     // a bag of wheat: two rows, one after the other
    [InlineData(12)]    // more rows than can wait: the oldest are flown at once and labels are taken over mid-flight
    public void The_counter_counts_each_row_as_its_text_lands_while_the_balance_is_saved_at_once(int bags)
    {
        using var r = new FarmRun();
        r.Step(2);
        var hud = UIService.Instance!.uiPanel_Hud;
        var feedback = FxService.Instance!.feedback!;
        var at = GroundUnder(r, new Vector2(r.World.ScreenWidth * 0.6f, r.World.ScreenHeight * 0.4f));
        int rows = bags * 2, paid = 0;
        for (int i = 0; i < rows; i++)
        {
            // As a crate row pays: into the balance first, then its text flies.
            int coins = 10 + i;
            hud.UpdateMoneyText(coins);
            feedback.RowPaid(at, coins);
            paid += coins;
        }
        r.Step();

        Assert.Equal(paid, hud.Coin);
        Assert.Equal(paid, r.World.Prefs.GetInt(UIService.CoinKey));
        // Nothing has landed; only rows whose label was taken over mid-flight may show yet.
        long first = long.Parse(hud.collectableTmp.Text);
        Assert.True(first < paid, $"the counter shows all {first} coins before any text landed");
        if (rows <= CoinFlyer.WaitingRows) Assert.Equal(0, first);

        var shown = StepWatchingTheCounter(r, (int)(60 * (rows * CoinFlyer.Stagger + 2f)));

        Assert.Equal(paid.ToString(), hud.collectableTmp.Text);
        Assert.Equal(0f, hud.Unlanded);
        Assert.True(shown.Count > 2, $"the counter went {string.Join(" > ", shown)}: it did not count up row by row");
    }

    [Fact]
    public void A_purchase_while_coins_fly_never_shows_a_negative_counter_and_ends_on_the_balance()
    {
        using var r = new FarmRun();
        r.Step(2);
        var hud = UIService.Instance!.uiPanel_Hud;
        hud.UpdateMoneyText(20);
        r.Step();
        var at = GroundUnder(r, new Vector2(r.World.ScreenWidth * 0.6f, r.World.ScreenHeight * 0.4f));
        hud.UpdateMoneyText(15);
        FxService.Instance!.feedback!.RowPaid(at, 15);
        r.Step(5);
        Assert.Equal("20", hud.collectableTmp.Text);

        // Spends coins the counter has not shown yet.
        hud.UpdateMoneyText(-30);
        r.Step();
        Assert.Equal("0", hud.collectableTmp.Text);
        StepWatchingTheCounter(r, 90);

        Assert.Equal(5f, hud.Coin);
        Assert.Equal("5", hud.collectableTmp.Text);
        Assert.Equal(5, r.World.Prefs.GetInt(UIService.CoinKey));
    }
}
