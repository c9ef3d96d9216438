/*
 * Checks the engine's clock, coroutines, delayed calls and messages by stepping frames and reading
 * what a Probe has counted. Probe is a behaviour that records its callbacks, and its Marks list
 * keeps the order in which they ran. Most tests add a Probe, run one Step so that it is up and
 * running, start the routine or call, and then advance the fixture's host. One default frame is a
 * sixtieth of a second, so waits translate directly into frame counts.
 */
using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;

namespace Ironshift.Engine.Tests.Scheduling;

public class TimingTests
{
    [Fact]
    public void DeltaTime_IsCappedAndScaled_UnscaledIsNot()
    {
        using var f = new EngineFixture();
        f.Context.Time.TimeScale = 0.5f;
        f.Context.Tick(1f);
        // One tick of 1 s is capped at 1/3 s; the scale of 0.5 then makes 1/6 s of game time. Real
        // time still moves on by the full second.
        Assert.Equal(1f / 3f, f.Context.Time.UnscaledDeltaTime, 5);
        Assert.Equal(1f / 6f, f.Context.Time.DeltaTime, 5);
        Assert.Equal(1f, f.Context.Time.RealtimeSinceStartup, 5);
        Assert.Equal(1, f.Context.Time.FrameCount);
    }

    [Fact]
    public void TimeScaleZero_HoldsWaitsDelayedCallsAndPhysicsSteps_ButNotUpdatesOrRealWaits()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(p.WaitGame(0.1f));
        p.StartCoroutine(p.WaitReal(0.1f));
        p.Invoke(nameof(Probe.Ping), 0.1f);
        // Taken before the scale drops to 0, so any physics step during the frozen second would
        // show as a difference.
        int fixedBefore = p.FixedSteps;
        f.Context.Time.TimeScale = 0f;
        int updatesBefore = p.Updates;
        f.Host.RunSeconds(1f);
        Assert.Equal(fixedBefore, p.FixedSteps);
        Assert.False(p.GameWaitDone);
        Assert.Equal(0, p.Pings);
        Assert.True(p.RealWaitDone);
        // One second is 60 frames, and Update runs in each of them although game time stands
        // still.
        Assert.Equal(updatesBefore + 60, p.Updates);

        f.Context.Time.TimeScale = 1f;
        // Slightly more than the 0.1 s wait, which must still be owed in full, as none of it
        // passed while time was frozen.
        f.Host.RunSeconds(0.12f);
        Assert.True(p.GameWaitDone);
        Assert.Equal(1, p.Pings);
        Assert.True(p.FixedSteps > fixedBefore);
    }

    [Theory]
    [InlineData(1f / 60f, 0.5f, 30)]   // a half-second wait started on frame 1 resumes on frame 31
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(1f / 60f, 0f, 1)]      // a zero wait still waits for the next frame
    public void GameWait_ResumesOnFirstFrameAfterTheTimeHasPassed(float frameTime, float wait, int framesAfterStart)
    {
        using var f = new EngineFixture();
        f.Host.FrameTime = frameTime;
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(p.WaitGame(wait));
        // The routine starts between frames, so this is the number of the last finished frame, and
        // the expected resume frame is counted from it.
        int started = f.Context.Time.FrameCount;
        // The limit of 1000 frames ends the run if the wait never finishes.
        f.Host.RunUntil(() => p.GameWaitDone, 1000);
        Assert.Equal(started + framesAfterStart, p.GameWaitDoneFrame);
    }

    [Fact]
    public void NextFrame_ResumesAfterUpdateBeforeLateUpdate()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(p.NextFrameMarks());
        // Clears the marks of the earlier Step. The routine has already run up to its first yield
        // by now, which is why a single Step brings it to its mark.
        p.Marks.Clear();
        f.Step();
        Assert.Equal(new[] { "Update", "routine", "LateUpdate" }, p.Marks);
    }

    [Fact]
    public void NestedRoutines_RunInOrder_AndYieldingACoroutineWaitsForIt()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(p.Outer());
        f.Host.RunSeconds(1f);
        // The two waits of 0.1 s follow each other and fit well into the second that was run. The
        // marks made each frame are filtered out, as their number does not matter here.
        Assert.Equal(new[] { "outer-begin", "inner-begin", "inner-end", "child-done", "outer-end" },
            p.Marks.Where(m => m is not ("Update" or "LateUpdate")));
    }

    [Fact]
    public void Deactivation_StopsRoutines_ButDelayedCallsGoOn()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(p.WaitGame(0.2f));
        p.Invoke(nameof(Probe.Ping), 0.2f);
        // Deactivated before either 0.2 s wait is over: the routine is dropped, while the delayed
        // call still fires on the inactive object.
        p.GameObject.SetActive(false);
        f.Host.RunSeconds(0.5f);
        Assert.False(p.GameWaitDone);
        Assert.Equal(1, p.Pings);
        p.GameObject.SetActive(true);
        f.Host.RunSeconds(0.5f);
        Assert.False(p.GameWaitDone);   // a stopped routine does not come back
    }

    [Fact]
    public void StopByName_AndStopAll()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(nameof(Probe.Counting));
        // The same routine runs twice, once started by name and once from an enumerator, so Counts
        // goes up by two a frame.
        p.StartCoroutine(p.Counting());
        f.Step(3);
        p.StopCoroutine(nameof(Probe.Counting));   // only the one started by name
        int after = p.Counts;
        f.Step(2);
        // Two frames add exactly 2, so one of the two routines is still counting.
        Assert.Equal(after + 2, p.Counts);
        p.StopAllCoroutines();
        f.Step(2);
        Assert.Equal(after + 2, p.Counts);
    }

    [Fact]
    public void DelayedCall_ZeroRunsNextFrameBeforeUpdate_CancelAndRepeat()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.Invoke(nameof(Probe.Ping), 0f);
        // A delay of zero does not call the method on the spot; the call waits for the next frame.
        Assert.Equal(0, p.Pings);
        p.Marks.Clear();
        f.Step();
        Assert.Equal(new[] { "ping", "Update", "LateUpdate" }, p.Marks);

        p.Invoke(nameof(Probe.Ping), 0.1f);
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        p.CancelInvoke(nameof(Probe.Ping));
        f.Host.RunSeconds(0.3f);
        // Still the one ping from the zero delay, so the cancelled call never ran.
        Assert.Equal(1, p.Pings);

        p.InvokeRepeating(nameof(Probe.Ping), 0.1f, 0.1f);
        f.Host.RunSeconds(0.55f);
        // Calls fall due at 0.1, 0.2, 0.3, 0.4 and 0.5 s; with the earlier ping that makes six.
        Assert.Equal(6, p.Pings);
    }

    [Fact]
    public void DelayedCall_UnknownName_LogsOneLineAndDoesNothing()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        p.Invoke("NoSuchOperation", 0.1f);
        f.Host.RunSeconds(0.5f);
        Assert.Single(f.Context.Log.Entries, e => e.Message.Contains("NoSuchOperation"));
    }

    [Fact]
    public void DelayedCall_RepeatingUnknownName_LogsOneLineAndStops()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        p.InvokeRepeating("NoSuchOperation", 0.1f, 0.1f);
        f.Host.RunSeconds(0.55f);
        // The call would have come round five times in 0.55 s; one line shows that it was dropped
        // after the first failure.
        Assert.Single(f.Context.Log.Entries, e => e.Message.Contains("NoSuchOperation"));
        Assert.False(p.IsInvoking("NoSuchOperation"));
    }

    [Fact]
    public void Removal_DropsRoutinesAndDelayedCalls()
    {
        using var f = new EngineFixture();
        var p = new GameObject("p").AddComponent<Probe>();
        f.Step();
        p.StartCoroutine(p.Counting());
        p.Invoke(nameof(Probe.Ping), 0.1f);
        EngineObject.Destroy(p.GameObject);
        // Removal is complete after this frame, so the count is read only now and must not move
        // again.
        f.Step();
        int counts = p.Counts;
        f.Host.RunSeconds(0.5f);
        Assert.Equal(counts, p.Counts);
        Assert.Equal(0, p.Pings);
        // The scheduler's own lists must be empty too; a leftover entry would keep the removed
        // object referenced even if it never ran.
        Assert.Equal(0, f.Context.World.Routines.Count);
        Assert.Equal(0, f.Context.World.DelayedCalls.Count);
    }

    [Fact]
    public void Messages_ReachEveryBehaviourWithTheOperation_WithOrWithoutArgument()
    {
        using var f = new EngineFixture();
        var go = new GameObject("target");
        var a = go.AddComponent<Probe>();
        var b = go.AddComponent<Probe>();
        // Sent to an object with two probes: both must receive it, not just the first one found.
        go.SendMessage("TakeHit", 7);
        go.SendMessage("Ping");
        go.SendMessage("NobodyHasThis");   // no receiver required
        Assert.Equal(7, a.LastHit);
        Assert.Equal(7, b.LastHit);
        Assert.Equal(1, a.Pings);
        var child = new GameObject("child", go.Transform).AddComponent<Probe>();
        // Unlike SendMessage above, this one also goes down to the children.
        go.BroadcastMessage("TakeHit", 3);
        Assert.Equal(3, child.LastHit);
    }

    /// <summary>
    /// Records what the engine calls and when. The counters answer how often, Marks answers in what
    /// order, and the routines below are the ones the tests start. Marks grows on every frame, so
    /// tests that compare it clear or filter it first.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public int Updates, FixedSteps, Pings, Counts, LastHit, GameWaitDoneFrame;
        public bool GameWaitDone, RealWaitDone;
        public readonly List<string> Marks = new();

        protected internal override void Update() { Updates++; Marks.Add("Update"); }
        protected internal override void LateUpdate() => Marks.Add("LateUpdate");
        protected internal override void FixedUpdate() => FixedSteps++;

        public void Ping() { Pings++; Marks.Add("ping"); }
        public void TakeHit(int amount) => LastHit = amount;

        public IEnumerator WaitGame(float s)
        {
            yield return new WaitForSeconds(s);
            GameWaitDone = true;
            // Stores the frame as well as the flag, so a test can check the exact frame of
            // resumption.
            GameWaitDoneFrame = Time.FrameCount;
        }

        public IEnumerator WaitReal(float s)
        {
            yield return new WaitForSecondsRealtime(s);
            RealWaitDone = true;
        }

        public IEnumerator NextFrameMarks()
        {
            yield return null;
            Marks.Add("routine");
        }

        public IEnumerator Counting()
        {
            // Counts before yielding, and never ends by itself: it has to be stopped or removed
            // with its object.
            while (true) { Counts++; yield return null; }
        }

        public IEnumerator Outer()
        {
            Marks.Add("outer-begin");
            // Waits in two different ways: here a bare enumerator is run as part of this routine,
            // while the next line starts a separate coroutine and waits for it to end.
            yield return Inner();
            yield return StartCoroutine(Child());
            Marks.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Marks.Add("inner-begin");
            yield return new WaitForSeconds(0.1f);
            Marks.Add("inner-end");
        }

        private IEnumerator Child()
        {
            yield return new WaitForSeconds(0.1f);
            Marks.Add("child-done");
        }
    }
}
