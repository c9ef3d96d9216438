using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Physics;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;
using Xunit.Abstractions;

namespace Ironshift.Game.Tests.Vehicle;

/// <summary>The player's machine in the gameplay scene, played through its keys.</summary>
public class PlayerMachineSceneTests
{
    private readonly ITestOutputHelper _out;
    public PlayerMachineSceneTests(ITestOutputHelper o) => _out = o;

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

    [Fact]
    public void Debug_loop()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var keys = GameObject.Find("Transformation")!.GetComponent<MachineKeys>()!;
        keys.TransformPressed();
        host.Run(200);
        _out.WriteLine($"state {keys.State}");
        var car = GameObject.FindWithTag("Player")!;
        var cc = car.GetComponent<Ironshift.Game.Platform.CarPhysics.CarController>()!;
        ctx.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < 5; i++) { host.Run(20); _out.WriteLine($"{car.Name} at {car.Transform.Position} rot {car.Transform.EulerAngles} v {car.GetComponent<Rigidbody>()!.Velocity} grounded {cc.IsGrounded} speed {cc.Speed}"); }
        ctx.Input.SetAxis("Vertical", 0f);
        keys.FlyPressed();
        host.Run(5);
        var heli = GameObject.Find("HelicopterRig")!;
        var hc = heli.GetComponent<HelicopterController>()!;
        ctx.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < 8; i++) { host.Run(30); _out.WriteLine($"heli at {heli.Transform.Position} engine {hc.EngineForce} kin {heli.GetComponent<Rigidbody>()!.IsKinematic} ground {hc.IsOnGround} cam {Ironshift.Engine.Rendering.Camera.Main?.Transform.Position} {Ironshift.Engine.Rendering.Camera.Main?.Name}"); }
        foreach (var e in ctx.Log.Entries) if (e.Level != LogLevel.Info) _out.WriteLine(e.Message);
    }

    [Fact]
    public void Debug_walk()
    {
        var (ctx, host) = Play();
        using var _ = ctx;
        var robot = GameObject.FindWithTag("Player")!;
        var c = robot.GetComponent<MyThirdPersonCharacter>()!;
        _out.WriteLine($"{robot.Name} at {robot.Transform.Position} grounded {c.m_IsGrounded} state {c.m_Animator!.GetCurrentStateInfo(0).Name}");
        ctx.Input.SetAxis("Vertical", 1f);
        for (int i = 0; i < 6; i++)
        {
            host.Run(20);
            _out.WriteLine($"at {robot.Transform.Position} v {robot.GetComponent<Rigidbody>()!.Velocity} grounded {c.m_IsGrounded} state {c.m_Animator!.GetCurrentStateInfo(0).Name} dp {c.m_Animator.DeltaPosition}");
        }
        foreach (var e in ctx.Log.Entries) if (e.Level != LogLevel.Info) _out.WriteLine(e.Message);
    }
}
