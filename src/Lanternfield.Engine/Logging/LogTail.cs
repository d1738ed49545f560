using System.Globalization;

namespace Lanternfield.Engine;

/// <summary>
/// The session's log: the last lines in memory, for a crash report, and every line in an optional file that
/// starts with the version. Thread-safe: the audio thread logs too.
/// </summary>
public sealed class LogTail : IDisposable
{
    private readonly string[] _lines;
    private readonly Lock _gate = new();
    private int _next;
    private int _count;
    private StreamWriter? _file;

    public LogTail(int capacity = 200)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new string[capacity];
    }

    /// <summary>Path of the log file, when one could be opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>
    /// Starts the log file at <paramref name="path"/>, keeping the previous session's beside it as
    /// <c>.1</c>. A file that cannot be written leaves the log in memory only, with the reason returned.
    /// </summary>
    public string? OpenFile(string path, DateTime utcNow)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            var writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            writer.WriteLine($"{BuildInfo.Title} started {utcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)} on {BuildInfo.Platform}");
            lock (_gate)
            {
                _file?.Dispose();
                _file = writer;
                FilePath = path;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    public void Add(LogLevel level, string text)
    {
        string line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        lock (_gate)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
            try
            {
                _file?.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk must not take the game down with it; the tail still has the line.
                _file = null;
            }
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines()
    {
        lock (_gate)
        {
            var list = new List<string>(_count);
            int start = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++) list.Add(_lines[(start + i) % _lines.Length]);
            return list;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}

/// <summary>Passes lines on to another sink and keeps those it lets through in a <see cref="LogTail"/>.</summary>
public sealed class TailLogSink(ILogSink inner, LogTail tail) : ILogSink
{
    public bool IsEnabled(LogLevel level) => inner.IsEnabled(level);

    public void Write(LogLevel level, string text)
    {
        if (!inner.IsEnabled(level)) return;
        inner.Write(level, text);
        tail.Add(level, text);
    }
}
