/*
 * Plays the start of a mission headless and writes one line of shooting figures per simulated
 * second to the test output. Scripted input holds W, nudges the V1 axis, then keeps Mouse0 down
 * with a small H1 value while the loop samples weapon, player and camera. Nothing is asserted, so
 * the run fails only when something throws, which RethrowCallbackExceptions helps to bring out of
 * engine callbacks.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;
using Xunit.Abstractions;
namespace Ironshift.Game.Tests.Tmp;
public class Probe
{
    private readonly ITestOutputHelper _o; public Probe(ITestOutputHelper o) => _o = o;
    [Fact]
    public void P()
    {
        var ctx = new EngineContext(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true, Scenes = GameScenes.CreateCatalog(), Bindings = Ironshift.Game.Platform.GameBindings.CreateDefault() });
        using var _ = ctx;
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, 0.0166f);
        host.RunUntil(() => GameObject.Find("PlayButton") != null, 120);
        GameManager.instance!.StartGame();
        ctx.Input.SetKey(KeyCode.W, true);
        host.RunSeconds(2.5f);
        ctx.Input.SetKey(KeyCode.W, false);
        ctx.Input.SetAxis("V1", 0.5f);
        host.RunSeconds(0.4f);
        ctx.Input.SetAxis("V1", 0f);
        ctx.Input.SetKey(KeyCode.Mouse0, true);
        ctx.Input.SetAxis("H1", 0.12f);
        var a = EngineObject.FindObjectOfType<PlayerCombat>()!;
        for (int s = 0; s < 40; s++)
        {
            host.RunSeconds(1f);
            // Looked up afresh on each pass, since the first active mount can change during the
            // run; First throws when none is active.
            var l = a.Mounted.First(m => m.IsActiveAndEnabled);
            var p = GameObject.FindWithTag("Player")!;
            var cam = Camera.Main!;
            _o.WriteLine($"{s}: shots {l.ShotsFired} lock {l.AssistTarget?.Name} kills {FlyingGameDialogs.instance!.count} p {p.Transform.Position} fwd {p.Transform.Forward} cam {cam.Transform.Forward} pred {l.PredictHit(out bool hit)} ts {ctx.Time.TimeScale}");
        }
    }
}
