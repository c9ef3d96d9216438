using System.Globalization;
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Bench;

/// <summary>
/// Writes the input scripts that play level 0 of a mode to its success dialog as a player would, with the fire
/// key held, the keys and the right stick only: it plays the mission headless at the scripts' fixed frame time
/// and, like a player watching the screen, turns the view onto the nearest gunship, closes the ads and the
/// commercial break when they come, and records every key and stick change it makes (the same runner then plays
/// them). Usage: --plan-script MODE OUT.txt [LEVEL [EXTRA [MACHINE]]] (another level checks that a steady player
/// can win it; EXTRA "screens" or "death", "-" for neither; MACHINE the stored machine index)
/// </summary>
public static class ScriptPlanner
{
    public const float Dt = 0.0166f;

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[0], out int mode)) { Console.Error.WriteLine("usage: --plan-script MODE OUT.txt"); return 2; }
        var ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false, ScreenWidth = 1280, ScreenHeight = 720 });
        ctx.Prefs.SetInt("selectmode", mode);
        int level = args.Length > 2 && int.TryParse(args[2], out var lv) ? lv : 0;
        ctx.Prefs.SetInt("level_number", level);
        // An optional fifth word picks the machine in play (as the showroom stores it), e.g. "- 1" for machine 1.
        if (args.Length > 4 && int.TryParse(args[4], out var machine)) ctx.Prefs.SetInt("SelectedHorse", machine);
        var actions = new List<ScriptAction>();
        var runner = new InputScriptRunner(actions);
        runner.Attach(ctx);
        ctx.Scenes.LoadNow("GamePlay_New");
        var host = new HeadlessHost(ctx, Dt);
        var lines = new List<string>();
        int line = 0;
        // The time of the coming frame, written down to the tenth of a millisecond so the runner takes it that frame.
        float Next() => MathF.Floor((ctx.Time.UnscaledTime + Dt) * 10000f) / 10000f;
        void Add(ScriptAction a, string text)
        {
            actions.Add(a);
            lines.Add(a.At.ToString("0.0000", CultureInfo.InvariantCulture) + " " + text);
        }
        void Key(KeyCode k, bool down) { var t = Next(); Add(new KeyAction(t, ++line, k, down ? KeyMotion.Down : KeyMotion.Up), $"key {k} {(down ? "down" : "up")}"); }
        void Axis(string name, float v) { var t = Next(); Add(new AxisAction(t, ++line, name, v), "axis " + name + " " + v.ToString("0.00", CultureInfo.InvariantCulture)); }
        void Click(string name) { var t = Next(); Add(new ClickAction(t, ++line, name), "click " + name); }

        // "screens" adds pictures of the fight (firefight, a kill, the player hit); "death" stands still without
        // firing until the machine is shot down, and pictures the failure.
        string extra = args.Length > 3 ? args[3] : "";
        bool screens = extra == "screens", death = extra == "death";
        string shots = $"/tmp/ironshift-fight-{mode}-{level}/";
        bool shotFight = false, shotKill = false, shotHit = false;
        float failed = -1f;
        void Shot(string name, float delay = 0f) => lines.Add((Next() + delay).ToString("0.0000", CultureInfo.InvariantCulture) + " screenshot " + shots + name);
        var hurtBy = new Dictionary<string, int>();
        bool hooked = false;
        float h = 0f, v = 0f, steer = 0f;
        bool playing = false, walking = false, firing = false;
        float walkUntil = 0f, won = -1f, lastClick = -10f;
        for (int frame = 0; frame < 60 * 60 * 7; frame++)
        {
            float now = ctx.Time.UnscaledTime;
            if (!hooked && EngineObject.FindObjectOfType<PlayerCombat>(true)?.Health is { } health)
            {
                hooked = true;
                health.Damaged += (hp, _) => { var n = hp.LatestHit?.Name ?? "?"; n = new string(n.TakeWhile(char.IsLetter).ToArray()); hurtBy[n] = hurtBy.GetValueOrDefault(n) + 1; };
            }
            if (!playing && GameObject.Find("PlayButton") != null && now >= 1f) { Click("PlayButton"); playing = true; walkUntil = now + 1.6f; }
            else if (playing)
            {
                if (won < 0f && FlyingGameDialogs.instance?.successPanel is { ActiveSelf: true }) won = now;
                if (FlyingGameDialogs.instance?.failedPanel is { ActiveSelf: true })
                {
                    if (!death) break;
                    if (failed < 0f) failed = now;
                }
                // The robot's fall ends in the rating prompt, whose answer opens the failure dialog.
                if (death && (failed >= 0f || GameObject.Find("RatePanel") != null))
                {
                    var fullAd = EngineObject.FindObjectOfType<HouseAdsLayer>(true);
                    if (fullAd != null && fullAd.CloseOffered && now - lastClick > 0.5f) { Click("CloseAdButton"); lastClick = now; }
                    else if (GameObject.Find("RatePanel") != null && GameObject.Find("LaterButton") != null && now - lastClick > 0.5f) { Click("LaterButton"); lastClick = now; }
                    else if (failed >= 0f && now >= failed + 1.2f && now - lastClick > 0.5f && (fullAd == null || fullAd.FullView == null) && GameObject.Find("RatePanel") == null)
                    {
                        Shot("death.png", 0.5f);
                        lines.Add((Next() + 0.8f).ToString("0.0000", CultureInfo.InvariantCulture) + " quit");
                        break;
                    }
                    host.Step();
                    continue;
                }
                if (screens && won < 0f)
                {
                    var hud = EngineObject.FindObjectOfType<CombatHud>();
                    if (hud != null)
                    {
                        if (!shotFight && hud.Locked && now > 4f) { Shot("firefight.png"); shotFight = true; }
                        if (!shotKill && hud.KillCueShown) { Shot("kill.png"); shotKill = true; }
                        if (!shotHit && hud.HurtShown && hud.HurtCueShown) { Shot("hit.png"); shotHit = true; }
                    }
                }
                // What holds the game: an ad with its close button offered, the commercial break, the rate prompt.
                var ads = EngineObject.FindObjectOfType<HouseAdsLayer>(true);
                if (now - lastClick > 0.5f)
                {
                    if (ads != null && ads.CloseOffered) { Click("CloseAdButton"); lastClick = now; }
                    else if (won < 0f && GameObject.Find("CommercialPanel") != null && GameObject.Find("CloseButton") != null) { Click("CloseButton"); lastClick = now; }
                    else if (GameObject.Find("RatePanel") != null && GameObject.Find("LaterButton") != null) { Click("LaterButton"); lastClick = now; }
                }
                if (won >= 0f)
                {
                    // The success dialog, once nothing covers it any more.
                    if (now >= won + 1.2f && (ads == null || ads.FullView == null) && GameObject.Find("RatePanel") == null)
                    {
                        var t = Next() + 0.5f;   // the dialog's box has slid in
                        lines.Add(t.ToString("0.0000", CultureInfo.InvariantCulture) + $" screenshot /tmp/ironshift-level0-{mode}/success.png");
                        lines.Add((t + 0.3f).ToString("0.0000", CultureInfo.InvariantCulture) + " quit");
                        break;
                    }
                }
                else if (ctx.Time.TimeScale > 0f && GameObject.Find("IntroCamera") == null)
                {
                    if (!walking && now < walkUntil) { Key(KeyCode.W, true); walking = true; }
                    else if (walking && now >= walkUntil) { Key(KeyCode.W, false); walking = false; }
                    if (!firing && !death) { Key(KeyCode.Mouse0, true); firing = true; }
                    if (!death && now - steer >= 0.1f)
                    {
                        steer = now;
                        Aim(out float nh, out float nv);
                        if (MathF.Abs(nh - h) > 0.02f) { Axis("H1", nh); h = nh; }
                        if (MathF.Abs(nv - v) > 0.02f) { Axis("V1", nv); v = nv; }
                    }
                }
            }
            host.Step();
        }
        var kills = FlyingGameDialogs.instance?.count ?? 0;
        var hp = EngineObject.FindObjectOfType<PlayerCombat>(true)?.Health;
        Console.WriteLine($"mode {mode} level {level}: {(won >= 0 ? $"won at {won:0.0} s" : failed >= 0 ? $"shot down at {failed:0.0} s" : "not won")}, {kills} kills, armour left {hp?.HP}, {lines.Count} lines, coins {ctx.Prefs.GetInt("Coins")}, time scale {ctx.Time.TimeScale}");
        if (Environment.GetEnvironmentVariable("PLAN_HURT") == "1") foreach (var kv in hurtBy) Console.WriteLine($"  hit by {kv.Key}: {kv.Value}");
        var header = new List<string>
        {
            $"# Level 0 in {MenuData.ModeNames[Math.Clamp(mode, 0, 2)]} mode, played to the success dialog with the keys and the right stick: the robot walks",
            "# out onto the square, holds fire (left mouse) and turns its view (J/L, I/K: the right stick) onto the nearest",
            "# gunship, whose lock the aim assist keeps; it closes the ad and the commercial break when they come. Written",
            "# by the bench's script planner (--plan-script " + mode + "), which plays the mission the same way headless.",
            "# Run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet src/Desktop/bin/Debug/net10.0/Ironshift.dll --scene GamePlay_New \\",
            $"#   --pref level_number=0 --pref selectmode={mode} --fixed-dt 0.0166 --data-dir /tmp/ironshift-level0-{mode} \\",
            $"#   --input-script docs/scripts/level0-{MenuData.ModeNames[Math.Clamp(mode, 0, 2)].ToLowerInvariant()}.txt --frames 20000",
            "# Expect: the success dialog, \"level_number\" 1, the mode's progress key 1 and \"Coins\" 300 on a first clear.",
        };
        if (extra.Length > 0)
        {
            header.Clear();
            header.Add(death
                ? $"# Level {level} ({MenuData.ModeNames[Math.Clamp(mode, 0, 2)]}): the robot walks out into the gunships' fire and stands there without firing until it is shot down; the failure dialog."
                : $"# Level {level} ({MenuData.ModeNames[Math.Clamp(mode, 0, 2)]}): the fight pictured: the aim locked on a gunship, a kill with its cue, the machine hit with the flash and the cue towards the fire.");
            header.Add("# Written by the bench's script planner (--plan-script " + mode + " OUT " + level + " " + extra + "). Pictures go to " + shots);
            header.Add($"# Run: xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet src/Desktop/bin/Debug/net10.0/Ironshift.dll --scene GamePlay_New --pref level_number={level} --pref selectmode={mode} --fixed-dt 0.0166 --data-dir {shots.TrimEnd('/')} --input-script THIS_FILE --frames 40000");
        }
        File.WriteAllLines(args[1], header.Concat(lines));
        ctx.Dispose();
        return won >= 0f || failed >= 0f ? 0 : 1;
    }

    /// <summary>The right stick a player would push to bring the view onto the enemy that matters most: one that has come
    /// close, else the nearest gunship.</summary>
    internal static void Aim(out float h, out float v)
    {
        h = v = 0f;
        var cam = Camera.Main;
        if (cam == null) return;
        var c = cam.Transform;
        GameObject? best = null;
        float bestD = float.MaxValue;
        foreach (var e in GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag))
        {
            float d = Vector3.Distance(e.Transform.Position, c.Position);
            // Whatever comes close first, else the gunships before the rest.
            if (d > 35f && !e.Name.StartsWith("EnemyGunship")) d += 60f;
            if (d < bestD) { bestD = d; best = e; }
        }
        if (best == null) return;
        var to = best.Transform.Position - c.Position;
        var f = c.Forward;
        float yawNow = MathF.Atan2(f.X, f.Z), yawWant = MathF.Atan2(to.X, to.Z);
        float dy = Wrap(yawWant - yawNow) * 180f / MathF.PI;
        float pitchNow = MathF.Asin(Math.Clamp(f.Y, -1f, 1f)), pitchWant = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length());
        float dp = (pitchWant - pitchNow) * 180f / MathF.PI;
        h = Math.Clamp(dy / 25f, -1f, 1f);
        v = Math.Clamp(dp / 25f, -1f, 1f);
        h = MathF.Round(h * 20f) / 20f + 0f;
        v = MathF.Round(v * 20f) / 20f;
    }

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }
}
