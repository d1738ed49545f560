using Lanternfield.Engine;

namespace Lanternfield.Game.Frame;

/// <summary>A component whose diagnostic lines are written only while its <see cref="debugger"/> switch is on.</summary>
public abstract class LoggedComponent : Behaviour
{
    public enum LogType
    {
        Info = 0,
        Warning = 1,
        Exception = 2,
    }

    public bool debugger;

    protected void PrintLog(object? message, LogType type)
    {
        if (!debugger) return;
        // Written as given: braces in the text are not a format.
        string text = $"{message}";
        switch (type)
        {
            case LogType.Exception:
                Log.Error(text);
                break;
            case LogType.Warning:
                Log.Warning(text);
                break;
            default:
                Log.Info(text);
                break;
        }
    }

    // Generic, so that a value (a panel, a count) is not boxed when the switch is off.
    protected void ShowLog<T>(object? identifier, T obj)
    {
        if (!debugger) return;
        Log.Info($"{identifier} : {obj}");
    }

    protected void ShowColorLog(object? identifier, object? obj, string color)
    {
        if (!debugger) return;
        Log.Info(CorvaneUtility.VantorinLogs.ColorLine(identifier, obj, color));
    }
}
