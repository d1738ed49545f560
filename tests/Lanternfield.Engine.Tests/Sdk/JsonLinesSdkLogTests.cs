/*
 * Runs the SDK recorders against real files in a temporary folder and reads back the JSON lines
 * they leave. RecordingAnalytics and FakeSocialSdk each pass their calls to a JsonLinesSdkLog,
 * which appends one object per call. The tests cover escaping, appending across instances, a path
 * that can't be written, and the switch to local files through a World. Disposing the test class
 * disposes the folder.
 */
using System.Text.Json;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Randomness;
using Lanternfield.Engine.Scenes;
using Lanternfield.Engine.Sdk;
using Lanternfield.Engine.Tests.Persistence;

namespace Lanternfield.Engine.Tests.Sdk;

public sealed class JsonLinesSdkLogTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void EachCallIsOneParsableLineWithTextEscaped()
    {
        string path = _dir.File(Path.Combine("data", JsonLinesSdkLog.AnalyticsFileName));
        var analytics = new RecordingAnalytics(new JsonLinesSdkLog(path));
        // Raw quotes, backslashes or line breaks would spoil the JSON or split a record over two
        // lines, so these texts fail unless they are escaped.
        string[] texts = ["Level_3loop_2", "say \"hi\"", "back\\slash", "two\nlines", "tab\tand ✓ and \u2028", "{\"sdk\":\"fake\"}"];

        analytics.Initialize();
        foreach (string text in texts) analytics.Progression(ProgressionStatus.Complete, text);
        analytics.Progression(ProgressionStatus.Fail, "x");

        // The file ends with a line break, so Split leaves an empty last item. Six texts plus
        // Initialize and the Fail call make eight real lines.
        string[] lines = File.ReadAllText(path).Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(texts.Length + 2, lines.Length - 1);

        using (var first = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("analytics", first.RootElement.GetProperty("sdk").GetString());
            Assert.Equal("Initialize", first.RootElement.GetProperty("call").GetString());
            // A call without a text leaves the property out instead of writing null.
            Assert.False(first.RootElement.TryGetProperty("text", out _));
        }
        for (int i = 0; i < texts.Length; i++)
        {
            using var doc = JsonDocument.Parse(lines[i + 1]);
            Assert.Equal("Progression", doc.RootElement.GetProperty("call").GetString());
            Assert.Equal("Complete", doc.RootElement.GetProperty("status").GetString());
            Assert.Equal(texts[i], doc.RootElement.GetProperty("text").GetString());
        }
        // The last record is at ^2, because ^1 is the empty item after the final line break.
        using var last = JsonDocument.Parse(lines[^2]);
        Assert.Equal("Fail", last.RootElement.GetProperty("status").GetString());
        Assert.Equal(texts.Length + 2, analytics.Calls.Count);
    }

    [Fact]
    public void LaterRunsAppendToTheSameFile()
    {
        string path = _dir.File(JsonLinesSdkLog.SocialFileName);
        var first = new FakeSocialSdk(0, new JsonLinesSdkLog(path));
        first.Init();
        // With 0 frames the first instance finishes inside Init and writes two lines. The second,
        // on a new log, must add its line after them instead of starting the file over.
        var second = new FakeSocialSdk(1, new JsonLinesSdkLog(path));
        second.ActivateApp();

        string[] calls = File.ReadAllLines(path)
            .Select(line => JsonDocument.Parse(line).RootElement.GetProperty("call").GetString()!)
            .ToArray();
        Assert.Equal(["Init", "Initialized", "ActivateApp"], calls);
    }

    [Fact]
    public void AnUnwritablePathIsReportedOnceAndNeverThrows()
    {
        // A file where the folder should be fails even for a superuser.
        File.WriteAllText(_dir.File("blocker"), "x");
        var log = new MemoryLogSink();
        var file = new JsonLinesSdkLog(Path.Combine(_dir.File("blocker"), "analytics.jsonl"), log);
        var analytics = new RecordingAnalytics(file);

        analytics.Initialize();
        analytics.Progression(ProgressionStatus.Start, "a");
        analytics.Progression(ProgressionStatus.Start, "b");

        // Each failed write is counted but only the first is logged, and the calls are still kept
        // in memory.
        Assert.Equal(3, file.FailedWrites);
        Assert.Equal(LogLevel.Warning, Assert.Single(log.Lines).Level);
        Assert.Equal(3, analytics.Calls.Count);
    }

    [Fact]
    public void UseLocalFilesWritesBothLogsInTheFolder()
    {
        using var world = new World(BuildSettings.Of(new DelegateScene("s", _ => { })),
            new InMemoryPreferenceStore(), new SeededRandom(1), new MemoryLogSink());
        world.Sdk.UseLocalFiles(_dir.Root, socialFramesToInitialize: 1);
        world.Sdk.Analytics.Progression(ProgressionStatus.Complete, "TruckFulled_1");
        world.Sdk.Social.Init();
        // Init writes one line and this tick, the single frame asked for, writes "Initialized",
        // which makes the two social lines.
        world.Sdk.Tick();

        Assert.True(world.Sdk.Social.IsInitialized);
        Assert.Single(File.ReadAllLines(_dir.File("analytics.jsonl")));
        Assert.Equal(2, File.ReadAllLines(_dir.File("social.jsonl")).Length);
    }
}
