using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>Drops info lines, as a player's game does, and counts the warnings and errors.</summary>
internal sealed class QuietLogSink : ILogSink
{
    public int Problems { get; private set; }

    public string? LastProblem { get; private set; }

    public bool IsEnabled(LogLevel level) => level != LogLevel.Info;

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Info) return;
        Problems++;
        LastProblem = text;
    }
}
