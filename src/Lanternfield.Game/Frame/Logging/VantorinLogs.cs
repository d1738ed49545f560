/*
 * Builds colour-tagged console lines; the missing-service messages go through ShowColorLog, which
 * formats them with ColorLine and logs them at info level.
 */
using Lanternfield.Engine;

namespace CorvaneUtility;

/// <summary>Console lines for the services a scene is missing.</summary>
public static class VantorinLogs
{
    public static void ShowLog(object? identifier, object? obj) { }

    public static void ShowColorLog(object? identifier, object? obj, string color) =>
        Log.Info(ColorLine(identifier, obj, color));

    public static void GameFlowMissing() =>
        ShowColorLog("Game flow service is missing ", " use its prefab to handle game flow dependencies", "red");

    public static void FxMissing() =>
        ShowColorLog("Fx service is missing ", " use its prefab to handle fx dependencies", "red");

    /// <summary>
    /// Only the identifier and its colon are coloured; obj follows the closing tag, and a null part
    /// joins as empty text.
    /// </summary>
    internal static string ColorLine(object? identifier, object? obj, string color) =>
        "<color=" + color + ">" + identifier + " : </color> " + obj;
}
