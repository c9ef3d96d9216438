/*
 * Keeps the running routines in one list and moves each through its stack of enumerators until it
 * yields something to wait for. Start adds a routine and steps it at once; ResumeDue, or
 * ResumeEndOfFrame for end-of-frame waits, later walks the list and steps those that are ready.
 * Step writes the new wait onto the Coroutine, and IsWaitOver reads it on a later pass. Most stops
 * only set IsDone, and Compact removes finished routines once a pass has ended.
 */
using System.Collections;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Scheduling;

/// <summary>
/// Runs timed routines. A routine runs to its first wait when started; afterwards it is resumed once per frame,
/// after the per-frame callbacks, whenever its wait is over. A routine never resumes in the frame in which it
/// last ran. Game-time waits stand still while the time scale is 0; real-time waits do not.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-5;
    private readonly World _world;
    private readonly List<Coroutine> _running = new();

    internal RoutineScheduler(World world) { _world = world; }

    public int Count => _running.Count;

    internal Coroutine Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var c = new Coroutine(owner) { StartedByName = name };
        c.Frames.Push(routine);
        // The caller still gets a handle, already done, so a routine that yields it goes straight
        // on instead of waiting forever.
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _world.Context.Log.Warning($"Routine \"{name ?? routine.GetType().Name}\" not started: {owner.Name} is inactive");
            c.IsDone = true;
            return c;
        }
        // Added before the first step, so that a StopByName or StopAll called from inside that
        // step finds it.
        _running.Add(c);
        Step(c);
        return c;
    }

    /// <summary>
    /// Only marks the routine, since this may be called from inside a pass over the list; Step and
    /// both passes skip done routines.
    /// </summary>
    internal void Stop(Coroutine c) => c.IsDone = true;

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var c in _running)
            if (!c.IsDone && ReferenceEquals(c.Owner, owner) && c.StartedByName == name) c.IsDone = true;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var c in _running)
            if (!c.IsDone && ReferenceEquals(c.Owner, owner)) c.IsDone = true;
    }

    /// <summary>Drops the routines of removed behaviours (after a scene unload).</summary>
    internal void StopAllOrphans()
    {
        foreach (var c in _running) if (c.Owner.IsRemoved) c.IsDone = true;
        Compact();
    }

    internal void StopAll()
    {
        foreach (var c in _running) c.IsDone = true;
        _running.Clear();
    }

    /// <summary>Resumes every routine whose wait is over (frame step 5).</summary>
    internal void ResumeDue()
    {
        // The count is taken once: routines started during the pass are appended beyond it and
        // have already had their first step in Start.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.IsDone || c.Wait == WaitKind.EndOfFrame) continue;
            // Makes even a wait of 0 seconds last until a later frame, though its deadline has
            // already been reached.
            if (c.LastStepFrame == _world.Context.Time.FrameCount) continue;
            if (IsWaitOver(c)) Step(c);
        }
        Compact();
    }

    /// <summary>Resumes the routines that waited for the end of this frame (after the late callbacks).</summary>
    internal void ResumeEndOfFrame()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            // LastStepFrame is not tested here, so a routine that ran earlier in this frame does
            // resume. One that yields the same wait again is left for the next pass.
            if (!c.IsDone && c.Wait == WaitKind.EndOfFrame) Step(c);
        }
        Compact();
    }

    private bool IsWaitOver(Coroutine c)
    {
        var time = _world.Context.Time;
        switch (c.Wait)
        {
            case WaitKind.NextFrame: return true;
            // Epsilon absorbs rounding in the clock: a wait of 0.5 s begun at 2.0 is over at
            // 2.499995.
            case WaitKind.GameSeconds: return time.GameTimeExact + Epsilon >= c.WaitUntilTime;
            case WaitKind.RealSeconds: return time.UnscaledTimeExact + Epsilon >= c.WaitUntilTime;
            case WaitKind.Until: return c.WaitCondition!();
            case WaitKind.While: return !c.WaitCondition!();
            // A stopped routine counts as finished too. If the awaited one stands later in the
            // list and ends in this pass, the waiter resumes on the next.
            case WaitKind.Routine: return c.WaitRoutine!.IsDone;
            default: return true;
        }
    }

    private void Step(Coroutine c)
    {
        var time = _world.Context.Time;
        c.LastStepFrame = time.FrameCount;
        while (true)
        {
            // Tested on each turn, because the routine may have stopped itself during MoveNext and
            // then yielded something that does not wait.
            if (c.IsDone) return;
            if (c.Owner.IsRemoved) { c.IsDone = true; return; }
            var top = c.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                c.IsDone = true;
                _world.Context.ReportCallbackException(e, c.Owner, "routine");
                return;
            }
            if (!moved)
            {
                c.Frames.Pop();
                if (c.Frames.Count == 0) { c.IsDone = true; return; }
                continue; // the outer routine goes on at once after a nested one ends
            }
            switch (top.Current)
            {
                case null:
                    c.Wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    c.Wait = WaitKind.GameSeconds;
                    c.WaitUntilTime = time.GameTimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.Wait = WaitKind.RealSeconds;
                    c.WaitUntilTime = time.UnscaledTimeExact + r.Seconds;
                    return;
                case WaitUntil u:
                    // A condition that already holds costs no frame: the loop moves the same
                    // enumerator on at once.
                    if (u.Condition()) continue;
                    c.Wait = WaitKind.Until; c.WaitCondition = u.Condition;
                    return;
                case WaitWhile wh:
                    if (!wh.Condition()) continue;
                    c.Wait = WaitKind.While; c.WaitCondition = wh.Condition;
                    return;
                case WaitForEndOfFrame:
                    c.Wait = WaitKind.EndOfFrame;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    c.Wait = WaitKind.Routine; c.WaitRoutine = other;
                    return;
                // The nested enumerator goes on top of the stack and runs in the same frame; the
                // outer one moves again only once it has been popped.
                case IEnumerator nested:
                    c.Frames.Push(nested);
                    continue;
                default:
                    c.Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Compact()
    {
        _running.RemoveAll(static c => c.IsDone);
    }
}
