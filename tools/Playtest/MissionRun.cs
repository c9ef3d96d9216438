using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Engine.Physics;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Playtest;

/// <summary>One mission to play: mode (0 day, 1 night, 2 snow), level index 0 to 9, machine 0 to 6, skill, seed.</summary>
public readonly record struct RunPlan(int Mode, int Level, int Machine, Skill Skill, int Seed)
{
    public string Name => $"m{Mode}-l{Level}-v{Machine}-{Skill.Name}-s{Seed}";
}

/// <summary>
/// Plays one mission in an engine context of its own, headless at a fixed frame time, from the freshly loaded
/// gameplay scene to its success or failure dialog: the bot's hands become input-script actions that the
/// engine's script runner plays into the frame (the path a recorded script takes), and every action is written
/// down, so the run can be replayed as an input script in the game itself.
/// </summary>
public sealed class MissionRun : IPlayerHands
{
    /// <summary>The frame time of every run (a value the game's --fixed-dt takes exactly as written).</summary>
    public const float FrameTime = 0.0166f;
    /// <summary>Game seconds after which a player who has not finished gives up (counted as lost).</summary>
    public const float GiveUpSeconds = 900f;

    private readonly List<ScriptAction> _actions = new();
    private readonly List<string> _lines = new();
    private EngineContext _context = null!;
    private int _lineNumber;

    public IReadOnlyList<string> ScriptLines => _lines;

    /// <summary>Where screenshot lines of the recorded script save their pictures (none when null): the script
    /// then shoots the fight at the first moments with three kinds of enemy in view, and ends after the last.</summary>
    public string? ShotFolder { get; init; }

    private const int MostShots = 3;
    private int _shots;
    private float _nextShotAt;

    public static RunResult Play(RunPlan plan, List<string>? script = null, string? shotFolder = null)
    {
        var run = new MissionRun { ShotFolder = shotFolder };
        var result = run.PlayOnce(plan);
        script?.AddRange(run.Header(plan));
        script?.AddRange(run._lines);
        return result;
    }

    private RunResult PlayOnce(RunPlan plan)
    {
        using var ctx = NewContext(plan);
        _context = ctx;
        var runner = new InputScriptRunner(_actions);
        runner.Attach(ctx);
        ctx.Scenes.LoadNow(GamePlayData.SceneName);
        var host = new HeadlessHost(ctx, FrameTime);
        var tally = new RunTally();
        var bot = new Bot(plan.Skill, plan.Seed * 7919 + plan.Level * 31 + plan.Mode, this);
        var view = new PlayerView();
        var outcome = Watch(host, tally, view, () =>
        {
            bot.Act(view, ctx.Time.UnscaledTime);
            if (ShotFolder != null) MaybeShoot(view);
        });
        if (ShotFolder != null && _shots > 0)
        {
            // The pictured part only: the script ends a second after its last picture.
            float end = _nextShotAt - 4f;
            int keep = _lines.FindIndex(l => float.Parse(l.AsSpan(0, l.IndexOf(' ')), CultureInfo.InvariantCulture) > end);
            if (keep >= 0) _lines.RemoveRange(keep, _lines.Count - keep);
            _lines.Add(end.ToString("0.0000", CultureInfo.InvariantCulture) + " quit");
        }
        return tally.Result(plan, outcome, bot.FormChanges);
    }

    /// <summary>Plays a recorded script into a fresh context and reports how the mission ended.</summary>
    public static RunResult Replay(RunPlan plan, IReadOnlyList<ScriptAction> actions)
    {
        using var ctx = NewContext(plan);
        var runner = new InputScriptRunner(actions);
        runner.Attach(ctx);
        ctx.Scenes.LoadNow(GamePlayData.SceneName);
        var host = new HeadlessHost(ctx, FrameTime);
        var tally = new RunTally();
        var outcome = Watch(host, tally, new PlayerView(), null);
        return tally.Result(plan, outcome, 0);
    }

    private static EngineContext NewContext(RunPlan plan)
    {
        // A player's run without a data folder (default settings, nothing kept), physics on one thread so that
        // the worker processes share the cores and every run plays the same way again.
        // The game's sounds are made on other threads; a run waits for them, so none starts part-way through.
        foreach (var clip in GameRuntime.AllSounds) clip.WaitReady();
        var ctx = GameRuntime.Create(new RunSetup { Physics = PhysicsThreading.Off });
        ctx.Prefs.SetInt(ProgressKeys.SelectMode, plan.Mode);
        ctx.Prefs.SetInt(ProgressKeys.LevelNumber, plan.Level);
        ctx.Prefs.SetInt("SelectedHorse", plan.Machine);
        return ctx;
    }

    private static (bool Won, float Seconds, bool Finished) Watch(HeadlessHost host, RunTally tally, PlayerView view, Action? act)
    {
        var ctx = host.Context;
        float playedFrom = -1f;
        int maxFrames = (int)((GiveUpSeconds + 120f) / FrameTime);
        for (int frame = 0; frame < maxFrames; frame++)
        {
            view.Read();
            tally.Observe(view);
            if (playedFrom < 0f && !view.Frozen && !view.InIntro && !view.PlayOffered && frame > 10) playedFrom = ctx.Time.GameTime;
            if (view.Won || view.Lost) return (view.Won, playedFrom < 0f ? 0f : ctx.Time.GameTime - playedFrom, true);
            if (playedFrom >= 0f && ctx.Time.GameTime - playedFrom > GiveUpSeconds) break;
            act?.Invoke();
            host.Step();
        }
        return (false, playedFrom < 0f ? 0f : ctx.Time.GameTime - playedFrom, false);
    }

    /// <summary>A screenshot line when three kinds of enemy are in view (ahead of the camera, within 80 m), at
    /// most every 5 s and <see cref="MostShots"/> in all.</summary>
    private void MaybeShoot(PlayerView view)
    {
        float now = _context.Time.UnscaledTime;
        if (_shots >= MostShots || now < _nextShotAt || view.Frozen || !view.HasView) return;
        Span<bool> kinds = stackalloc bool[4];
        foreach (var e in view.Enemies)
        {
            int k = (int)e.Kind;
            if (k >= 4) continue;
            var to = e.Position - view.Eye;
            float d = to.Length();
            if (d < 2f || d > 80f) continue;
            if (System.Numerics.Vector3.Dot(to / d, view.Look) < 0.8f) continue;   // within about 37 degrees of the view
            kinds[k] = true;
        }
        int seen = (kinds[0] || kinds[1] ? 1 : 0) + (kinds[2] ? 1 : 0) + (kinds[3] ? 1 : 0) + (kinds[0] && kinds[1] ? 1 : 0);
        if (seen < 3) return;
        _shots++;
        _nextShotAt = now + 5f;
        _lines.Add(Next().ToString("0.0000", CultureInfo.InvariantCulture) + $" screenshot {ShotFolder}/fight-{_shots}.png");
    }

    // ---- the hands: each move becomes a script action for the coming frame, and a line of the script ----

    /// <summary>The time of the coming frame, written down to the tenth of a millisecond so a replay takes it that frame.</summary>
    private float Next() => MathF.Floor((_context.Time.UnscaledTime + FrameTime) * 10000f) / 10000f;

    private void Add(ScriptAction a, string text)
    {
        _actions.Add(a);
        _lines.Add(a.At.ToString("0.0000", CultureInfo.InvariantCulture) + " " + text);
    }

    public void Key(KeyCode key, bool down) => Add(new KeyAction(Next(), ++_lineNumber, key, down ? KeyMotion.Down : KeyMotion.Up), $"key {key} {(down ? "down" : "up")}");

    public void Tap(KeyCode key) => Add(new KeyAction(Next(), ++_lineNumber, key, KeyMotion.Tap), $"key {key} tap");

    public void Axis(string name, float value) => Add(new AxisAction(Next(), ++_lineNumber, name, value), $"axis {name} {value.ToString("0.00", CultureInfo.InvariantCulture)}");

    public void Click(string button) => Add(new ClickAction(Next(), ++_lineNumber, button), $"click {button}");

    private IEnumerable<string> Header(RunPlan plan)
    {
        yield return $"# Playtest run {plan.Name}: {plan.Skill.Name} player, mode {plan.Mode}, level index {plan.Level}, machine {plan.Machine}, seed {plan.Seed}.";
        yield return "# Recorded by tools/Playtest; replay it in the game at the same frame time:";
        yield return $"#   dotnet run --project src/Desktop -- --scene {GamePlayData.SceneName} --pref level_number={plan.Level} --pref selectmode={plan.Mode} --pref SelectedHorse={plan.Machine} \\";
        yield return $"#     --fixed-dt {"0.0166"} --data-dir /tmp/ironshift-replay --input-script THIS_FILE";
    }
}
