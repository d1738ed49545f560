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
        var at = new Vector3(2f, 1f, 3f);
        ft.Show("+5", at, new Color(1f, 1f, 0f));
        f.Run.Step();
        var line = Assert.Single(Live(f));
        var label = line.GetComponentInChildren<UIText>()!;
        Assert.Equal("+5", label.Text);
        Assert.Equal(1f, label.Color.A);

        f.Run.StepSeconds(FloatingText.DefaultLifetime * 0.75f);
        Assert.True(line.Transform.Position.Y > at.Y + 0.5f);
        Assert.Equal(at.X, line.Transform.Position.X, 3);
        Assert.InRange(label.Color.A, 0.3f, 0.7f);

        f.Run.StepSeconds(FloatingText.DefaultLifetime * 0.5f);
        Assert.Empty(Live(f));
        Assert.Equal(0, ft.LiveCount);
    }

    [Fact]
    public void A_line_follows_its_object_and_more_lines_than_it_holds_take_the_oldest()
    {
        using var f = new TutorialFarm(stagesDone: 5);
        var ft = FloatingText.Instance!;
        var player = f.Hub.Transform;
        ft.Show("\u22123", new Vector3(0f, 2f, 0f), Color.White, follow: player);
        f.Run.WalkTo(player.Position + new Vector3(3f, 0f, 0f));
        var line = Assert.Single(Live(f));
        Assert.Equal(player.Position.X, line.Transform.Position.X, 3);

        for (int i = 0; i < FloatingText.Capacity + 2; i++) ft.Show("line " + i, Vector3.Zero, Color.White);
        f.Run.Step();
        Assert.Equal(FloatingText.Capacity, ft.LiveCount);
        Assert.Equal("line " + (FloatingText.Capacity + 1), ft.Latest);
        Assert.DoesNotContain(Live(f), o => o.GetComponentInChildren<UIText>()!.Text == "\u22123");
    }
}
