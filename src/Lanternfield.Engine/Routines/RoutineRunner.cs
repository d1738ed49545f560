/*
 * Drives coroutine-style routines and delayed calls for the world's behaviours. Starting a routine
 * runs its body to the first yield, and what it yielded is stored on a pooled entry. Each phase
 * method then scans the entries, advances those whose wait is over and finally compacts the list.
 * Stopping only marks an entry, so lists keep their indices while a phase is walking them. Delayed
 * calls live in a separate list that is run at the end of the frame phase.
 */
namespace Lanternfield.Engine;

/// <summary>A started routine; stale once the routine ends.</summary>
public readonly struct RoutineHandle
{
    internal readonly RoutineRunner.Entry? Entry;
    /// <summary>
    /// Copied when the handle is made. Entries are reused, and each start raises the entry's
    /// number, so a handle holding 1 reads as not running once its entry restarts as 2.
    /// </summary>
    internal readonly int Generation;

    internal RoutineHandle(RoutineRunner.Entry entry)
    {
        Entry = entry;
        Generation = entry.Generation;
    }

    public bool IsRunning => Entry is not null && Entry.Generation == Generation && Entry.Running;
}

/// <summary>
/// Resumes routines at their waits: physics-step waits after each physics step; frame, timed and
/// predicate waits after the per-frame callbacks; end-of-frame waits last. Also runs scheduled calls.
/// </summary>
internal sealed class RoutineRunner(World world)
{
    internal sealed class Entry
    {
        public Behaviour Owner = null!;
        public IEnumerator<IWait?> Body = null!;
        public WaitKind Kind;
        /// <summary>
        /// Absolute time, on the game clock for Seconds and on the real clock for RealSeconds.
        /// Other kinds leave it at 0 and don't read it.
        /// </summary>
        public float ResumeAt;
        public int Frame;
        public int Step;
        public IWait? Wait;
        public bool Running;
        public int Generation;
    }

    private struct Scheduled
    {
        public Behaviour Owner;
        public Action Action;
        public float Due;
        public int Frame;
        public bool Live;
    }

    private readonly List<Entry> _entries = new(64);
    // Entries for the routines a busy farm runs at once, made with the world rather than at a new peak.
    private readonly Stack<Entry> _free = Prefilled(64);
    private readonly List<Scheduled> _scheduled = new(16);
    private bool _hasFinished;

    public int Count => _entries.Count;

    private static Stack<Entry> Prefilled(int count)
    {
        var free = new Stack<Entry>(count);
        for (int i = 0; i < count; i++) free.Push(new Entry());
        return free;
    }

    public RoutineHandle Start(Behaviour owner, IEnumerator<IWait?> body)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Body = body;
        e.Running = true;
        e.Generation++;
        // Taken after the increment, since a handle with the earlier number would never match its
        // entry.
        var handle = new RoutineHandle(e);
        _entries.Add(e);
        Advance(e);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) Finish(handle.Entry!);
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Running && _entries[i].Owner == owner) Finish(_entries[i]);
    }

    public void Schedule(Behaviour owner, Action action, float seconds)
    {
        var clock = world.Clock;
        _scheduled.Add(new Scheduled { Owner = owner, Action = action, Due = clock.GameTime + seconds, Frame = clock.FrameCount, Live = true });
    }

    /// <summary>
    /// Clears the flag instead of removing, because an action run by RunScheduled may call this
    /// mid-loop. Scheduled is a struct, so the changed copy has to be stored back.
    /// </summary>
    public void CancelScheduled(Behaviour owner)
    {
        for (int i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].Owner != owner) continue;
            var s = _scheduled[i];
            s.Live = false;
            _scheduled[i] = s;
        }
    }

    private void Finish(Entry e)
    {
        if (!e.Running) return;
        e.Running = false;
        e.Wait = null;
        _hasFinished = true;
    }

    private void Advance(Entry e)
    {
        bool more;
        try { more = e.Body.MoveNext(); }
        catch (Exception ex)
        {
            Finish(e);
            world.ReportException(ex, e.Owner);
            return;
        }
        if (!e.Running) return;   // stopped from inside its own body
        if (!more) { Finish(e); return; }

        var clock = world.Clock;
        var w = e.Body.Current;
        e.Wait = w;
        e.Kind = w?.Kind ?? WaitKind.NextFrame;
        // Frame and step are stamped at every yield, so a routine that yields NextFrame in frame
        // 10 is skipped until the count reaches 11.
        e.Frame = clock.FrameCount;
        e.Step = clock.PhysicsStepCount;
        e.ResumeAt = w switch
        {
            SecondsWait { Kind: WaitKind.Seconds } s => clock.GameTime + s.Seconds,
            SecondsWait s => clock.RealTime + s.Seconds,
            _ => 0,
        };
    }

    public void RunPhysicsPhase()
    {
        int step = world.Clock.PhysicsStepCount;
        // The count is fixed before the loop, so routines started by a resumed body are appended
        // beyond it and not visited in this pass.
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Running && e.Kind == WaitKind.NextPhysicsStep && e.Step < step) Advance(e);
        }
        Compact();
    }

    public void RunFramePhase()
    {
        var clock = world.Clock;
        int frame = clock.FrameCount;
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (!e.Running || e.Frame >= frame) continue;
            bool ready = e.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => clock.GameTime >= e.ResumeAt,
                WaitKind.RealSeconds => clock.RealTime >= e.ResumeAt,
                WaitKind.Until => Evaluate(e),
                WaitKind.Async => ((IAsyncWait)e.Wait!).IsDone,
                _ => false,
            };
            if (ready) Advance(e);
        }
        Compact();
        RunScheduled(clock);
    }

    public void RunEndOfFramePhase()
    {
        int n = _entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            // No frame check here: a routine that yielded EndOfFrame earlier in the frame resumes
            // in that same frame. One that yields it again here waits for the next call, as its
            // index has been passed.
            if (e.Running && e.Kind == WaitKind.EndOfFrame) Advance(e);
        }
        Compact();
    }

    private bool Evaluate(Entry e)
    {
        // A throwing predicate ends its routine, and the false result keeps the caller from
        // advancing it.
        try { return ((UntilWait)e.Wait!).Predicate(); }
        catch (Exception ex)
        {
            Finish(e);
            world.ReportException(ex, e.Owner);
            return false;
        }
    }

    private void RunScheduled(Clock clock)
    {
        int n = _scheduled.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var s = _scheduled[i];
            if (!s.Live) { any = true; continue; }
            // The frame test holds even a zero delay until a later frame.
            if (s.Frame >= clock.FrameCount || clock.GameTime < s.Due) continue;
            // Marked dead and stored before the action runs, so a throwing action is not repeated.
            s.Live = false;
            _scheduled[i] = s;
            any = true;
            if (!s.Owner.IsAlive) continue;
            try { s.Action(); }
            catch (Exception ex) { world.ReportException(ex, s.Owner); }
        }
        if (any) _scheduled.RemoveAll(static s => !s.Live);
    }

    private void Compact()
    {
        if (!_hasFinished) return;
        _hasFinished = false;
        // Backwards, so that RemoveAt shifts only entries already checked. Generation is left
        // alone, which keeps old handles stale.
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Running) continue;
            _entries.RemoveAt(i);
            e.Owner = null!;
            e.Body = null!;
            _free.Push(e);
        }
    }
}
