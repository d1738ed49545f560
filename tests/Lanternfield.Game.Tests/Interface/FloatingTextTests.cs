/*
 * Runs FloatingText inside a full tutorial farm and judges it by what reaches the screen: live
 * line objects, their rectangles and the UI draw list. Each test builds the farm first, takes the
 * shared Instance, calls Show and steps at least one frame before looking. Live finds the lines as
 * active children of the "Floating Text" object, and lifetimes are measured against
 * DefaultLifetime, so changing that constant does not break the timing.
 */
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Rendering;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Interface;
using Lanternfield.Game.Tests.Tutorial;

namespace Lanternfield.Game.Tests.Interface;

/// <summary>The one facility for short lines over the field: rising, fading, following, reused.</summary>
public class FloatingTextTests
{
    /// <summary>
    /// Inactive children are skipped, since the root may hold objects that show no line at the
    /// moment. The list is a snapshot and does not follow later frames.
    /// </summary>
    private static List<SceneObject> Live(TutorialFarm f)
    {
        var root = f.Find("Floating Text").Transform;
        var live = new List<SceneObject>();
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).SceneObject.ActiveSelf) live.Add(root.GetChild(i).SceneObject);
        return live;
    }

    [Fact]
    public void A_line_rises_from_its_point_fades_after_half_its_life_and_then_goes()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        var ft = FloatingText.Instance!;
        // Beside the player, in the middle of the screen with room above.
        var at = f.Hub.Transform.Position + new Vector3(0.5f, 1f, 0f);
        ft.Show("+5", at, new Color(1f, 1f, 0f));
        f.Run.Step();
        var line = Assert.Single(Live(f));
        var label = line.GetComponentInChildren<UIText>()!;
        Assert.Equal("+5", label.Text);
        Assert.Equal(1f, label.Color.A);
        // A dark chip under it, drawn first, holds the whole text.
        var chip = line.Transform.Find("Chip")!.SceneObject.GetComponent<UIImage>()!;
        var draw = new List<UiDrawCommand>();
        f.World.Ui.BuildDrawList(draw);
        int textAt = draw.FindIndex(c => ReferenceEquals(c.Source, label)), chipAt = draw.FindIndex(c => ReferenceEquals(c.Source, chip));
        // FindIndex gives -1 for a command that is missing, so this range fails if either the chip
        // or the text was not drawn, as well as when the chip comes after the text.
        Assert.InRange(chipAt, 0, textAt - 1);
        var (text, back) = (draw[textAt], draw[chipAt]);
        var ink = TextMetrics.InkRect(new UiRect(text.Position.X, text.Position.Y, text.Size.X, text.Size.Y), text.Text, text.FontSize, text.Align);
        Assert.True(new UiRect(back.Position.X, back.Position.Y, back.Size.X, back.Size.Y).Encloses(ink), $"chip {back.Position} {back.Size} does not hold the ink {ink}");

        // At three quarters of its life the line is halfway through a fade that began at half, so
        // alpha should be near 0.5; the range leaves room for frame steps.
        f.Run.StepSeconds(FloatingText.DefaultLifetime * 0.75f);
        Assert.True(line.Transform.Position.Y > at.Y + 0.5f);
        Assert.Equal(at.X, line.Transform.Position.X, 3);
        Assert.InRange(label.Color.A, 0.3f, 0.7f);
        // The chip has its own base alpha, so dividing by it leaves the fade factor, which must
        // match the label's.
        Assert.Equal(label.Color.A, chip.Color.A / FloatingText.ChipColor.A, 3);

        // In total 1.25 lifetimes have now passed, so the line must be gone.
        f.Run.StepSeconds(FloatingText.DefaultLifetime * 0.5f);
        Assert.Empty(Live(f));
        Assert.Equal(0, ft.LiveCount);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_line_that_would_rise_under_a_HUD_block_or_off_the_top_stops_below_it_and_stays_drawn(int width, int height)
    {
        using var f = new TutorialFarm(stagesDone: 5);
        f.World.ScreenWidth = width;
        f.World.ScreenHeight = height;
        f.Run.Step();
        var ft = FloatingText.Instance!;
        var camera = f.World.Cameras.Main!;
        var blocks = new List<UiRect>();
        // Collected before the first Show, so the lines under test are not among the blocks they
        // are later checked against.
        f.World.Ui.CollectBlocks(blocks, keepClearOnly: false);
        // Measure a line, then start one just clear under the lowest top block over the middle of the screen
        // (or under the screen's top): it has to rise into the HUD's top row or off the screen.
        Vector3 Ground(float screenY)
        {
            // Finds where the pixel's ray crosses height 1, by solving origin.Y + t * direction.Y
            // = 1. From height 11 with a direction Y of -0.5, t is 20. The ray must not be level,
            // or this divides by zero.
            var ray = camera.ScreenPointToRay(new Vector2(width * 0.5f, screenY));
            return ray.Origin + ray.Direction * ((1f - ray.Origin.Y) / ray.Direction.Y);
        }
        ft.Show("+5", Ground(height * 0.5f), Color.White);
        f.Run.Step();
        var line = Assert.Single(Live(f));
        var size = RectTransform.Of(line).ScreenRect;
        // Screen Y grows upward, so b.Y is a block's bottom edge. Starting from the screen top,
        // the ceiling drops to the lowest such edge in the upper half among blocks that share the
        // line's columns.
        float ceiling = height;
        foreach (var b in blocks)
            if (b.Y > height * 0.5f && b.X < size.X + size.Width && b.X + b.Width > size.X) ceiling = MathF.Min(ceiling, b.Y);
        // Half the line's height plus 12 pixels puts its top edge just clear of the ceiling,
        // leaving little room to rise.
        var at = Ground(ceiling - size.Height * 0.5f - 12f);
        ft.Show("+5", at, Color.White);
        f.Run.Step();
        // The measuring line may still be alive, so the new one is picked by full alpha and by not
        // being the old object. The lambda still sees the old value of line, because the
        // assignment happens after Single returns.
        line = Assert.Single(Live(f), o => o.GetComponentInChildren<UIText>()!.Color.A > 0.99f && o != line);
        var canvas = line.GetComponent<Canvas>()!;
        Assert.False(canvas.Yielded, "the fixture's line should start in the clear");

        // Stops four frames short of the lifetime at 60 frames a second, so the line is still up
        // at every check.
        for (int i = 0; i < (int)(FloatingText.DefaultLifetime * 60f) - 4; i++)
        {
            f.Run.Step();
            var box = RectTransform.Of(line).ScreenRect;
            Assert.True(box.Y + box.Height <= height, $"frame {i}: the line's top {box.Y + box.Height} is off the screen");
            Assert.DoesNotContain(blocks, b => b.Overlaps(box));
            Assert.False(canvas.Yielded, $"frame {i}: the line was left out");
        }
        // It did rise, as far as there was room.
        Assert.True(line.Transform.Position.Y > at.Y + 0.05f, $"the line stayed at {line.Transform.Position.Y}");
    }

    [Fact]
    public void A_line_follows_its_object_and_more_lines_than_it_holds_take_the_oldest()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        var ft = FloatingText.Instance!;
        var player = f.Hub.Transform;
        // The escape takes exactly four hex digits, so this text is a minus sign followed by 3.
        ft.Show("\u22123", new Vector3(0f, 2f, 0f), Color.White, follow: player);
        f.Run.WalkTo(player.Position + new Vector3(3f, 0f, 0f));
        // The walk has to end within the line's lifetime, or Single finds nothing.
        var line = Assert.Single(Live(f));
        Assert.Equal(player.Position.X, line.Transform.Position.X, 3);

        // Two more lines than fit are shown with no frame between them, on top of the one
        // following the player. That one is the oldest and must be the first to give up its place;
        // the last text is numbered Capacity + 1 because i starts at zero.
        for (int i = 0; i < FloatingText.Capacity + 2; i++) ft.Show("line " + i, Vector3.Zero, Color.White);
        f.Run.Step();
        Assert.Equal(FloatingText.Capacity, ft.LiveCount);
        Assert.Equal("line " + (FloatingText.Capacity + 1), ft.Latest);
        Assert.DoesNotContain(Live(f), o => o.GetComponentInChildren<UIText>()!.Text == "\u22123");
    }
}
