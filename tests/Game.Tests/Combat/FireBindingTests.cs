/*
 * Checks firing from the input binding through to the weapon, and the flight of the helicopter's
 * rockets, by stepping a headless host. For a binding, the first class plays a new scene per form,
 * brings the machine into that form with Into, then lets Fired hold the action and list the
 * weapons that answered. The second class launches one rocket at a given frame rate, follows it
 * until it goes inactive and compares the distances. Simulated time moves only when the host is
 * run or stepped, so input has to be set before the step that should see it.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Tests.Vehicle;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Combat;

/// <summary>Every weapon of every form of the machine answers the Fire action however it is bound: the mouse,
/// Left Ctrl, the pad's right trigger, or a key the player chose instead.</summary>
public class FireBindingTests
{
    /// <summary>
    /// The scene starts in the robot form, so Robot needs no press. The closing assert stops the
    /// test here if the change did not happen, before a missing shot could be blamed on the
    /// binding.
    /// </summary>
    private static void Into(EngineContext ctx, HeadlessHost host, MachineState form)
    {
        var m = FormCameraTests.Keys();
        if (form == MachineState.Vehicle)
        {
            m.TransformPressed();
            // The vehicle form comes at the end of a transformation, so this waits for the state
            // to change before the shared delay starts.
            host.RunUntil(() => m.State == MachineState.Vehicle, 600);
        }
        else if (form == MachineState.Air) m.FlyPressed();
        host.RunSeconds(1.5f);   // past the turret's first delay
        Assert.Equal(form, m.State);
    }

    /// <summary>
    /// The pad case also connects a gamepad, which stays connected after the release. The rebound
    /// case presses F5, so it works only after Rebind was given that same key.
    /// </summary>
    private static void Press(EngineContext ctx, string binding, bool down)
    {
        switch (binding)
        {
            case "mouse": ctx.Input.SetKey(KeyCode.Mouse0, down); break;
            case "ctrl": ctx.Input.SetKey(KeyCode.LeftControl, down); break;
            case "pad": ctx.Input.GamepadConnected = true; ctx.Input.SetGamepadAxis(GamepadAxis.RightTrigger, down ? 1f : 0f); break;
            case "rebound": ctx.Input.SetKey(KeyCode.F5, down); break;
        }
    }

    /// <summary>What of the form's weapons fired while the action was held.</summary>
    private static List<string> Fired(EngineContext ctx, HeadlessHost host, MachineState form, string binding)
    {
        var fired = new List<string>();
        var m = FormCameraTests.Keys();
        WeaponController? controller = form switch
        {
            MachineState.Robot => m.Robot!.GetComponent<WeaponController>(),
            MachineState.Vehicle => m.Transformation!.TransformedList[m.Transformation.CurrentId].TransformedObj!.GetComponent<WeaponController>(),
            _ => m.Helicopter!.GetComponent<WeaponController>(),
        };
        // Outside the air form both stay null, so the rocket and chin gun checks below drop out.
        var turret = form == MachineState.Air ? m.Helicopter!.GetComponentInChildren<TurretController>() : null;
        var gun = form == MachineState.Air ? m.Helicopter!.GetComponentInChildren<GunController>() : null;
        int rockets = turret?.RocketIndex ?? 0;
        // The flash goes on and off between shots, so it is looked at in every frame and
        // remembered; a single look at the end could miss it.
        bool flashed = false;
        Press(ctx, binding, true);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Added once, during the hold, so it comes before the entries added after the loop.
            // The caller compares the list in order.
            if (controller != null && controller.Firing && !fired.Contains("gun")) fired.Add("gun");
            if (gun?.FireParticle != null && gun.FireParticle.ActiveSelf) flashed = true;
        }
        Press(ctx, binding, false);
        // One more step with the action let go, so the release is seen before a later call presses
        // another binding.
        host.Step();
        if (turret != null && turret.RocketIndex != rockets) fired.Add("rockets");
        if (flashed) fired.Add("chin gun");
        return fired;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("ctrl")]
    [InlineData("pad")]
    [InlineData("rebound")]
    public void Every_weapon_of_every_form_fires_on_the_bound_fire_action(string binding)
    {
        foreach (var form in new[] { MachineState.Robot, MachineState.Vehicle, MachineState.Air })
        {
            var (ctx, host) = PlayerMachineSceneTests.Play();
            using var _ = ctx;
            if (binding == "rebound") Rebind(ctx, KeyCode.F5);
            Into(ctx, host, form);
            var expected = form == MachineState.Air ? new[] { "gun", "rockets", "chin gun" } : new[] { "gun" };
            Assert.Equal(expected, Fired(ctx, host, form, binding));
            if (binding == "rebound")
            {
                // Lets what the first hold started die down, so that a leftover flash is not taken
                // for an answer to the mouse.
                host.RunSeconds(1f);
                Assert.Empty(Fired(ctx, host, form, "mouse"));   // the mouse no longer fires once Fire is on another key
            }
        }
    }

    private static void Rebind(EngineContext ctx, KeyCode key)
    {
        var buttons = ctx.Bindings.Buttons;
        int i = buttons.FindIndex(b => b.Name == GameBindings.GroundPunch);
        // The copy keeps the action's other settings but swaps its whole key list, so the former
        // keys stop working. It must be stored back, because with makes a new value. An unknown
        // action name would give index -1 and throw here.
        buttons[i] = buttons[i] with { Keys = new[] { key } };
    }
}

/// <summary>The helicopter's rockets fly as fast and as far at any frame rate.</summary>
public class RocketReachTests
{
    /// <summary>Fires one rocket from the pods at the given frame rate and measures how far it flies in its life.</summary>
    internal static float Reach(float framesPerSecond)
    {
        var ctx = GameRuntime.Create(RunSetup.Bare with { GameControls = true });
        using var _ = ctx;
        // The frame length is the one thing that differs between calls: a 30th, a 60th or a 144th
        // of a second.
        var host = new HeadlessHost(ctx, 1f / framesPerSecond);
        new GameObject("Pool").AddComponent<WeaponPool>();
        var heli = new GameObject("Heli");
        heli.Transform.Position = new System.Numerics.Vector3(0f, 200f, 0f);
        Ironshift.Game.Scenes.HeliArms.Fit(heli, new Ironshift.Game.Scenes.CombatArt(new Ironshift.Game.Art.GamePlayPalette()), heli);
        ctx.Input.SetKey(KeyCode.Mouse0, true);
        Projectile? rocket = null;
        // Gives up after ten simulated seconds, which is 300 frames at 30 a second and 1440 at
        // 144.
        for (int frame = 0; frame < 10 * framesPerSecond && rocket == null; frame++)
        {
            host.Step();
            foreach (var p in EngineObject.FindObjectsOfType<Projectile>())
                if (p.GameObject.ActiveInHierarchy) rocket = p;
        }
        ctx.Input.SetKey(KeyCode.Mouse0, false);
        Assert.NotNull(rocket);
        var from = rocket!.Transform.Position;
        var last = from;
        while (rocket.GameObject.ActiveInHierarchy)
        {
            // The position is taken before the step, because after the step that ends the flight
            // the rocket is inactive and may no longer be where it flew to.
            last = rocket.Transform.Position;
            host.Step();
        }
        return System.Numerics.Vector3.Distance(from, last);
    }

    [Fact]
    public void A_rocket_flies_as_far_at_30_60_and_144_frames_a_second()
    {
        float at60 = Reach(60f);
        // The reach at 60 is first held to speed times life within 10%, so the later 5% comparison
        // does not rest on a wrong base.
        Assert.InRange(at60, 0.9f * Ironshift.Game.Scenes.HeliArms.RocketLaunchSpeed * Projectile.Life, 1.1f * Ironshift.Game.Scenes.HeliArms.RocketLaunchSpeed * Projectile.Life);
        foreach (var fps in new[] { 30f, 144f })
        {
            float reach = Reach(fps);
            Assert.True(MathF.Abs(reach - at60) < 0.05f * at60, $"{fps} frames a second: {reach:0} m against {at60:0} m at 60");
        }
    }
}
