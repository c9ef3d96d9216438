using System.Collections;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Scheduling;

/// <summary>A running timed routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new(2);
    internal Behaviour Owner;
    internal string? StartedByName;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Coroutine? WaitRoutine;
    internal int LastStepFrame;

    internal Coroutine(Behaviour owner) { Owner = owner; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, Until, While, Routine, EndOfFrame }
