namespace Lanternfield.Game.Frame;

/// <summary>
/// An event's handlers, edited in place: with a plain delegate, a second handler added or one taken away
/// builds a new delegate, which a step that subscribes on every visit paid each time. Adding and removing
/// follow the delegate's rules (a removal takes the last run equal to the handler), and a raise goes over
/// the handlers as they were when it began.
/// </summary>
public sealed class HandlerList<T>
{
    private readonly List<Action<T>> _handlers = new(8);
    private Action<T>[] _pass = new Action<T>[8];
    private bool _passing;

    public int Count => _handlers.Count;

    public static HandlerList<T> operator +(HandlerList<T>? list, Action<T>? handler)
    {
        list ??= new HandlerList<T>();
        if (handler is null) return list;
        foreach (var single in Delegate.EnumerateInvocationList(handler)) list._handlers.Add(single);
        return list;
    }

    public static HandlerList<T>? operator -(HandlerList<T>? list, Action<T>? handler)
    {
        if (list is null || handler is null) return list;
        list.RemoveLast(handler);
        return list;
    }

    private void RemoveLast(Action<T> handler)
    {
        int n = 0;
        foreach (var _ in Delegate.EnumerateInvocationList(handler)) n++;
        for (int start = _handlers.Count - n; start >= 0; start--)
        {
            int k = 0;
            bool match = true;
            foreach (var single in Delegate.EnumerateInvocationList(handler))
            {
                if (!_handlers[start + k++].Equals(single)) { match = false; break; }
            }
            if (!match) continue;
            _handlers.RemoveRange(start, n);
            return;
        }
    }

    public void Invoke(T arg)
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // A handler that raises the event again gets its own copy; the shared one is in use.
        var pass = _passing ? new Action<T>[n] : _pass.Length >= n ? _pass : _pass = new Action<T>[Math.Max(n, _pass.Length * 2)];
        bool outer = !_passing;
        _handlers.CopyTo(pass);
        _passing = true;
        try
        {
            for (int i = 0; i < n; i++) pass[i](arg);
        }
        finally
        {
            if (outer)
            {
                _passing = false;
                Array.Clear(pass, 0, n);
            }
        }
    }
}
