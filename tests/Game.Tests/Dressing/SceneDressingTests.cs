/*
 * Loads whole scenes by name in the test setup, runs them at 50 frames a second and looks objects
 * up by name, tag or type to see what the dressing did. Load returns the context along with the
 * host, and the caller has to dispose that context. The gameplay test is one timeline: its waits
 * add up, so a longer wait early on shifts the later checks.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.UI;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Dressing;

/// <summary>The dressing as the scenes build it.</summary>
public class SceneDressingTests
{
    private static (EngineContext, HeadlessHost) Load(string scene)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        // Replaced before the scene is loaded, so that nothing the scene starts meets the ad
        // service set up by default.
        ctx.GetService<Ironshift.Game.Ads.House.AdMediation>().Service = new Ironshift.Game.Tests.Menus.QuietAds();
        ctx.Scenes.LoadNow(scene);
        return (ctx, new HeadlessHost(ctx, 1f / 50f));
    }

    [Fact]
    public void Gameplay_types_its_hint_hides_and_removes_what_it_should_and_sets_riders_off_along_the_chain()
    {
        var (ctx, host) = Load("GamePlay_New");
        using var _ = ctx;
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameObject.Find("PlayButton")!.GetComponent<Button>()!.Click();
        // Past the three seconds of the key hint, which Find no longer returns once it is hidden.
        host.RunSeconds(3.5f);
        Assert.Equal(GamePlayDressing.HuntHint, GameObject.Find("HuntHint")!.GetComponent<Text>()!.Value);   // whole, long before it goes
        Assert.Null(GameObject.Find("KeysHint"));                  // hidden three seconds after it started
        Assert.NotEmpty(EngineObject.FindObjectOfType<WaypointManager1>()!.Waypoints);
        var riders = EngineObject.FindObjectsOfType<WaypointRider>();
        Assert.NotEmpty(riders);
        var first = riders[0].Transform.Position;
        host.RunSeconds(1f);
        Assert.NotEqual(first, riders[0].Transform.Position);

        // A marker over every mission target, facing the camera.
        var targets = GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag);
        var markers = EngineObject.FindObjectOfType<TargetMarkers>()!.Markers;
        // The markers are a limited set: with more targets than Capacity, the number shown stops
        // at Capacity.
        Assert.Equal(Math.Min(targets.Length, TargetMarkers.Capacity), markers.Count(m => m.ActiveSelf));

        // Raising the kill count is enough to bring up the popup in the next step; 1.1 s later it
        // has to be gone.
        FlyingGameDialogs.instance!.count++;
        host.Step();
        Assert.NotNull(GameObject.Find("KillPopup"));
        host.RunSeconds(1.1f);
        Assert.Null(GameObject.Find("KillPopup"));

        host.RunSeconds(HunterLife());
        Assert.Null(GameObject.Find("HuntHint"));
        Assert.Null(GameObject.Find("SignalFlare"));
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// Seconds to wait: the hint's length plus 4, but at least 25. A hint of 40 letters gives 44,
    /// one of 10 gives 25.
    /// </summary>
    private static float HunterLife() => Math.Max(GamePlayDressing.HuntHint.Length + 4f, 25f);

    [Fact]
    public void Showroom_machines_turn_their_wheels_and_rotors()
    {
        var (ctx, host) = Load("PlayerSelection");
        using var _ = ctx;
        host.Run(5);
        // Seven machines with four wheels make 28. Machines that are switched off have to be
        // counted too, hence includeInactive.
        Assert.Equal(7 * 4, EngineObject.FindObjectsOfType<tirerotate1>(includeInactive: true).Count);
        Assert.Equal(7, EngineObject.FindObjectsOfType<Movewings>(includeInactive: true).Count);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<FanRotate>());
    }
}
