/*
 * Calls an IEnumerator method by name through several routes (messages, delayed calls, UI
 * bindings, input scripts and animation events) and checks that it really runs as a routine.
 * Waiter notes "began" before its wait and "done" after it. A route that merely invoked the method
 * and dropped the enumerator would record nothing, since an iterator's body doesn't run until it
 * is advanced. The second test checks that such a routine ends when its object is deactivated.
 */
using System.Collections;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.Scripting;
using Ironshift.Engine.UI;

namespace Ironshift.Engine.Tests.Core;

/// <summary>An operation that is a timed routine, called by name on every path that calls by name, runs as a
/// routine: it waits, then finishes.</summary>
public class RoutineByNameTests
{
    public sealed class Waiter : Behaviour
    {
        public readonly List<string> Seen = new();

        public IEnumerator Delay(float seconds)
        {
            Seen.Add("began");
            yield return new WaitForSeconds(seconds);
            Seen.Add("done");
        }

        /// <summary>
        /// Has no parameter, for the routes in these tests that pass no argument; the wait equals
        /// the 0.25 that the others hand to Delay.
        /// </summary>
        public IEnumerator Pause()
        {
            Seen.Add("began");
            yield return new WaitForSeconds(0.25f);
            Seen.Add("done");
        }
    }

    [Theory]
    [InlineData("message")]
    [InlineData("delayed call")]
    [InlineData("button")]
    [InlineData("script call")]
    [InlineData("script send")]
    [InlineData("animation event")]
    public void A_routine_called_by_name_starts_as_a_routine(string path)
    {
        using var f = new EngineFixture();
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        switch (path)
        {
            case "message": waiter.SendMessage("Delay", 0.25f); break;
            case "delayed call": waiter.Invoke("Pause", 0f); break;
            case "button":
                var click = new UiEvent();
                click.AddBinding(waiter, "Delay", 0.25f);
                click.Invoke(waiter);
                break;
            case "script call":
                new InputScriptRunner(InputScriptParser.Parse(new[] { "0 call Waiter.Delay 0.25" })).Attach(f.Context);
                break;
            case "script send":
                new InputScriptRunner(InputScriptParser.Parse(new[] { "0 send Waiter Pause" })).Attach(f.Context);
                break;
            case "animation event":
                var c = new AnimatorController("events");
                c.AddLayer("Base").AddState("Play", 1f, loop: false).AddEvent(0f, "Pause");
                waiter.GameObject.AddComponent<Animator>().Controller = c;
                break;
        }
        // A few frames give the slower routes time to begin, yet stay short of the 0.25 s wait, so
        // "done" must not be there yet.
        f.Step(3);
        Assert.Equal(new[] { "began" }, waiter.Seen);
        // Longer than the 0.25 s wait, so the routine has resumed and finished by now.
        f.Host.RunSeconds(0.4f);
        Assert.Equal(new[] { "began", "done" }, waiter.Seen);
        // Looks for a warning that mentions Delay, which would mean a route had found the method
        // but complained about calling it.
        Assert.DoesNotContain(f.Context.Log.Messages, m => m.Contains("WARN", StringComparison.OrdinalIgnoreCase) && m.Contains("Delay"));
    }

    [Fact]
    public void A_routine_started_by_a_delayed_call_stops_with_its_object_like_any_other()
    {
        using var f = new EngineFixture();
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        waiter.Invoke("Pause", 0f);
        f.Step(2);
        // Deactivated after "began" but before the wait is over. The 0.5 s that follow are twice
        // the wait, so a routine still running would have added "done".
        waiter.GameObject.SetActive(false);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "began" }, waiter.Seen);
    }
}
