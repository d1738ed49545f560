using System.Buffers;
using System.Text.Json;

namespace Lanternfield.Engine.Sdk;

/// <summary>
/// Appends SDK calls to a local file, one JSON object a line, in place of sending them anywhere.
/// A failed write is reported once and never thrown; the calls stay recorded in memory.
/// </summary>
public sealed class JsonLinesSdkLog(string path, ILogSink? log = null)
{
    public const string AnalyticsFileName = "analytics.jsonl";
    public const string SocialFileName = "social.jsonl";

    private readonly ArrayBufferWriter<byte> _line = new(256);
    private Utf8JsonWriter? _json;
    private bool _failureReported;
    // Kept open from the first line on: opening the file for every line made a stream and its buffer each time.
    private Microsoft.Win32.SafeHandles.SafeFileHandle? _file;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public int FailedWrites { get; private set; }

    internal void Append(string sdk, SdkCall call)
    {
        _line.ResetWrittenCount();
        // One writer for every line: it only holds the buffer it writes into.
        var json = _json ??= new Utf8JsonWriter(_line);
        json.Reset(_line);
        json.WriteStartObject();
        json.WriteString("sdk", sdk);
        json.WriteString("call", call.Method);
        if (call.Status is { } status) json.WriteString("status", StatusName(status));
        if (call.Text != null) json.WriteString("text", call.Text);
        if (World.CurrentOrNull is { } world) json.WriteNumber("frame", world.Clock.FrameCount);
        json.WriteEndObject();
        json.Flush();
        _line.Write("\n"u8);

        try
        {
            if (_file is null)
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
                _file = File.OpenHandle(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            }
            // At the end as the file stands now, so that another writer's lines (a later run's) are kept.
            RandomAccess.Write(_file, _line.WrittenSpan, RandomAccess.GetLength(_file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _file?.Dispose();
            _file = null;
            FailedWrites++;
            if (_failureReported) return;
            _failureReported = true;
            string text = $"SDK log: cannot write {Path} ({e.Message}); further events stay in memory only.";
            if (log != null) log.Write(LogLevel.Warning, text);
            else Log.Warning(text);
        }
    }

    private static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "Start",
        ProgressionStatus.Complete => "Complete",
        _ => "Fail",
    };
}
