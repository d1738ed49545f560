namespace Lanternfield.Game.Frame;

/// <summary>
/// The frame pump's handlers, edited in place (see <see cref="HandlerRoster{TDelegate}"/>): timers arm and
/// disarm many times a second.
/// </summary>
public sealed class UpdateHandlers() : HandlerRoster<Action>(16)
{
    public static UpdateHandlers operator +(UpdateHandlers? list, Action? handler)
    {
        list ??= new UpdateHandlers();
        list.Add(handler);
        return list;
    }

    public static UpdateHandlers? operator -(UpdateHandlers? list, Action? handler)
    {
        list?.RemoveLast(handler);
        return list;
    }

    public void Invoke()
    {
        var pass = BeginPass(out int n, out bool outer);
        if (n == 0) return;
        try
        {
            for (int i = 0; i < n; i++) pass[i]();
        }
        finally
        {
            EndPass(pass, n, outer);
        }
    }
}
