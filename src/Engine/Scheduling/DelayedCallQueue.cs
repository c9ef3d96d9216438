using Ironshift.Engine.Core;

namespace Ironshift.Engine.Scheduling;

/// <summary>
/// Delayed calls by operation name, on game time. A call of 0 seconds or less runs on the next frame before the
/// per-frame callbacks; others run after the timed routines of the first frame on which their time has come.
/// They stand still while the time scale is 0, go on while their object is inactive, and are dropped when their
/// component is removed or the scene is left.
/// </summary>
public sealed class DelayedCallQueue
{
    private const double Epsilon = 1e-5;

    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public double Due;
        public double Interval;   // < 0: once
        public int ScheduledFrame;
        public bool Immediate;
        public bool Cancelled;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();

    internal DelayedCallQueue(World world) { _world = world; }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    internal void Schedule(Behaviour target, string name, float delay, float interval)
    {
        var time = _world.Context.Time;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Target = target;
        e.Name = name;
        e.Due = time.GameTimeExact + Math.Max(0f, delay);
        e.Interval = interval > 0 ? interval : -1;
        e.ScheduledFrame = time.FrameCount;
        e.Immediate = delay <= 0f;
        e.Cancelled = false;
        _entries.Add(e);
    }

    internal void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (name == null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsPending(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (name == null || e.Name == name)) return true;
        return false;
    }

    internal void CancelAll()
    {
        foreach (var e in _entries) e.Cancelled = true;
        Compact();
    }

    /// <summary>Frame step 5, before the per-frame callbacks: the calls of 0 seconds made on an earlier frame.</summary>
    internal void RunImmediate() => Run(immediateOnly: true);

    /// <summary>Frame step 5, after the timed routines: every call whose time has come.</summary>
    internal void RunDue() => Run(immediateOnly: false);

    private void Run(bool immediateOnly)
    {
        var time = _world.Context.Time;
        int frame = time.FrameCount;
        int count = _entries.Count;
        bool any = false;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled) { any = true; continue; }
            if (e.ScheduledFrame >= frame) continue;
            if (immediateOnly ? !e.Immediate : time.GameTimeExact + Epsilon < e.Due) continue;
            if (e.Target.IsRemoved) { e.Cancelled = true; any = true; continue; }

            if (e.Interval > 0)
            {
                e.Due += e.Interval;
                e.Immediate = false;
                e.ScheduledFrame = frame;
            }
            else
            {
                e.Cancelled = true;
                any = true;
            }
            try
            {
                // A class never gains an operation while running: a repeating call to a missing one is dropped
                // after its one warning instead of warning on every repeat.
                if (!OperationInvoker.InvokeOrLog(e.Target, e.Name)) { e.Cancelled = true; any = true; }
            }
            catch (Exception ex)
            {
                _world.Context.ReportCallbackException(ex, e.Target, e.Name);
            }
        }
        if (any) Compact();
    }

    private void Compact()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Cancelled) continue;
            _entries.RemoveAt(i);
            e.Target = null!;
            _free.Push(e);
        }
    }
}
