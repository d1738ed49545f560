using System.Globalization;
using Lanternfield.Engine;
using Lanternfield.Engine.Input;
using Lanternfield.Engine.Rendering;
using Lanternfield.Game.Tests.Frame;
using Lanternfield.Game.Utilities;

namespace Lanternfield.Game.Tests.Widgets;

public sealed class DebugToolTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch, ready for Dispose to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public DebugToolTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// Keeps text, colour and height in drawing order; the other arguments are dropped.
    /// </summary>
    private sealed class GuiLog : IGui
    {
        public readonly List<(string Text, Color Color, float Y)> Lines = new();

        public void Label(float x, float y, float width, float height, string text, Color color, int fontSize = 20) =>
            Lines.Add((text, color, y));
    }

    private static (FrameTestWorld T, DebugTool Tool) Rig(bool debugger = false)
    {
        DebugTool tool = null!;
        var t = new FrameTestWorld(_ => tool = new SceneObject("Debug").AddComponent(new DebugTool { debugger = debugger }));
        return (t, tool);
    }

    private static List<(string Text, Color Color, float Y)> Draw(World world)
    {
        var gui = new GuiLog();
        world.RunGui(gui);
        return gui.Lines;
    }

    /// <summary>
    /// The keys go down together for one frame and up for the next. The release frame lets a
    /// following Press of the same key count as a new press. A call therefore advances the world by
    /// two frames.
    /// </summary>
    private static void Press(FrameTestWorld t, params Key[] keys)
    {
        foreach (var k in keys) t.World.Input.SetKey(k, true);
        t.Step();
        foreach (var k in keys) t.World.Input.SetKey(k, false);
        t.Step();
    }

    [Fact]
    public void AtThirtyFramesASecondTheRateApproachesThirtyFromAboveInYellow()
    {
        var (t, tool) = Rig();
        using var _ = t;
        var shown = new List<string>();
        for (int i = 0; i < 150; i++)
        {
            t.Step(1, 1f / 30f);
            var line = Draw(t.World)[0];
            Assert.Equal(DebugTool.FpsColor, line.Color);
            // Stores a text only when it differs from the last one, so the list holds the sequence
            // of readings, not 150 entries.
            if (shown.Count == 0 || shown[^1] != line.Text) shown.Add(line.Text);
        }
        // The numbers fit a smoothed frame time that closes half the remaining gap each frame,
        // with the rate rounded up: 30 / 0.5 = 60, 30 / 0.75 = 40, 30 / 0.875 = 34.3 shown as 35,
        // then 32 and 31.
        Assert.Equal(["FPS : 60", "FPS : 40", "FPS : 35", "FPS : 32", "FPS : 31"], shown.Take(5));
    }

    [Fact]
    public void ARateOfExactlyThirtyIsStillYellow()
    {
        var (t, tool) = Rig();
        using var _ = t;
        // 29.5 frames a second settles at a rounded rate of 30. The colour must follow that
        // rounded value, because 29.5 itself lies below the limit.
        t.Step(150, 1f / 29.5f);
        Assert.Equal(30f, tool.Fps);
        var line = Draw(t.World)[0];
        Assert.Equal("FPS : 30", line.Text);
        Assert.Equal(DebugTool.FpsColor, line.Color);
    }

    [Fact]
    public void BelowThirtyTheRateIsRedAndTheLinesStackTopDown()
    {
        var (t, _) = Rig();
        using var __ = t;
        t.Step(60, 1f / 25f);
        var lines = Draw(t.World);
        Assert.Equal("FPS : 25", lines[0].Text);
        Assert.Equal(DebugTool.LowColor, lines[0].Color);
        Assert.Equal("TimeScale : 1.0", lines[1].Text);
        Assert.Equal(DebugTool.NormalScaleColor, lines[1].Color);
        Assert.True(lines[1].Y > lines[0].Y);
    }

    [Fact]
    public void ArrowsStepTheTimeScaleAndLogWhenTheDebuggerIsOn()
    {
        var (t, _) = Rig(debugger: true);
        using var __ = t;
        t.Step();

        Press(t, Key.Up);
        Assert.Equal(1.1f, Time.TimeScale);
        var line = Draw(t.World)[1];
        Assert.Equal("TimeScale : 1.1", line.Text);
        Assert.Equal(DebugTool.LowColor, line.Color);
        Assert.Equal(1, t.Log.Count(LogLevel.Info, "TimeScale updated to [1.1]"));

        Press(t, Key.Down);
        Assert.Equal(1f, Time.TimeScale);
        // Both keys in the same frame cancel out, yet each logs its own change: 1 for Up, 1 for
        // Down and 2 here make the 4 lines counted below.
        Press(t, Key.Up, Key.Down);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(4, t.Log.Count(LogLevel.Info, "TimeScale updated to ["));
        Assert.Equal(DebugTool.NormalScaleColor, Draw(t.World)[1].Color);
    }

    [Fact]
    public void DownStopsAboveZero()
    {
        var (t, _) = Rig();
        using var __ = t;
        t.Step();
        // Nine steps of 0.1 lead from 1.0 to about 0.1. Float steps may not land on it exactly,
        // hence the range check and the one-decimal text.
        for (int i = 0; i < 9; i++) Press(t, Key.Down);
        float low = Time.TimeScale;
        Assert.InRange(low, 0.05f, 0.1f);
        Assert.Equal("TimeScale : 0.1", Draw(t.World)[1].Text);

        Press(t, Key.Down);
        Press(t, Key.Down);
        Assert.Equal(low, Time.TimeScale);
        // The scale changed nine times without a log line, because this rig has the debugger off.
        Assert.Equal(0, t.Log.Count(LogLevel.Info, "TimeScale updated"));
    }

    [Fact]
    public void HiddenLinesDrawNothingAndIgnoreTheArrows()
    {
        var (t, tool) = Rig(debugger: true);
        using var _ = t;
        t.Step();
        // Hiding the line also switches off its keys, even with the debugger on.
        tool.showTimescale = false;
        Press(t, Key.Up);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Single(Draw(t.World));

        tool.showFps = false;
        Assert.Empty(Draw(t.World));
    }

    [Fact]
    public void APausedFirstFrameKeepsTheRateFinite()
    {
        var (t, tool) = Rig();
        using var _ = t;
        // Set before the first step, so no game time has passed when a rate is first needed;
        // dividing by a zero float would give infinity.
        Time.TimeScale = 0f;
        t.Step(10);
        Assert.True(float.IsFinite(tool.Fps));
        Time.TimeScale = 1f;
        t.Step(10);
        Assert.True(tool.Fps > 0f && float.IsFinite(tool.Fps));
    }
}
