namespace Lanternfield.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public interface ILogSink
{
    void Write(LogLevel level, string text);

    /// <summary>False when <see cref="Write"/> would drop lines of <paramref name="level"/>, so callers can skip building them.</summary>
    bool IsEnabled(LogLevel level) => true;
}

/// <summary>Writes to standard output; warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public bool IsEnabled(LogLevel level) => level >= MinimumLevel;

    public void Write(LogLevel level, string text)
    {
        if (level < MinimumLevel) return;
        if (level == LogLevel.Info) Console.Out.WriteLine(text);
        else Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + text : "error: " + text);
    }
}

/// <summary>Keeps every line; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();

    public void Write(LogLevel level, string text) => Lines.Add((level, text));

    public int Count(LogLevel level, string containing) =>
        Lines.Count(l => l.Level == level && l.Text.Contains(containing, StringComparison.Ordinal));
}

/// <summary>The current world's log. Text is written as given; nothing is formatted.</summary>
public static class Log
{
    public static void Info(string text) => Sink.Write(LogLevel.Info, text);

    public static void Warning(string text) => Sink.Write(LogLevel.Warning, text);

    public static void Error(string text) => Sink.Write(LogLevel.Error, text);

    /// <summary>Whether the current sink keeps lines of <paramref name="level"/>; a line built from parts is built only then.</summary>
    public static bool IsEnabled(LogLevel level) => Sink.IsEnabled(level);

    private static ILogSink Sink => World.CurrentOrNull?.LogSink ?? s_fallback;

    private static readonly ConsoleLogSink s_fallback = new();
}
