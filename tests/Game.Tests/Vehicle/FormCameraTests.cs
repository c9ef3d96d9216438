using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>
/// Whichever way the player goes through the machine's forms (transform, take off, land, die, restart), the view
/// on screen ends up following the form the machine is in: it is near it, looks at it, and moves when it moves.
/// </summary>
public class FormCameraTests
{
    /// <summary>The view on screen: the shown camera drawn last (the highest depth; among equals the last).</summary>
    internal static Camera? ViewOnScreen()
    {
        Camera? top = null;
        var cams = EngineContext.Require.GetService<RenderWorld>().Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled && (top == null || cams[i].Depth >= top.Depth)) top = cams[i];
        return top;
    }

    internal static MachineKeys Keys() => GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;

    private static Transform Body(MachineKeys m) => GameObject.Find("PlayerMachine")!.GetComponent<MachineDeath>()!.Body()!;

    /// <summary>Asserts that the view on screen is close to the form on show, looking at it, and that it keeps
    /// following it while the form moves under the player's keys.</summary>
    private static void AssertFollowed(EngineContext ctx, HeadlessHost host, MachineKeys m, string after)
    {
        void Check(string when)
        {
            var view = ViewOnScreen();
            Assert.True(view != null, $"{after}, {when}: no camera shows the scene");
            var body = Body(m).Position + Vector3.UnitY;
            var to = body - view!.Transform.Position;
            Assert.True(to.Length() < 35f, $"{after}, {when} ({m.State}): the view {view.Name} is {to.Length():0} m from the machine");
            Assert.True(Vector3.Dot(Vector3.Normalize(to), view.Transform.Forward) > 0.5f, $"{after}, {when} ({m.State}): the view {view.Name} does not look at the machine");
        }
        Check("at rest");
        var before = Body(m).Position;
        ctx.Input.SetKey(KeyCode.W, true);
        host.RunSeconds(1.5f);
        ctx.Input.SetKey(KeyCode.W, false);
        host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(before, Body(m).Position) > 1f, $"{after}: the machine did not move on W ({m.State}, scale {ctx.Time.TimeScale}, {Body(m).Name} {Body(m).GameObject.ActiveInHierarchy}, panel {GameObject.Find("FailedPanel") != null}, play {GameObject.Find("PlayButton")?.ActiveInHierarchy})");
        Check("after moving");
    }

    private static void Tap(EngineContext ctx, HeadlessHost host, KeyCode key)
    {
        void Press(EngineContext c) => c.Input.TapKey(key);
        ctx.FrameStarted += Press;
        host.Step();
        ctx.FrameStarted -= Press;
    }

    private static void Settle(HeadlessHost host, MachineKeys m)
    {
        host.RunSeconds(0.7f);
        host.RunUntil(() => m.State != MachineState.Morphing && !m.Descending, 900);
        host.RunSeconds(0.5f);
    }

    /// <summary>Kills the machine in whatever form it is in, waits for the failure dialog and restarts.</summary>
    private static MachineKeys DieAndRestart(EngineContext ctx, HeadlessHost host)
    {
        var hp = GameObject.Find("PlayerMachine")!.GetComponent<Ironshift.Game.Combat.DamageManager2>()!;
        hp.ApplyDamage(hp.HP + 1);
        for (int i = 0; i < 60 * 20 && GameObject.Find("FailedPanel") == null; i++)
        {
            GameObject.Find("LaterButton")?.GetComponent<Ironshift.Engine.UI.Button>()?.Click();
            host.Step();
        }
        Assert.NotNull(GameObject.Find("FailedPanel"));
        GameManager.instance!.OnTapRestart();
        host.RunSeconds(1f);
        // The restart's ad and the mission panel come first: closed and played as a player would.
        for (int i = 0; i < 600 && ctx.Time.TimeScale == 0f; i++)
        {
            EngineObject.FindObjectOfType<Ironshift.Game.Ads.House.HouseAdsLayer>(true)?.CloseFull();
            if (GameObject.Find("PlayButton") is { ActiveInHierarchy: true }) GameManager.instance!.StartGame();
            host.Step();
        }
        Assert.Equal(1f, ctx.Time.TimeScale);
        return Keys();
    }

    // T transforms, G takes off or lands, D dies and restarts the mission.
    [Theory]
    [InlineData("G G")]                   // take off straight from the robot and land
    [InlineData("T G G T")]               // robot, vehicle, air, vehicle, robot
    [InlineData("T T G G T G G T")]       // every switch again after a first way back to the robot
    [InlineData("G G D G G")]             // a death and a restart on the way
    [InlineData("T G D T T")]
    public void Every_way_through_the_forms_ends_with_a_view_that_follows_the_machine(string moves)
    {
        var (ctx, host) = PlayerMachineSceneTests.Play();
        using var _ = ctx;
        var m = Keys();
        AssertFollowed(ctx, host, m, "at the start");
        string done = "";
        foreach (var move in moves.Split(' '))
        {
            done += move;
            if (move == "D") m = DieAndRestart(ctx, host);
            else
            {
                var was = m.State;
                Tap(ctx, host, move == "T" ? KeyCode.T : KeyCode.G);
                Settle(host, m);
                Assert.NotEqual(was, m.State);
            }
            AssertFollowed(ctx, host, m, "after " + done);
        }
    }
}
