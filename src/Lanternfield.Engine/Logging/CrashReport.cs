/*
 * Turns an exception, the renderer name and recent log lines into a plain-text report and saves it
 * under a time-stamped name. Write picks a free file name, then has Format build the text.
 * Expected file-system failures come back through the out parameter instead of being thrown.
 */
using System.Globalization;
using System.Text;

namespace Lanternfield.Engine;

/// <summary>The text file a crash leaves in the data folder, for the player to send us.</summary>
public static class CrashReport
{
    /// <summary>
    /// Writes <c>crash-&lt;UTC time&gt;.txt</c> into <paramref name="directory"/> (never over an earlier one)
    /// and returns its path; null, with the reason, when it cannot be written.
    /// </summary>
    public static string? Write(string directory, Exception error, string renderer, IReadOnlyList<string> lastLines,
        DateTime utcNow, out string? failure)
    {
        failure = null;
        // The Z is a literal and nothing converts the time, so the caller must pass UTC. Leaving
        // out colons keeps the name valid on Windows.
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(directory);
            // Crashes within the same second share a stamp: the first gets no suffix, later ones
            // -2 up to -99.
            for (int n = 1; n < 100; n++)
            {
                string name = n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.txt";
                string path = Path.Combine(directory, name);
                FileStream stream;
                try
                {
                    // CreateNew fails if the file exists, so checking and claiming the name are
                    // one step.
                    stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Only a taken name leads here; other I/O errors reach the outer catch and end
                    // the attempt.
                    continue;
                }
                using (var writer = new StreamWriter(stream, new UTF8Encoding(false)))
                    writer.Write(Format(error, renderer, lastLines, utcNow));
                return path;
            }
            failure = "too many crash files for " + stamp;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message;
        }
        return null;
    }

    public static string Format(Exception error, string renderer, IReadOnlyList<string> lastLines, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append(BuildInfo.Title).Append(" crashed at ")
            .AppendLine(utcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        text.Append("Version: ").AppendLine(BuildInfo.Version);
        text.Append("OS: ").AppendLine(BuildInfo.Platform);
        text.Append("Renderer: ").AppendLine(renderer);
        text.AppendLine();
        text.AppendLine($"Last log lines ({lastLines.Count}):");
        foreach (string line in lastLines) text.Append("  ").AppendLine(line);
        text.AppendLine();
        text.AppendLine("Error:");
        // ToString also includes inner exceptions and stack traces, which Message alone would
        // lose.
        text.AppendLine(error.ToString());
        return text.ToString();
    }
}
