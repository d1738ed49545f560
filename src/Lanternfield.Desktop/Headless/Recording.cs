/*
 * Saves a finished replay and turns the expected path and disk errors into one logged line and a
 * false result, which the headless run turns into a failing exit code.
 */
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Game.Session;

namespace Lanternfield.Desktop.Headless;

/// <summary>Writes a finished recording, reporting a failure in one line.</summary>
internal static class Recording
{
    public static bool TrySave(ReplayRecorder recorder, string path, IPreferenceStore store, ILogSink log)
    {
        try
        {
            recorder.Save(path, store);
            log.Write(LogLevel.Info, $"Replay saved: {Path.GetFullPath(path)} ({recorder.FrameCount} frames).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Line breaks in the exception text become spaces to keep the report on one line.
            log.Write(LogLevel.Error, $"Replay could not be written to {path}: {e.Message.ReplaceLineEndings(" ")}");
            return false;
        }
    }
}
