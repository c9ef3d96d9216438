using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The player's machine in the gameplay scene, played through its keys and buttons as a player would.</summary>
public class PlayerMachineSceneTests
{
    internal static (EngineContext, HeadlessHost) Play(int machine = 0, int level = 0)
    {
        var ctx = new EngineContext(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true, Scenes = GameScenes.CreateCatalog(), Bindings = Ironshift.Game.Platform.GameBindings.CreateDefault() });
        ctx.Prefs.SetInt("level_number", level);
        ctx.Prefs.SetInt("SelectedHorse", machine);
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, 1f / 60f);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        return (ctx, host);
    }

    private static void Tap(EngineContext ctx, HeadlessHost host, KeyCode key)
    {
        void Press(EngineContext c) => c.Input.TapKey(key);
        ctx.FrameStarted += Press;
        host.Step();
        ctx.FrameStarted -= Press;
    }

    private static void Hold(EngineContext ctx, HeadlessHost host, KeyCode key, float seconds)
    {
        ctx.Input.SetKey(key, true);
        host.RunSeconds(seconds);
        ctx.Input.SetKey(key, false);
        host.Step();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_whole_loop_plays_from_the_keyboard_and_no_form_turns_up_anywhere_else(int machine)
    {
        var (ctx, host) = Play(machine);
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var robot = m.Robot!;
        Assert.Equal(MachineState.Robot, m.State);
        Assert.Equal("RobotView", Camera.Main!.GameObject.Name);

        Hold(ctx, host, KeyCode.W, 1f);
        var walkedTo = robot.Transform.Position;
        Tap(ctx, host, KeyCode.T);
        host.RunSeconds(0.6f);
        Assert.Equal(MachineState.Morphing, m.State);
        host.RunUntil(() => m.State == MachineState.Vehicle, 300);
        var p = m.Transformation!;
        var vehicle = p.TransformedList[machine].TransformedObj!;
        Assert.True(Vector3.Distance(vehicle.Transform.Position, walkedTo) < 1.5f, "the vehicle comes out where the robot stood");
        Assert.Equal("VehicleCamera", Camera.Main!.GameObject.Name);

        Hold(ctx, host, KeyCode.W, 1.5f);
        var droveTo = vehicle.Transform.Position;
        Assert.True(Vector3.Distance(droveTo, walkedTo) > 5f, "the vehicle drives on W");

        Tap(ctx, host, KeyCode.G);
        Assert.Equal(MachineState.Air, m.State);
        Assert.False(vehicle.ActiveSelf);
        var rig = m.Helicopter!;
        Assert.True(Vector3.Distance(rig.Transform.Position, droveTo) < 0.5f, "the helicopter takes off where the vehicle stood");
        Hold(ctx, host, KeyCode.W, 3f);
        Assert.True(rig.Transform.Position.Y > 8f, $"flying forward climbs: {rig.Transform.Position.Y}");
        Assert.Equal("FlightCamera", Camera.Main!.GameObject.Name);

        Tap(ctx, host, KeyCode.G);
        host.RunUntil(() => m.State != MachineState.Air, 600);
        Assert.Equal(MachineState.Vehicle, m.State);
        Assert.True(Vector2.Distance(new Vector2(vehicle.Transform.Position.X, vehicle.Transform.Position.Z), new Vector2(rig.Transform.Position.X, rig.Transform.Position.Z)) < 0.5f);
        host.RunSeconds(1f);
        var landedAt = vehicle.Transform.Position;
        Assert.InRange(landedAt.Y, -0.5f, 0.5f);

        Tap(ctx, host, KeyCode.T);
        host.RunUntil(() => m.State == MachineState.Robot && !p.GenericObj!.ActiveSelf, 300);
        Assert.True(robot.GameObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(robot.Transform.Position, landedAt) < 1.5f, "the robot steps out where the vehicle was");
        Assert.Equal("RobotViewBack", Camera.Main!.GameObject.Name);
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_loop_plays_from_a_gamepad()
    {
        var (ctx, host) = Play(2);
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        ctx.Input.GamepadConnected = true;
        void Press(GamepadButton b)
        {
            ctx.Input.SetGamepadButton(b, true);
            host.Step();
            ctx.Input.SetGamepadButton(b, false);
            host.Step();
        }
        Press(GamepadButton.X);
        host.RunUntil(() => m.State == MachineState.Vehicle, 300);
        ctx.Input.SetGamepadAxis(GamepadAxis.LeftY, 1f);
        host.RunSeconds(1f);
        ctx.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        Assert.True(m.Transformation!.TransformedList[2].TransformedObj!.GetComponent<CarController>()!.Speed > 3f);
        Press(GamepadButton.Y);
        Assert.Equal(MachineState.Air, m.State);
        Press(GamepadButton.Y);
        host.RunUntil(() => m.State == MachineState.Vehicle, 600);
        Press(GamepadButton.X);
        host.RunUntil(() => m.State == MachineState.Robot && !m.Transformation.GenericObj!.ActiveSelf, 300);
        Assert.True(m.Robot!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Landed_cars_come_back_to_their_lanes_upright_and_driving()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var cars = m.Flight!.Cars;
        Assert.Equal(30, cars.Count);
        Tap(ctx, host, KeyCode.G);
        Assert.All(cars, c => Assert.False(c.ActiveSelf));
        host.RunSeconds(1f);
        Tap(ctx, host, KeyCode.G);
        host.RunUntil(() => m.State != MachineState.Air, 600);
        host.RunSeconds(6f);
        int back = 0;
        foreach (var c in cars)
        {
            if (!c.ActiveSelf) continue;
            back++;
            Assert.True(c.GetComponent<CarController>()!.Enabled);
            Assert.False(c.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(c.Transform.Up.Y > 0.9f);
        }
        Assert.True(back >= 25, $"only {back} of 30 cars came back");
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    [InlineData(250)]
    public void A_stored_machine_outside_the_list_plays_machine_zero_and_says_so(int stored)
    {
        var (ctx, host) = Play(stored);
        using var _ = ctx;
        host.Run(30);
        var p = FlyingHelicopter_Transformation.instance!;
        Assert.Equal(0, p.CurrentId);
        Assert.True(p.Player_Selection[0].ActiveSelf);
        Assert.True(ctx.Log.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains(ctx.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("SelectedHorse"));
        Assert.Equal(stored, ctx.Prefs.GetInt("SelectedHorse"));
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Mouse_look_holds_the_pointer_in_play_and_lets_go_for_the_pause_dialog()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var look = EngineObject.FindObjectOfType<MouseLook>()!;
        host.Step();
        Assert.True(ctx.Input.CursorLocked);
        float before = look.Rig!.LookAngle;
        ctx.FrameStarted += Move;
        host.Run(10);
        ctx.FrameStarted -= Move;
        Assert.True(Engine.Mathematics.Rotations.Wrap180(look.Rig.LookAngle - before) > 10f);
        GameManager.instance!.OnTapPause();
        host.Step();
        Assert.False(ctx.Input.CursorLocked);
        static void Move(EngineContext c) => c.Input.MouseDelta = new Vector2(12f, 0f);
    }

    [Fact]
    public void Looking_up_reaches_far_enough_to_aim_at_a_helicopter_overhead_and_the_camera_stays_out_of_walls()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        ctx.Input.SetAxis("V1", 1f);   // I: look up
        host.RunSeconds(2f);
        ctx.Input.SetAxis("V1", 0f);
        var view = Camera.Main!.Transform;
        Assert.True(view.Forward.Y > 0.8f, $"the view looks up only to {view.Forward.Y:0.00}");

        // Back the robot against a building: the camera is pulled in front of the wall, never inside it.
        Assert.True(GamePlayData.BuildingAt(1, 1, 1, out var centre, out var size));
        var robot = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!.Robot!;
        robot.Transform.Position = new Vector3(centre.X, 0f, centre.Z - size.Z / 2f - 2f);
        var rig = EngineObject.FindObjectOfType<Engine.Cameras.FreeLookCam>()!;
        rig.LookAngle = 180f;   // looking away from the wall: the orbit would put the camera inside the building
        rig.TiltAngle = 10f;
        host.RunSeconds(1.5f);
        Assert.True(view.Position.Z < centre.Z - size.Z / 2f - 0.2f, $"camera at z {view.Position.Z} is inside the building (wall at {centre.Z - size.Z / 2f})");
    }

    [Fact]
    public void The_robot_that_runs_out_of_hit_points_dies_and_the_mission_fails()
    {
        var (ctx, host) = Play(1);
        using var _ = ctx;
        host.Run(5);
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var robot = m.Robot!;
        var hp = robot.Transform.Root.GetComponent<Ironshift.Game.Combat.DamageManager2>()!;
        Assert.NotNull(hp);
        Ironshift.Game.Platform.Weapons.DamageDelivery.Deliver(robot.GameObject, new Ironshift.Game.Platform.Weapons.DamageRecord(hp.HP + 1, null));
        Assert.True(robot.dead);
        host.Step();                                          // removals are carried out at the end of the frame
        Assert.Null(robot.GetComponent<MyThirdPersonUserControl>());
        Assert.False(robot.GetComponent<UIControlsHandler>()!.Enabled);
        host.RunSeconds(1f);
        Assert.NotNull(GameObject.Find("FailedPanel"));
        Assert.Equal(0f, ctx.Time.TimeScale);
        Assert.False(ctx.Input.CursorLocked);                 // the dialog gets the pointer back
    }
}
