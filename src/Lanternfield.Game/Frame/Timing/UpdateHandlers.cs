namespace Lanternfield.Game.Frame;

/// <summary>
/// The frame pump's handlers. <c>+=</c> and <c>-=</c> edit one list in place, where a delegate would be
/// rebuilt on every change (timers arm and disarm many times a second); removal takes the last match,
/// and a pass runs the handlers as they stood when it began, as a delegate's invocation would.
/// </summary>
public sealed class UpdateHandlers
{
    private readonly List<Action> _handlers = new(16);
    private Action[] _pass = new Action[16];
    private bool _passing;

    public int Count => _handlers.Count;

    public static UpdateHandlers operator +(UpdateHandlers? list, Action? handler)
    {
        list ??= new UpdateHandlers();
        if (handler is null) return list;
        foreach (var single in Delegate.EnumerateInvocationList(handler)) list._handlers.Add(single);
        return list;
    }

    public static UpdateHandlers? operator -(UpdateHandlers? list, Action? handler)
    {
        if (list is null || handler is null) return list;
        list.RemoveLast(handler);
        return list;
    }

    /// <summary>Removes the last run of handlers equal to <paramref name="handler"/>'s invocation list.</summary>
    private void RemoveLast(Action handler)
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

    public void Invoke()
    {
        int n = _handlers.Count;
        if (n == 0) return;
        // A handler that runs the pump again gets its own copy; the shared one is in use.
        var pass = _passing ? new Action[n] : _pass.Length >= n ? _pass : _pass = new Action[Math.Max(n, _pass.Length * 2)];
        bool outer = !_passing;
        _handlers.CopyTo(pass);
        _passing = true;
        try
        {
            for (int i = 0; i < n; i++) pass[i]();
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
