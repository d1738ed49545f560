/*
 * Gives an event field += and -= over one list edited in place: the operators return the same
 * object, made on the first add, and Invoke calls a snapshot of the handlers.
 */
namespace Lanternfield.Game.Frame;

/// <summary>The handlers of an event with one argument, edited in place (see <see cref="HandlerRoster{TDelegate}"/>).</summary>
public sealed class HandlerList<T>() : HandlerRoster<Action<T>>(8)
{
    public static HandlerList<T> operator +(HandlerList<T>? list, Action<T>? handler)
    {
        list ??= new HandlerList<T>();
        list.Add(handler);
        return list;
    }

    public static HandlerList<T>? operator -(HandlerList<T>? list, Action<T>? handler)
    {
        list?.RemoveLast(handler);
        return list;
    }

    public void Invoke(T arg)
    {
        var pass = BeginPass(out int n, out bool outer);
        if (n == 0) return;
        // A throwing handler must still end the pass, or _passing would stay set and later raises
        // would each allocate a copy.
        try
        {
            for (int i = 0; i < n; i++) pass[i](arg);
        }
        finally
        {
            EndPass(pass, n, outer);
        }
    }
}
