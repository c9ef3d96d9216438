/*
 * Runs whole missions without a window and checks the machine's changes of form, its cars, its
 * death, the camera and the dialogs around them. Play creates the context, stores the chosen
 * machine and level, loads the scene and presses its play button; Tap and Hold then send keys
 * while the host steps frames. Tests read the results from scene objects, the log and the time
 * scale. Waits are counted in frames, 60 to the second unless Play is told otherwise, and an
 * assert after a wait decides whether it succeeded.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The player's machine in the gameplay scene, played through its keys and buttons as a player would.</summary>
public class PlayerMachineSceneTests
{
    /// <summary>Takes every enemy out of the scene, and forgets any shot they fired, so nothing fires at the player.</summary>
    private static void Calm()
    {
        // Shots already fired are dropped, then the spawner goes before the enemies do, so none is
        // added after the sweep. A scene without a spawner is accepted.
        EngineContext.Require.GetService<Ironshift.Game.Platform.Weapons.AimedShots>().Forget();
        EngineObject.FindObjectOfType<Ironshift.Game.Combat.AISpawner>()?.GameObject.SetActive(false);
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy")) enemy.SetActive(false);
    }

    /// <summary>
    /// Hands back a running mission whose play panel has been dealt with. The caller owns the
    /// context and must dispose it. The machine number is stored unchecked, so a test can pass one
    /// outside the list.
    /// </summary>
    internal static (EngineContext, HeadlessHost) Play(int machine = 0, int level = 0, float frameTime = 1f / 60f)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        // The choices are stored before the scene loads, so they are in place when it is built.
        ctx.Prefs.SetInt("level_number", level);
        ctx.Prefs.SetInt("SelectedHorse", machine);
        // The interstitial cap off: the dialogs' own ads show as soon as they are asked for.
        ctx.Prefs.SetInt(Ironshift.Game.Ads.House.InterstitialCap.FirstAfterSetting, 0);
        ctx.Prefs.SetInt(Ironshift.Game.Ads.House.InterstitialCap.GapSetting, 0);
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, frameTime);
        // The limit is two seconds of game time whatever the frame rate: about 120 frames at 60 a
        // second, about 60 at 30.
        host.RunUntil(() => GameObject.Find("PlayButton") != null, (int)(2f / frameTime));
        // The play button as the player presses it: the mission starts and its panel goes.
        GameObject.Find("PlayButton")!.GetComponent<Button>()!.Click();
        // One frame lets the click take effect before the caller looks at the scene.
        host.Step();
        return (ctx, host);
    }

    /// <summary>
    /// Subscribing for a single step gives exactly one press, made at the start of the frame.
    /// </summary>
    private static void Tap(EngineContext ctx, HeadlessHost host, KeyCode key)
    {
        void Press(EngineContext c) => c.Input.TapKey(key);
        ctx.FrameStarted += Press;
        host.Step();
        ctx.FrameStarted -= Press;
    }

    /// <summary>
    /// The key stays down for the whole span, and the extra frame at the end lets the game see the
    /// release before the caller reads a position.
    /// </summary>
    private static void Hold(EngineContext ctx, HeadlessHost host, KeyCode key, float seconds)
    {
        ctx.Input.SetKey(key, true);
        host.RunSeconds(seconds);
        ctx.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Goes robot, vehicle, helicopter, vehicle, robot without a restart. At each change the old
    /// form's place is compared with the new one's, so a form left behind at an earlier spot fails
    /// by its distance.
    /// </summary>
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
        // Read before the change starts, as the point the vehicle has to appear at.
        var walkedTo = robot.Transform.Position;
        Tap(ctx, host, KeyCode.T);
        // Falls in the middle of the change, to show that Morphing is a state of its own before
        // Vehicle is reached.
        host.RunSeconds(0.6f);
        Assert.Equal(MachineState.Morphing, m.State);
        host.RunUntil(() => m.State == MachineState.Vehicle, 300);
        var p = m.Transformation!;
        // The same number that was stored as the chosen machine picks the vehicle from the list.
        var vehicle = p.TransformedList[machine].TransformedObj!;
        Assert.True(Vector3.Distance(vehicle.Transform.Position, walkedTo) < 1.5f, "the vehicle comes out where the robot stood");
        Assert.Equal("VehicleCamera", Camera.Main!.GameObject.Name);

        Hold(ctx, host, KeyCode.W, 1.5f);
        var droveTo = vehicle.Transform.Position;
        Assert.True(Vector3.Distance(droveTo, walkedTo) > 5f, "the vehicle drives on W");

        Tap(ctx, host, KeyCode.G);
        // Taking off needs no wait: the state is already Air after the frame of the tap, and the
        // vehicle is hidden.
        Assert.Equal(MachineState.Air, m.State);
        Assert.False(vehicle.ActiveSelf);
        var rig = m.Helicopter!;
        Assert.True(Vector3.Distance(rig.Transform.Position, droveTo) < 0.5f, "the helicopter takes off where the vehicle stood");
        Hold(ctx, host, KeyCode.W, 3f);
        Assert.True(rig.Transform.Position.Y > 8f, $"flying forward climbs: {rig.Transform.Position.Y}");
        Assert.Equal("FlightCamera", Camera.Main!.GameObject.Name);

        Tap(ctx, host, KeyCode.G);
        // Landing does take time. The second G only starts it, and the state stays Air until the
        // machine is down, for which up to ten seconds are allowed.
        host.RunUntil(() => m.State != MachineState.Air, 600);
        Assert.Equal(MachineState.Vehicle, m.State);
        // Height is left out here; it is checked once the vehicle has had a second to settle.
        Assert.True(Vector2.Distance(new Vector2(vehicle.Transform.Position.X, vehicle.Transform.Position.Z), new Vector2(rig.Transform.Position.X, rig.Transform.Position.Z)) < 0.5f);
        host.RunSeconds(1f);
        var landedAt = vehicle.Transform.Position;
        Assert.InRange(landedAt.Y, -0.5f, 0.5f);

        Tap(ctx, host, KeyCode.T);
        // The state can read Robot while GenericObj is still showing, so both conditions must hold
        // before the robot is looked at.
        host.RunUntil(() => m.State == MachineState.Robot && !p.GenericObj!.ActiveSelf, 300);
        Assert.True(robot.GameObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(robot.Transform.Position, landedAt) < 1.5f, "the robot steps out where the vehicle was");
        Assert.Equal("RobotViewBack", Camera.Main!.GameObject.Name);
        // Covers the log of the entire loop, so an error in any earlier form fails the test too.
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_loop_plays_from_a_gamepad()
    {
        var (ctx, host) = Play(2);
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        ctx.Input.GamepadConnected = true;
        // Down for one frame and up for the next, so a second press of the same button starts from
        // a released one.
        void Press(GamepadButton b)
        {
            ctx.Input.SetGamepadButton(b, true);
            host.Step();
            ctx.Input.SetGamepadButton(b, false);
            host.Step();
        }
        Press(GamepadButton.X);
        host.RunUntil(() => m.State == MachineState.Vehicle, 300);
        // The stick keeps its value until it is set back to zero, so the car accelerates for the
        // full second.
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

    /// <summary>
    /// Taking off hides all the traffic, and landing has to bring it back. The six seconds after
    /// touchdown give the cars time to settle and drive.
    /// </summary>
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
            // A car that is still hidden is passed over here and shows up in the count instead: up
            // to five of the 30 may be missing.
            if (!c.ActiveSelf) continue;
            back++;
            Assert.True(c.GetComponent<CarController>()!.Enabled);
            // Back in the traffic: cruising on its kinematic body, or a dynamic one while it settles.
            Assert.True(c.GetComponent<Ironshift.Game.Platform.Traffic.TrafficCar>()!.IsDriven);
            // An up vector above 0.9 means a lean of less than about 26 degrees.
            Assert.True(c.Transform.Up.Y > 0.9f);
        }
        Assert.True(back >= 25, $"only {back} of 30 cars came back");
    }

    /// <summary>
    /// Covers the number just past the list, a negative one and one far outside.
    /// </summary>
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
        // The warning has to name the rejected number; the invariant culture keeps the minus sign
        // of -3 the same on every system.
        Assert.True(ctx.Log.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Contains(ctx.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("SelectedHorse"));
        // The fallback applies to this mission only and does not overwrite the player's stored
        // choice.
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
        // The movement is set again at the start of each frame, ten times 12 units in all.
        ctx.FrameStarted += Move;
        host.Run(10);
        ctx.FrameStarted -= Move;
        // Wrapping keeps the difference right across the half turn: from 175 to -170 is -345 as it
        // stands, but 15 once wrapped.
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
        // A forward vector with Y above 0.8 looks up by more than about 53 degrees.
        Assert.True(view.Forward.Y > 0.8f, $"the view looks up only to {view.Forward.Y:0.00}");

        // Back the robot against a building: the camera is pulled in front of the wall, never inside it.
        Assert.True(GamePlayData.BuildingAt(1, 1, 1, out var centre, out var size));
        var robot = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!.Robot!;
        // Two metres in front of the wall's lower-Z face. With a centre at 50 and a depth of 20
        // the face is at 40 and the robot at 38, and the camera must end below 39.8.
        robot.Transform.Position = new Vector3(centre.X, 0f, centre.Z - size.Z / 2f - 2f);
        var rig = EngineObject.FindObjectOfType<Engine.Cameras.FreeLookCam>()!;
        rig.LookAngle = 180f;   // looking away from the wall: the orbit would put the camera inside the building
        rig.TiltAngle = 10f;
        host.RunSeconds(1.5f);
        Assert.True(view.Position.Z < centre.Z - size.Z / 2f - 0.2f, $"camera at z {view.Position.Z} is inside the building (wall at {centre.Z - size.Z / 2f})");
    }

    /// <summary>
    /// Follows the order after death: the fall for at least a second, the rating prompt by 2.5
    /// seconds, and the failure dialog only when that prompt is answered.
    /// </summary>
    [Fact]
    public void The_robot_that_runs_out_of_hit_points_dies_and_the_mission_fails()
    {
        var (ctx, host) = Play(1);
        using var _ = ctx;
        host.Run(5);
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var robot = m.Robot!;
        // The hit points sit on the root of the robot's hierarchy, while the damage is delivered
        // to the robot object below it.
        var hp = robot.Transform.Root.GetComponent<Ironshift.Game.Combat.DamageManager2>()!;
        Assert.NotNull(hp);
        // One point more than is left, so a single blow is enough whatever the machine's strength.
        Ironshift.Game.Platform.Weapons.DamageDelivery.Deliver(robot.GameObject, new Ironshift.Game.Platform.Weapons.DamageRecord(hp.HP + 1, null));
        Assert.True(robot.dead);
        host.Step();                                          // removals are carried out at the end of the frame
        Assert.Null(robot.GetComponent<MyThirdPersonUserControl>());
        Assert.False(robot.GetComponent<UIControlsHandler>()!.Enabled);
        // The fall is seen first: the robot stays in view in its "Dead" state, no dialog yet.
        host.RunSeconds(1f);
        Assert.True(robot.GameObject.ActiveInHierarchy);
        var anim = robot.GetComponent<Ironshift.Engine.Animation.Animator>()!;
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Dead"), $"state {anim.GetCurrentStateInfo(0).Name} enabled {anim.Enabled} time {ctx.Time.TimeScale}");
        Assert.Null(GameObject.Find("FailedPanel"));
        // Then the rating prompt, alone: the failure dialog waits for its answer however long it stays up.
        host.RunSeconds(1.5f);
        Assert.NotNull(GameObject.Find("RatePanel"));
        Assert.Null(GameObject.Find("FailedPanel"));
        Assert.Null(AdMediation.House!.InterstitialPlacement);
        // Eight more seconds show that the failure dialog waits for the answer and not for a
        // timer.
        host.RunSeconds(8f);
        Assert.Null(GameObject.Find("FailedPanel"));
        Calm();                                               // out of fire, the failure dialog's ad may show
        GameObject.Find("LaterButton")!.GetComponent<Button>()!.Click();
        host.Step();
        Assert.Null(GameObject.Find("RatePanel"));
        Assert.NotNull(GameObject.Find("FailedPanel"));
        Assert.Equal(AdPlacements.Failure, AdMediation.House!.InterstitialPlacement);   // the failure dialog's own ad
        // The mission stands still behind the failure dialog.
        Assert.Equal(0f, ctx.Time.TimeScale);
        Assert.False(ctx.Input.CursorLocked);                 // the dialog gets the pointer back
    }

    /// <summary>
    /// Only time outside the pause counts towards the dialog: 0.5 s before it and 0.8 s after give
    /// 1.3 s with no dialog, and 0.4 s more brings it. The 3 s spent paused would have been plenty
    /// had they counted.
    /// </summary>
    [Fact]
    public void A_machine_shot_down_in_the_air_is_seen_going_up_before_the_failure_dialog_and_a_pause_holds_it()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        m.FlyPressed();
        host.RunSeconds(3f);
        Assert.Equal(MachineState.Air, m.State);
        var hp = GameObject.Find("PlayerMachine")!.GetComponent<Ironshift.Game.Combat.DamageManager2>()!;
        hp.ApplyDamage(hp.HP + 1);
        host.Step();
        Assert.False(m.Helicopter!.ActiveInHierarchy);        // gone up in its blast
        // The failure is already decided, though no dialog shows yet.
        Assert.True(hp.FailurePending);
        host.RunSeconds(0.5f);
        GameManager.instance!.OnTapPause();
        host.RunSeconds(3f);                                  // paused: the wait stands still, no dialog over the pause
        Assert.Null(GameObject.Find("FailedPanel"));
        GameManager.instance!.OnTapResume();
        host.RunSeconds(0.8f);
        Assert.Null(GameObject.Find("FailedPanel"));
        Assert.Null(AdMediation.House!.InterstitialPlacement);
        Calm();                                               // out of fire, the failure dialog's ad may show
        host.RunSeconds(0.4f);
        Assert.NotNull(GameObject.Find("FailedPanel"));
        Assert.Equal(AdPlacements.Failure, AdMediation.House!.InterstitialPlacement);
    }

    [Fact]
    public void The_robot_picks_up_the_car_before_it_and_throws_it_along_its_facing()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var robot = m.Robot!;
        // Facing away from the world's forward, so the throw's direction is the robot's own.
        EngineObject.FindObjectOfType<Engine.Cameras.FreeLookCam>()!.LookAngle = 70f;
        // Gives the robot time to turn with the camera before its facing is used to place the car.
        host.RunSeconds(1.5f);
        // A traffic car parked just ahead of the robot, across its way.
        var car = m.Flight!.Cars[0];
        var traffic = EngineObject.FindObjectOfType<Ironshift.Game.Platform.Traffic.TrafficSystem>()!;
        traffic.Enabled = false;
        var ahead = robot.Transform.Position + robot.Transform.Forward * 3.2f;
        car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(ahead, Engine.Mathematics.Rotations.Euler(0f, robot.Transform.EulerAngles.Y + 90f, 0f));
        host.Run(5);
        Tap(ctx, host, KeyCode.E);
        var hand = robot.HandCollider!.GetComponent<HandPickUp>()!;
        host.RunUntil(() => hand.Car != null, 180);
        Assert.NotNull(hand.Car);
        // The traffic car is hidden once it is picked up; what the hand carries is a separate
        // object, and that one is followed from here on.
        Assert.False(car.ActiveSelf);
        var held = hand.Car!;
        host.RunUntil(() => m.Holding, 120);
        Assert.True(m.Holding);
        // Measured from the raised hand, so the lift is not counted as flight.
        var start = held.Transform.Position;
        Tap(ctx, host, KeyCode.R);
        host.RunUntil(() => hand.Car == null, 120);
        Assert.Null(hand.Car);
        host.RunSeconds(0.5f);
        var flown = held.Transform.Position - start;
        // The dot product counts only the distance along the robot's facing: 12 m ahead with 5 m
        // of sideways drift counts as 12.
        Assert.True(Vector3.Dot(flown, robot.Transform.Forward) > 10f, $"the car flew {flown}");
        // The thrown copy is cleared away once it has come to rest, not left in the street for good.
        var thrown = held.GetComponent<ThrownCar>()!;
        Assert.NotNull(thrown);
        host.RunUntil(() => held.IsRemoved, 60 * 25);
        Assert.True(held.IsRemoved);
        // An age at least a second short of the limit shows that coming to rest removed the car,
        // not the clock.
        Assert.True(thrown.Age < thrown.MaxLifetime - 1f, $"removed only by the time limit, {thrown.Age:0.0} s after the throw");
    }

    [Fact]
    public void A_kick_hurls_the_car_before_the_robot_the_way_the_robot_faces()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var robot = m.Robot!;
        EngineObject.FindObjectOfType<Engine.Cameras.FreeLookCam>()!.LookAngle = -50f;
        host.RunSeconds(1.5f);
        EngineObject.FindObjectOfType<Ironshift.Game.Platform.Traffic.TrafficSystem>()!.Enabled = false;
        var car = m.Flight!.Cars[1];
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        // Set across the robot's way, so the push lands on the car's side and the car cannot
        // simply have driven off along its own heading.
        car.Transform.SetPositionAndRotation(robot.Transform.Position + robot.Transform.Forward * 3f, Engine.Mathematics.Rotations.Euler(0f, robot.Transform.EulerAngles.Y + 90f, 0f));
        host.Run(3);
        var start = car.Transform.Position;
        // The kick is latched until a physics step takes it, so it is never lost between frames and steps.
        Tap(ctx, host, KeyCode.F);
        host.RunSeconds(1.2f);
        var moved = car.Transform.Position - start;
        // Movement against or across the facing adds nothing to this figure, so a kick in a fixed
        // world direction would fall short.
        Assert.True(Vector3.Dot(moved, robot.Transform.Forward) > 3f, $"the kicked car moved {moved}");
    }

    [Fact]
    public void After_a_pause_in_the_air_and_a_landing_the_hud_names_only_the_form_the_machine_is_in()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var m = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        Tap(ctx, host, KeyCode.T);
        host.RunUntil(() => m.State == MachineState.Vehicle, 300);
        Tap(ctx, host, KeyCode.G);
        Assert.Equal(MachineState.Air, m.State);
        host.RunSeconds(1f);
        // The first Escape pauses in the air and the second resumes, which is where a label of the
        // wrong form could be brought back.
        Tap(ctx, host, KeyCode.Escape);
        host.Step();
        Tap(ctx, host, KeyCode.Escape);
        host.RunSeconds(0.5f);
        Tap(ctx, host, KeyCode.G);
        host.RunUntil(() => m.State == MachineState.Vehicle, 900);

        var shown = new List<string>();
        // Gathers each visible, non-empty text under the two panels; a panel that is missing or
        // hidden adds nothing.
        foreach (var name in new[] { "GroundUi", "FlyUi" })
        {
            var go = GameObject.Find(name);
            if (go == null || !go.ActiveInHierarchy) continue;
            foreach (var text in go.GetComponentsInChildren<Ironshift.Engine.UI.Text>())
                if (text.GameObject.ActiveInHierarchy && text.Value.Length > 0) shown.Add(text.Value);
        }
        // The list must be exactly one label, so a leftover from the air or a second copy of the
        // right one fails.
        Assert.Equal(new[] { MachineFormLabel.Vehicle }, shown);
    }

    [Theory]
    [InlineData(false, KeyCode.F1)]      // opened in play: put away, the mission runs on
    [InlineData(false, KeyCode.Escape)]
    [InlineData(true, KeyCode.F1)]       // opened over the pause dialog: put away, the pause dialog is as it was
    [InlineData(true, KeyCode.Escape)]
    public void The_controls_sheet_holds_the_mission_and_putting_it_away_returns_to_where_the_player_was(bool overPause, KeyCode close)
    {
        // Play is not used here because the sheet has to be installed between creating the context
        // and loading the scene.
        var ctx = GameRuntime.Create(RunSetup.Test);
        using var _ = ctx;
        // As the launcher does: the sheet is there before the first scene.
        var help = Ironshift.Game.Dressing.HelpOverlay.Install();
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, 1f / 60f);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        // The ad cap is not lifted in this test, so a full ad may hold the mission at its start.
        // It is closed frame by frame until time runs, for at most 600 frames.
        for (int i = 0; i < 600 && ctx.Time.TimeScale == 0f; i++)
        {
            EngineObject.FindObjectOfType<Ironshift.Game.Ads.House.HouseAdsLayer>(true)?.CloseFull();
            host.Step();
        }
        // A panel that exists but is hidden counts as not paused.
        bool Paused() => GameObject.Find("PausedPanel") is { ActiveInHierarchy: true };
        if (overPause)
        {
            Tap(ctx, host, KeyCode.Escape);
            host.Step();
            Assert.True(Paused());
        }
        Tap(ctx, host, KeyCode.F1);
        host.Step();
        Assert.True(help.IsShown);
        Assert.Equal(0f, ctx.Time.TimeScale);

        Tap(ctx, host, close);
        host.Step();
        Assert.False(help.IsShown);
        // The expected end state is the one before the sheet opened: paused with time at 0 over
        // the pause dialog, running at 1 in play.
        Assert.Equal(overPause, Paused());
        Assert.Equal(overPause ? 0f : 1f, ctx.Time.TimeScale);

        if (!overPause) return;
        // The Esc that put the sheet away was not also a resume: the next one is.
        Tap(ctx, host, KeyCode.Escape);
        host.Step();
        Assert.Equal(1f, ctx.Time.TimeScale);
        Assert.False(Paused());
    }
}
