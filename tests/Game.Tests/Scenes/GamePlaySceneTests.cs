/*
 * Drives the gameplay scene without a window, stepping it frame by frame and checking what a
 * player would meet: mission set-up, buttons, combat, checkpoints, collisions and camera. Tests go
 * through Load, which writes the level and mode preferences, loads the scene and returns the
 * context with a host that advances it by a sixtieth of a second per step. Scene objects are then
 * reached through static lookups such as GameObject.Find and FlyingGameDialogs.instance, so
 * nothing can be looked up before Load has run. A loaded mission stays frozen at time scale 0
 * until the play button is clicked or StartGame is called. Tests that need movement or fire
 * therefore start the game first, then take a step, then set input.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Scenes;

public class GamePlaySceneTests
{
    /// <summary>
    /// The preferences are written before LoadNow, so the scene is built with the level and mode
    /// already chosen. The caller owns the returned context and disposes it, which each test does
    /// through its using line.
    /// </summary>
    private static (EngineContext, HeadlessHost) Load(int level, int mode)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        ctx.Prefs.SetInt("level_number", level);
        ctx.Prefs.SetInt("selectmode", mode);
        ctx.Scenes.LoadNow("GamePlay_New");
        return (ctx, new HeadlessHost(ctx, 1f / 60f));
    }

    [Theory]
    [InlineData(0, "Day Wale Environment or Skybox mai agya hay")]
    [InlineData(1, "Night Wale Environment or Skybox mai agya hay")]
    [InlineData(2, "Snow Wale Environment or Skybox mai agya hay")]
    public void The_scene_builds_and_runs_in_each_mode_without_errors(int mode, string line)
    {
        // Level index 4 is used in all three modes, so only the look of the scene should differ
        // between the cases.
        var (ctx, host) = Load(4, mode);
        using var _ = ctx;
        host.Run(600);
        // Stricter than a check for errors: an entry of any level other than Info fails the test,
        // so a new warning in the scene's start-up breaks it too.
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.True(ctx.Log.Contains(line));
        Assert.Equal(0f, ctx.Time.TimeScale);                     // frozen behind the play button
        Assert.NotNull(GameObject.Find("PlayButton"));
        Assert.NotNull(FlyingGameDialogs.instance!.OpenLevel);
        Assert.Equal("Mylevel4_Convoy", FlyingGameDialogs.instance.OpenLevel!.Name);
        // Comparing the mode test with the object's presence checks both directions: the lamps
        // must exist in mode 1 and be absent in modes 0 and 2. The snowfall check does the same
        // for mode 2.
        Assert.Equal(mode == 1, GameObject.Find("LampLight") != null);
        Assert.Equal(mode == 2, GameObject.Find("Snowfall") != null);
        // A fresh set of looks supplies the expected colour, so the ground is compared by colour
        // value and not by material instance. The last arm of the switch stands for mode 2.
        var day = new Ironshift.Game.Art.CityLooks();
        var ground = FlyingGameDialogs.instance.MainEnvMaterial[0].Color;
        Assert.Equal((mode switch { 0 => day.Day, 1 => day.Night, _ => day.Snow })[0].Color, ground);
    }

    [Fact]
    public void The_music_starts_once_its_clip_is_made_and_the_scene_never_waits_for_it()
    {
        var (ctx, host) = Load(0, 0);
        using var _ = ctx;
        var music = Ironshift.Engine.Audio.AudioSystem.Of(ctx).Music;
        // No frame has run yet at this point, which shows that the clip is assigned and the music
        // switched on by the load alone. Playing is checked only after WaitReady and two more
        // frames.
        Assert.Same(Ironshift.Game.Art.Sounds.MissionMusic, music.Clip);
        Assert.True(music.IsOn);
        Ironshift.Game.Art.Sounds.WaitReady();
        host.Run(2);
        Assert.True(music.IsPlaying);
        // Covers all the listed clips, not just the music: each needs samples and no recorded
        // fault, and a failure reports the clip's name.
        Assert.All(Ironshift.Game.Art.Sounds.All, c => Assert.True(c.SampleCount > 0 && c.Fault == null, c.Name));
    }

    [Fact]
    public void Play_pause_resume_restart_through_the_buttons()
    {
        var (ctx, host) = Load(4, 1);
        using var _ = ctx;
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        Click("PlayButton");
        host.Run(30);
        Assert.Equal(1f, ctx.Time.TimeScale);
        Assert.Null(GameObject.Find("MissionPanel"));
        // The kill counter starts at zero out of the mission's target, so this text changes if
        // level 4 is given a different number of enemies to destroy.
        Assert.Equal("0/9", FlyingGameDialogs.instance!.enemy!.Value);
        // The countdown starts from the level's limit: half a second in, it shows the second just under it.
        int shown = GamePlayData.TimeLimits[4] - 1;
        // Only the minutes and the tens of seconds are compared, so the last digit may vary. With
        // a limit of 300, shown is 299, which gives minutes 04 and 59 / 10 = 5, so the text must
        // start with "04:5".
        Assert.StartsWith($"{shown / 60:00}:{shown % 60 / 10}", GameObject.Find("TimeText")!.GetComponent<Ironshift.Engine.UI.Text>()!.Value);

        Click("PauseButton");
        // No step comes between the click and this check, so pausing has to take effect inside the
        // click itself. Resuming is held to the same rule below.
        Assert.Equal(0f, ctx.Time.TimeScale);
        Assert.True(ctx.Log.Contains("Analytics: Pause_Level_ 4"));
        host.Run(5);
        Click("ResumeButton");
        Assert.Equal(1f, ctx.Time.TimeScale);

        Click("PauseButton");
        // Clicked straight after pausing with no frame between, so the restart button must already
        // be findable when the pause click returns.
        Click("RestartButton");
        host.Run(2);
        Assert.True(ctx.Log.Contains("Analytics: Restart_Level_ 4"));
        Assert.Equal("GamePlay_New", ctx.Scenes.ActiveScene.Name);
        Assert.NotNull(GameManager.instance);
        host.Run(40);
        Assert.Equal(0f, ctx.Time.TimeScale);   // the reloaded mission waits behind play again
    }

    [Fact]
    public void Firing_at_enemies_counts_kills_and_the_goal_wins_with_the_progress_raised_once()
    {
        var (ctx, host) = Load(0, 2);
        using var _ = ctx;
        // Both level_number, set to 0 by Load, and this counter start from zero, so finding
        // exactly 1 in each at the end shows a single rise.
        ctx.Prefs.SetInt("compare2", 0);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        var player = GameObject.FindWithTag("Player")!;
        // The robot faces where the player looks and its gun aims along the view: turn the free-look rig.
        var rig = EngineObject.FindObjectOfType<Ironshift.Engine.Cameras.FreeLookCam>()!;
        for (int kill = 1; kill <= 3; kill++)
        {
            // Looked up anew for each kill, because the gunship from the round before has been
            // shot down. First throws if no gunship is left, so the level must supply at least
            // three.
            var enemy = GameObject.FindGameObjectsWithTag("Enemy").First(e => e.Name.StartsWith("EnemyGunship"));
            // Stand on the road ahead of the gunship and keep turning to face it while the fire button is held.
            var ahead = enemy.Transform.Forward;
            // The forward direction is flattened and normalised again, so the distance is 25 along
            // the ground even when the gunship is pitched. It must not point straight up or down,
            // as the flattened vector would then have no length.
            var stand = enemy.Transform.Position + Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z)) * 25f;
            player.Transform.Position = stand with { Y = 0 };
            ctx.Input.SetButton("GroundPunch", true);
            host.RunUntil(() =>
            {
                // Leaves before the enemy's transform is read, since the enemy can go away while
                // the fire button is held.
                if (enemy == null) return true;
                var d = enemy.Transform.Position - Camera.Main!.Transform.Position;
                // Heading is measured from +Z towards +X, hence X comes first: an offset of (10,
                // 0, 10) gives 45 degrees. Tilt has the opposite sign to height, so a target 10 up
                // and 10 away along the ground needs -45.
                rig.LookAngle = MathF.Atan2(d.X, d.Z) * Rotations.Rad2Deg;
                rig.TiltAngle = -MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Rotations.Rad2Deg;
                return FlyingGameDialogs.instance!.count >= kill;
            }, 60 * 40);
            ctx.Input.SetButton("GroundPunch", false);
            host.Step();
            // The run stops at this count or above, but the check wants it exact, so a shot that
            // is counted twice fails here.
            Assert.Equal(kill, FlyingGameDialogs.instance!.count);
        }
        Assert.Equal("3/3", FlyingGameDialogs.instance!.enemy!.Value);
        Assert.NotNull(GameObject.Find("SuccessPanel"));
        Assert.Equal(0f, ctx.Time.TimeScale);
        Assert.Equal(1, ctx.Prefs.GetInt("level_number"));
        Assert.Equal(1, ctx.Prefs.GetInt("compare2"));
        // An exact amount, so paying the reward twice would fail. The test never sets Coins
        // itself, so the figure also depends on the balance a test run starts with.
        Assert.Equal(300, ctx.Prefs.GetInt("Coins"));
        Assert.True(ctx.Log.Contains("Analytics: Success_Level_ 1"));
    }

    [Fact]
    public void After_the_last_win_the_scene_plays_the_last_mission_again_with_its_goal()
    {
        // Level indices run from 0 to 9, so 10 is the value left behind by winning the last
        // mission. The scene must open mission 9 for it and leave the stored number at 10.
        var (ctx, host) = Load(10, 0);
        using var _ = ctx;
        host.Run(60);
        Assert.Equal("Mylevel9_FinalStand", FlyingGameDialogs.instance!.OpenLevel!.Name);
        Assert.False(string.IsNullOrEmpty(FlyingGameDialogs.instance.statementtext!.Value));
        Assert.Equal("0/13", FlyingGameDialogs.instance.enemy!.Value);
        Assert.Equal(10, ctx.Prefs.GetInt("level_number"));
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Walking_the_robot_into_the_shown_checkpoint_moves_the_chain_on()
    {
        var (ctx, host) = Load(1, 0);
        using var _ = ctx;
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        var chain = FlyingGameDialogs.instance!.OpenLevel!.GetComponent<CheckpointController>()!;
        Assert.Equal(0, chain.CheckpointId);
        var player = GameObject.FindWithTag("Player")!;
        var first = chain.CurrentCheckpoint!.Transform.Position;
        // Starts 8 units short of the checkpoint on the -Z side, and the identity rotation faces
        // +Z, so holding forward walks straight into it. At 6 m/s a step covers 0.1 m, so 8 m
        // takes about 80 of the 120 steps allowed.
        player.Transform.Position = first + new Vector3(0, 0, -8);
        player.Transform.Rotation = Quaternion.Identity;
        ctx.Input.SetAxis("Vertical", 1f);
        host.RunUntil(() => chain.CheckpointId == 1, 120);
        ctx.Input.SetAxis("Vertical", 0f);
        Assert.Equal(1, chain.CheckpointId);
        Assert.True(ctx.Log.Contains("Activate"));
        // Advancing the number is not enough: the guiding arrow must also have moved to the second
        // checkpoint in the list.
        Assert.Same(chain.CheckpointsList[1].Transform, chain.Arrow!.Target);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void The_set_piece_the_player_start_and_the_enemies_stand_clear_of_the_city(int level)
    {
        var (ctx, host) = Load(level, 0);
        using var _ = ctx;
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        var piece = FlyingGameDialogs.instance!.OpenLevel!;
        var player = GameObject.FindWithTag("Player")!;
        var city = new List<(Vector3 Min, Vector3 Max, string Name)>();
        var placed = new List<(Vector3 Min, Vector3 Max, string Name)>();
        foreach (var box in EngineObject.FindObjectsOfType<Ironshift.Engine.Physics.BoxCollider>())
        {
            // Membership is decided by the topmost parent, so this relies on the mission object
            // being a root of the scene. The filter below applies only to boxes outside it, so the
            // set piece's own triggers are kept and must clear the city as well.
            bool inPiece = box.Transform.Root == piece.Transform;
            if (!inPiece && (box.IsTrigger || box.AttachedRigidbody != null)) continue;   // the city's fixed solids only
            (inPiece ? placed : city).Add(Bounds(box));
        }
        // Guards the loops below, which would pass without comparing anything if either list were
        // empty.
        Assert.True(city.Count > 100, "the city has solids");
        Assert.True(placed.Count > 0, "the set piece has solids");
        foreach (var p in placed)
        foreach (var c in city)
            Assert.False(Overlap(p, c), $"{p.Name} of the set piece is inside {c.Name}");

        // The robot's capsule at the start, and every enemy with room for its rotor, touch nothing.
        var start = player.Transform.Position;
        // A box 1.6 wide and 3.4 tall with its base at the player's position, standing in for the
        // capsule. It is tested against the city and the set piece, while enemies are tested
        // against the city only.
        var robot = (start + new Vector3(-0.8f, 0f, -0.8f), start + new Vector3(0.8f, 3.4f, 0.8f), "robot");
        foreach (var c in city.Concat(placed)) Assert.False(Overlap(robot, c), "the robot starts inside " + c.Name);
        foreach (var enemy in GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag))
        {
            // Height picks the hull: above 1 the enemy gets a box 10 by 4 by 10 centred on it,
            // otherwise one 4.8 wide from 0.3 to 3.6 above its position. The raised base keeps the
            // street surface from counting as an overlap.
            var at = enemy.Transform.Position;
            // Gunships with room for their rotors; ground enemies from just above the street.
            var hull = at.Y > 1f
                ? (at - new Vector3(5f, 2f, 5f), at + new Vector3(5f, 2f, 5f), enemy.Name)
                : (at + new Vector3(-2.4f, 0.3f, -2.4f), at + new Vector3(2.4f, 3.6f, 2.4f), enemy.Name);
            foreach (var c in city) Assert.False(Overlap(hull, c), enemy.Name + " flies inside " + c.Name);
        }
    }

    [Fact]
    public void A_building_stops_the_walking_robot_which_slides_along_its_wall()
    {
        var (ctx, host) = Load(0, 0);
        using var _ = ctx;
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        Assert.True(GamePlayData.BuildingAt(1, 1, 1, out var centre, out var size));
        float wallX = centre.X + size.X / 2;           // the building's east wall
        var player = GameObject.FindWithTag("Player")!;
        // The walk runs down the road beside the building: take the traffic off it for these two seconds.
        foreach (var car in GameObject.FindGameObjectsWithTag("TrafficCar")) car.SetActive(false);
        // Placed 6 m out from the wall and level with the building's middle, so the later Z check
        // measures only the distance gained along the wall.
        player.Transform.Position = new Vector3(wallX + 6f, 0f, centre.Z);
        // Head west into the wall at a slant, towards +Z.
        player.Transform.Rotation = Rotations.Euler(0f, -60f, 0f);
        EngineObject.FindObjectOfType<Ironshift.Engine.Cameras.FreeLookCam>()!.LookAngle = -60f;   // the robot walks where the player looks
        ctx.Input.SetAxis("Vertical", 1f);
        // At 6 m/s, 150 steps make 15 m of walking. A yaw of -60 sends half of that towards +Z,
        // about 7.5 m if the robot slides freely. One that stuck at the wall would gain only about
        // 3.5 m, so the 6 m limit below separates the two.
        host.Run(150);
        ctx.Input.SetAxis("Vertical", 0f);
        var end = player.Transform.Position;
        // The position is the robot's centre, so it must stay one radius away from the wall. The
        // 0.05 allows for slight sinking at contact.
        Assert.True(end.X >= wallX + PlayerMachineBuilder.RobotRadius - 0.05f, $"the robot went into the wall: x {end.X} against {wallX}");
        Assert.True(end.Z > centre.Z + 6f, $"the robot did not slide along the wall: z {end.Z}");
    }

    [Fact]
    public void The_robot_walks_with_moving_legs_and_idles_when_still_while_the_rig_follows_smoothly()
    {
        var (ctx, host) = Load(0, 0);
        using var _ = ctx;
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        host.Step();
        var player = GameObject.FindWithTag("Player")!;
        var leg = player.Transform.Find("VANGUARD Robot/body/leg_l")!;
        var head = player.Transform.Find("VANGUARD Robot/body/head")!;
        var camera = Camera.Main!.Transform;
        // Taken before any input, as the standing pose that both the swing and the return to idle
        // are measured against.
        var rest = leg.LocalRotation;

        ctx.Input.SetAxis("Vertical", 1f);
        ctx.Input.SetAxis("H1", 0.5f);
        float widest = 0f, biggestStep = 0f;
        var last = camera.Position;
        var start = player.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            widest = MathF.Max(widest, Rotations.Angle(rest, leg.LocalRotation));
            // The first step is left out of the measure, though its position is still stored as
            // the base for the next one.
            if (i > 0) biggestStep = MathF.Max(biggestStep, Vector3.Distance(last, camera.Position));
            last = camera.Position;
        }
        Assert.True(widest > 15f, $"the legs hardly swing while walking: {widest:0.0} degrees");
        // This is the straight line between the ends of a path that curves with the H1 input, so
        // the limit is set below the 12 m walked.
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 8f, "the robot should have walked about 12 m in two seconds");
        // No jumps: the rig moves about as far as the robot does each frame (6 m/s, plus the swing of the turn).
        Assert.True(biggestStep < 0.3f, $"the camera jumped {biggestStep:0.00} m in one frame");
        Assert.InRange(Vector3.Distance(camera.Position, head.Position), 6f, 10f);

        ctx.Input.SetAxis("Vertical", 0f);
        ctx.Input.SetAxis("H1", 0f);
        // A second and a half for the legs and body to settle after the input is released. The
        // headings are then compared through Wrap180, so 359 against 1 counts as 2 degrees and not
        // 358.
        host.Run(90);
        var a = player.GetComponent<Ironshift.Engine.Animation.Animator>()!;
        Assert.True(a.GetCurrentStateInfo(0).IsName("Movement"));
        Assert.True(Rotations.Angle(rest, leg.LocalRotation) < 2f, "the legs should be back at rest when the robot stands still");
        // The body has turned to the camera's heading.
        Assert.True(MathF.Abs(Rotations.Wrap180(player.Transform.EulerAngles.Y - camera.EulerAngles.Y)) < 3f);
    }

    /// <summary>
    /// Gives the world-space box around all eight transformed corners. For a rotated collider this
    /// is larger than the collider itself, so the clearance tests can report an overlap slightly
    /// early but do not miss a real one for that reason.
    /// </summary>
    private static (Vector3 Min, Vector3 Max, string Name) Bounds(Ironshift.Engine.Physics.BoxCollider box)
    {
        var m = box.Transform.LocalToWorldMatrix;
        // The limits start inverted, so the first corner replaces both of them.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // Each bit of i picks a side on one axis: 5 is binary 101, giving +X, -Y and +Z. Half
            // of the size is applied either way from the collider's centre.
            var corner = box.Center + box.Size * new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max, box.Transform.Parent?.Name + "/" + box.Name);
    }

    /// <summary>Overlap by more than a few centimetres (touching is fine).</summary>
    private static bool Overlap((Vector3 Min, Vector3 Max, string) a, (Vector3 Min, Vector3 Max, string) b)
    {
        // All three axes must overlap by more than this. If one box ends at 10, another starting
        // at 9.97 is merely touching, because 9.97 is not below 9.95, while one starting at 9.9
        // overlaps.
        const float e = 0.05f;
        return a.Min.X < b.Max.X - e && b.Min.X < a.Max.X - e && a.Min.Y < b.Max.Y - e && b.Min.Y < a.Max.Y - e
            && a.Min.Z < b.Max.Z - e && b.Min.Z < a.Max.Z - e;
    }

    /// <summary>Presses fire for one frame, as the devices or a script do at the start of a frame.</summary>
    private static void PressFire(EngineContext ctx, HeadlessHost host)
    {
        void Tap(EngineContext c) => c.Input.TapButton("GroundPunch");
        ctx.FrameStarted += Tap;
        host.Step();
        ctx.FrameStarted -= Tap;
        host.Step();
    }

    private static void Click(string name)
    {
        // A missing object and an object without a button both end as null here, so the assertion
        // names the button instead of leaving a null reference error.
        var button = GameObject.Find(name)?.GetComponent<Ironshift.Engine.UI.Button>();
        Assert.True(button != null, "no active button " + name);
        button!.Click();
    }
}
