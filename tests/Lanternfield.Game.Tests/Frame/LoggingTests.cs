/*
 * Checks the text and level of log lines written through the static VantorinLogs helpers and
 * through components derived from LoggedComponent. The static helpers need just a running world,
 * while the component tests go through Probe, whose debugger flag decides whether anything is
 * written. Results are read from the world's own log as pairs of level and text.
 */
using CorvaneUtility;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Tests.Frame;

public class LoggingTests
{
    /// <summary>
    /// Forwards to the inherited log methods, which lets a test call them from outside the
    /// component.
    /// </summary>
    public sealed class Probe : LoggedComponent
    {
        public void Print(object message, LogType type) => PrintLog(message, type);
        public void Show(object identifier, object obj) => ShowLog(identifier, obj);
        public void ShowColor(object identifier, object obj, string color) => ShowColorLog(identifier, obj, color);
    }

    /// <summary>
    /// The probe is assigned while the world is constructed, so the flag can be set straight after.
    /// The caller must dispose the returned world.
    /// </summary>
    private static (FrameTestWorld World, Probe Probe) Make(bool debugger)
    {
        Probe probe = null!;
        var t = new FrameTestWorld(_ => probe = new SceneObject("probe").AddComponent<Probe>());
        probe.debugger = debugger;
        return (t, probe);
    }

    [Fact]
    public void ColorLineIsBuiltFromItsSixPiecesAndShowLogWritesNothing()
    {
        using var t = new FrameTestWorld();

        VantorinLogs.ShowColorLog("x", "y", "green");
        VantorinLogs.ShowLog("x", "y");

        // A single expected line proves both halves: the colour call wrote it and the static
        // ShowLog added nothing.
        Assert.Equal([(LogLevel.Info, "<color=green>x : </color> y")], t.Log.Lines);
    }

    [Fact]
    public void MissingServiceMessagesKeepTheirBlanks()
    {
        using var t = new FrameTestWorld();

        VantorinLogs.GameFlowMissing();
        VantorinLogs.FxMissing();

        // The doubled blanks before the colon and after the closing tag belong to the text, so
        // trimming either message would fail here.
        Assert.Equal(
            [
                (LogLevel.Info, "<color=red>Game flow service is missing  : </color>  use its prefab to handle game flow dependencies"),
                (LogLevel.Info, "<color=red>Fx service is missing  : </color>  use its prefab to handle fx dependencies"),
            ],
            t.Log.Lines);
    }

    [Theory]
    [InlineData(LoggedComponent.LogType.Info, LogLevel.Info)]
    [InlineData(LoggedComponent.LogType.Warning, LogLevel.Warning)]
    [InlineData(LoggedComponent.LogType.Exception, LogLevel.Error)]
    public void PrintLogWritesAtTheLevelOfItsTypeOnlyWithDebuggerOn(LoggedComponent.LogType type, LogLevel level)
    {
        var (on, probe) = Make(debugger: true);
        using (on)
        {
            probe.Print("hello", type);
            Assert.Equal([(level, "hello")], on.Log.Lines);
        }

        // The first world is disposed before this second one is built, so the silent case starts
        // with its own empty log.
        var (off, quiet) = Make(debugger: false);
        using (off)
        {
            quiet.Print("hello", type);
            quiet.Show("a", "b");
            quiet.ShowColor("a", "b", "red");
            Assert.Empty(off.Log.Lines);
        }
    }

    [Theory]
    [InlineData(LoggedComponent.LogType.Exception)]
    [InlineData(LoggedComponent.LogType.Warning)]
    [InlineData(LoggedComponent.LogType.Info)]
    public void PrintLogWritesBracesAsTheyAre(LoggedComponent.LogType type)
    {
        var (t, probe) = Make(debugger: true);
        using var _ = t;

        // The braces look like format placeholders; using the message as a format template could
        // alter the text or throw.
        probe.Print("count {0} of {name}", type);

        Assert.Equal("count {0} of {name}", Assert.Single(t.Log.Lines).Text);
    }

    [Fact]
    public void ShowLogsWriteOrdinaryLinesWithDebuggerOn()
    {
        var (t, probe) = Make(debugger: true);
        using var _ = t;

        probe.Show("id", 3);
        probe.ShowColor("id", 4, "yellow");

        Assert.Equal([(LogLevel.Info, "id : 3"), (LogLevel.Info, "<color=yellow>id : </color> 4")], t.Log.Lines);
    }
}
