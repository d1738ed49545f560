namespace Lanternfield.Game.Frame;

/// <summary>
/// An event's handlers kept in one list edited in place: a plain delegate is rebuilt on every change, which
/// events subscribed and unsubscribed many times a second paid each time. Adding and removing follow the
/// delegate's rules (a removal takes the last run equal to the handler's invocation list), and a raise goes
/// over the handlers as they stood when it began.
/// </summary>
public abstract class HandlerRoster<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate> _handlers;
    private TDelegate[] _pass;
    private bool _passing;

    protected HandlerRoster(int room)
    {
        _handlers = new List<TDelegate>(room);
        _pass = new TDelegate[room];
    }

    public int Count => _handlers.Count;

    protected void Add(TDelegate? handler)
    {
        if (handler is null) return;
        foreach (var single in Delegate.EnumerateInvocationList(handler)) _handlers.Add(single);
    }

    protected void RemoveLast(TDelegate? handler)
    {
        if (handler is null) return;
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

    /// <summary>The handlers as they stand, for one raise; <see cref="EndPass"/> once it is over.</summary>
    protected TDelegate[] BeginPass(out int count, out bool outer)
    {
        count = _handlers.Count;
        outer = !_passing;
        if (count == 0) return _pass;
        // A handler that raises the event again gets its own copy; the shared one is in use.
        var pass = _passing ? new TDelegate[count] : _pass.Length >= count ? _pass : _pass = new TDelegate[Math.Max(count, _pass.Length * 2)];
        _handlers.CopyTo(pass);
        _passing = true;
        return pass;
    }

    protected void EndPass(TDelegate[] pass, int count, bool outer)
    {
        if (!outer) return;
        _passing = false;
        Array.Clear(pass, 0, count);
    }
}
