using System.Globalization;
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Bench;

/// <summary>
/// "--handling": the player's machine as flown and fought with, measured in the gameplay scene on game time (so
/// the figures do not depend on the machine's speed): the helicopter's turn rate on Q, how soon a climb answers,
/// how far the height wanders in ten seconds left alone, and how fast the rotors are drawn turning, each with the
/// helicopter as built now and as it was tuned before (its old designer values, the hold and climb aids off);
/// then how far a kick throws cars of three masses and how far a pod rocket flies at 30, 60 and 144 frames a second.
/// </summary>
public static class HandlingProbe
{
    private const float Frame = 1f / 60f;
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        Console.WriteLine("helicopter     turn on Q   climb answers (take-off / hover)   height held 10 s   main rotor drawn (W, 3 s after take-off)");
        foreach (bool before in new[] { true, false, true, false })
            Helicopter(before);
        Console.WriteLine();
        Console.WriteLine("kick distance (m): " + string.Join("   ", new[] { 600f, 1200f, 2500f }.Select(m => $"{m:0} kg {Kick(m).ToString("0.0", C)}")));
        Console.WriteLine("rocket reach (m):  " + string.Join("   ", new[] { 30f, 60f, 144f }.Select(f => $"{f:0} fps {Rocket(f).ToString("0", C)}")));
        return 0;
    }

    private static EngineContext Mission(float frame = Frame)
    {
        var ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });
        ctx.Prefs.SetInt("level_number", 0);
        ctx.Scenes.LoadNow("GamePlay_New");
        for (int i = 0; i < 60 && GameObject.Find("PlayButton") == null; i++) ctx.Tick(frame);
        GameManager.instance!.StartGame();
        ctx.Tick(frame);
        foreach (var e in GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag)) e.SetActive(false);   // nothing shoots while measuring
        return ctx;
    }

    private static void Seconds(EngineContext ctx, float s, float frame = Frame)
    {
        for (int i = 0; i < (int)MathF.Round(s / frame); i++) ctx.Tick(frame);
    }

    private static float Heading(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Rotations.Rad2Deg;

    private static void Helicopter(bool before)
    {
        using var ctx = Mission();
        var keys = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        var heli = keys.Helicopter!;
        var model = heli.GetComponent<HelicopterController>()!;
        var body = heli.GetComponent<Rigidbody>()!;
        if (before)
        {
            body.AngularDrag = 4f;
            model.turnForcePercent = 1.3f;
            model.HoldHeightAtRest = false;
            model.ClimbPush = 0f;
            model.WallPushOff = 0f;
            foreach (var rotor in heli.GetComponentsInChildren<HeliRotorController>(includeInactive: true)) rotor.Engine = null;
        }
        var input = ctx.Input;
        // The climb's answer: seconds from the key until the machine climbs at 0.5 m/s, straight after the take-off
        // and from a hover.
        float Answer()
        {
            input.SetKey(KeyCode.I, true);
            float answer = float.NaN;
            for (int i = 0; i < 240 && float.IsNaN(answer); i++)
            {
                ctx.Tick(Frame);
                if (body.Velocity.Y >= 0.5f) answer = (i + 1) * Frame;
            }
            input.SetKey(KeyCode.I, false);
            return answer;
        }
        keys.FlyPressed();
        input.SetKey(KeyCode.W, true);
        Seconds(ctx, 3f);
        float rotorSpin = ActiveMain(heli).DrawnSpeed;
        input.SetKey(KeyCode.W, false);
        keys.FlyPressed();
        Seconds(ctx, 9f);                                         // down and landed again
        keys.FlyPressed();
        float afterTakeOff = Answer();
        Seconds(ctx, 4f);
        float fromHover = Answer();
        input.SetKey(KeyCode.I, true);
        Seconds(ctx, 2.5f);
        input.SetKey(KeyCode.I, false);
        Seconds(ctx, 2.5f);
        // Left alone: the spread of its height over ten seconds.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 600; i++)
        {
            ctx.Tick(Frame);
            low = MathF.Min(low, heli.Transform.Position.Y);
            high = MathF.Max(high, heli.Transform.Position.Y);
        }
        // Q held: the turn rate over its third second.
        input.SetKey(KeyCode.Q, true);
        Seconds(ctx, 2f);
        float turned = 0f, last = Heading(heli.Transform);
        for (int i = 0; i < 60; i++)
        {
            ctx.Tick(Frame);
            float now = Heading(heli.Transform);
            turned += Rotations.Wrap180(now - last);
            last = now;
        }
        input.SetKey(KeyCode.Q, false);
        static string Secs(float s) => float.IsNaN(s) ? "> 4 s" : s.ToString("0.00", C) + " s";
        Console.WriteLine($"{(before ? "as before" : "as now"),-12} {MathF.Abs(turned).ToString("0", C),5} deg/s   {Secs(afterTakeOff),9} / {Secs(fromHover),-9}" +
                          $"             {low.ToString("0.0", C)} to {high.ToString("0.0", C)} m ({(high - low).ToString("0.0", C)})   {rotorSpin.ToString("0", C)} deg/s");
    }

    private static HeliRotorController ActiveMain(GameObject heli) =>
        heli.GetComponentsInChildren<HeliRotorController>().First(r => r.RotateAxis == HeliRotorController.Axis.Y);

    /// <summary>Metres from where the car stood to the farthest it got, kicked as it stands across the robot's way.</summary>
    private static float Kick(float mass)
    {
        using var ctx = Mission();
        var keys = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        Seconds(ctx, 1f);
        EngineObject.FindObjectOfType<TrafficSystem>()!.Enabled = false;
        var robot = keys.Robot!;
        var car = keys.Flight!.Cars[1];
        var carBody = car.GetComponent<Rigidbody>()!;
        carBody.Mass = mass;
        carBody.Velocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(robot.Transform.Position + robot.Transform.Forward * 2.2f, Rotations.Euler(0f, robot.Transform.EulerAngles.Y + 90f, 0f));
        for (int i = 0; i < 3; i++) ctx.Tick(Frame);
        var start = car.Transform.Position;
        void Press(EngineContext c) => c.Input.TapKey(KeyCode.F);
        ctx.FrameStarted += Press;
        ctx.Tick(Frame);
        ctx.FrameStarted -= Press;
        float farthest = 0f;
        for (int i = 0; i < 360; i++)
        {
            ctx.Tick(Frame);
            var d = car.Transform.Position - start;
            farthest = MathF.Max(farthest, new Vector2(d.X, d.Z).Length());
        }
        return farthest;
    }

    /// <summary>Metres a pod rocket flies in its life at the given frame rate.</summary>
    private static float Rocket(float fps)
    {
        using var ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });
        new GameObject("Pool").AddComponent<WeaponPool>();
        var heli = new GameObject("Heli");
        heli.Transform.Position = new Vector3(0f, 200f, 0f);
        HeliArms.Fit(heli, new CombatArt(new Ironshift.Game.Art.GamePlayPalette()), heli);
        ctx.Input.SetKey(KeyCode.Mouse0, true);
        Projectile? rocket = null;
        for (int i = 0; i < 10 * fps && rocket == null; i++)
        {
            ctx.Tick(1f / fps);
            foreach (var p in EngineObject.FindObjectsOfType<Projectile>())
                if (p.GameObject.ActiveInHierarchy) rocket = p;
        }
        ctx.Input.SetKey(KeyCode.Mouse0, false);
        if (rocket == null) return float.NaN;
        var from = rocket.Transform.Position;
        var last = from;
        while (rocket.GameObject.ActiveInHierarchy)
        {
            last = rocket.Transform.Position;
            ctx.Tick(1f / fps);
        }
        return Vector3.Distance(from, last);
    }
}
