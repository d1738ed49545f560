/*
 * Covers what is left on disk after a crash or a session: the crash report, and the log tail with
 * its file. CrashReport.Write turns an exception, a renderer name and the last log lines into a
 * text file, and hands back a path or a reason for failing. LogTail keeps the newest lines in
 * memory and can also write them to a file, with TailLogSink feeding it from the normal log. Both
 * test classes work in a temporary folder that Dispose removes after each test, and pass in fixed
 * UTC times so that names and headings can be predicted.
 */
using Lanternfield.Engine.Tests.Persistence;

namespace Lanternfield.Engine.Tests.Logging;

public sealed class CrashReportTests : IDisposable
{
    private static readonly DateTime s_when = new(2026, 12, 24, 21, 5, 9, DateTimeKind.Utc);
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Throws and catches for real, because an exception gets its stack trace only when thrown; the
    /// report test looks for this method's name in that trace.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new InvalidOperationException("the truck fell through the field");
        }
        catch (InvalidOperationException e)
        {
            return e;
        }
    }

    [Fact]
    public void The_report_holds_version_system_renderer_last_lines_and_stack()
    {
        string? path = CrashReport.Write(_folder.Root, Thrown(), "llvmpipe, OpenGL 4.5", ["warning: low coins", "error: lost crate"], s_when, out string? failure);

        Assert.Null(failure);
        Assert.Equal(_folder.File("crash-20261224T210509Z.txt"), path);
        string text = File.ReadAllText(path!);
        Assert.StartsWith($"Lanternfield {BuildInfo.Version} crashed at 2026-12-24 21:05:09Z", text, StringComparison.Ordinal);
        Assert.Contains("Version: " + BuildInfo.Version, text, StringComparison.Ordinal);
        Assert.Contains("OS: " + BuildInfo.Platform, text, StringComparison.Ordinal);
        Assert.Contains("Renderer: llvmpipe, OpenGL 4.5", text, StringComparison.Ordinal);
        Assert.True(text.IndexOf("warning: low coins", StringComparison.Ordinal) < text.IndexOf("error: lost crate", StringComparison.Ordinal));
        Assert.Contains("System.InvalidOperationException: the truck fell through the field", text, StringComparison.Ordinal);
        Assert.Contains(nameof(Thrown), text, StringComparison.Ordinal);
    }

    [Fact]
    public void Crashes_in_the_same_second_never_overwrite_each_other()
    {
        // ToArray runs the lazy query once and in order, so the three reports are written one
        // after another with the same timestamp.
        var paths = Enumerable.Range(0, 3)
            .Select(_ => CrashReport.Write(_folder.Root, Thrown(), "r", [], s_when, out string? _))
            .ToArray();

        // The first report has no suffix and the later ones count from 2. The plain name is listed
        // last because '-' sorts before '.' in ordinal order.
        Assert.Equal(
            ["crash-20261224T210509Z-2.txt", "crash-20261224T210509Z-3.txt", "crash-20261224T210509Z.txt"],
            _folder.Names());
        Assert.Equal(3, paths.Distinct().Count());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_the_reason_instead_of_throwing()
    {
        // A file where the folder should be.
        File.WriteAllText(_folder.File("taken"), "");

        // A file already has the folder's name, so creating the folder fails. The caller gets a
        // null path and a reason, since a crash handler must not throw in its turn.
        string? path = CrashReport.Write(_folder.File("taken"), Thrown(), "r", [], s_when, out string? failure);

        Assert.Null(path);
        Assert.False(string.IsNullOrEmpty(failure));
    }
}

/// <summary>
/// Checks the bounded in-memory log, the sink that fills it and the session file it can write.
/// </summary>
public sealed class LogTailTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Keeps_the_newest_lines_oldest_first_once_full()
    {
        using var tail = new LogTail(capacity: 3);
        for (int i = 1; i <= 5; i++) tail.Add(i == 4 ? LogLevel.Warning : LogLevel.Info, "line " + i);

        Assert.Equal(["line 3", "warning: line 4", "line 5"], tail.Lines());
    }

    [Fact]
    public void The_sink_keeps_only_what_its_inner_sink_lets_through()
    {
        using var tail = new LogTail();
        // The tail sink has no level of its own here: the inner sink's minimum decides, so Info is
        // refused by both IsEnabled and Write.
        var sink = new TailLogSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning }, tail);

        Assert.False(sink.IsEnabled(LogLevel.Info));
        sink.Write(LogLevel.Info, "chatty");
        sink.Write(LogLevel.Error, "broken");

        Assert.Equal(["error: broken"], tail.Lines());
    }

    [Fact]
    public void The_file_starts_with_the_version_and_keeps_the_previous_session_beside_it()
    {
        string path = _folder.File("lanternfield.log");
        var when = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc);
        // The using block closes the file before the next session has to move it aside.
        using (var first = new LogTail())
        {
            Assert.Null(first.OpenFile(path, when));
            first.Add(LogLevel.Warning, "first session");
        }
        using (var second = new LogTail())
        {
            // Opening finds the earlier log at the same path and keeps it under the ".1" name; a
            // null result means that no error occurred.
            Assert.Null(second.OpenFile(path, when.AddHours(1)));
            second.Add(LogLevel.Info, "second session");
        }

        string[] now = File.ReadAllLines(path);
        Assert.Equal($"Lanternfield {BuildInfo.Version} started 2026-12-24 09:00:00Z on {BuildInfo.Platform}", now[0]);
        Assert.Equal(["second session"], now[1..]);
        Assert.Equal("warning: first session", File.ReadAllLines(path + ".1")[1]);
    }
}
