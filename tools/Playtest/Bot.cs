using System.Numerics;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform;
using Ironshift.Game.Vehicle;

namespace Ironshift.Playtest;

/// <summary>Where the bot's hands go: the keys, sticks and buttons a player has (the run records and plays them).</summary>
public interface IPlayerHands
{
    void Key(KeyCode key, bool down);
    /// <summary>Presses and lets go of a key between two frames.</summary>
    void Tap(KeyCode key);
    void Axis(string name, float value);
    void Click(string button);
}

/// <summary>
/// The playtester's player. Each frame it looks at the <see cref="PlayerView"/> and moves its hands, within a
/// <see cref="Skill"/>'s limits: it notices things a reaction time late (dialogs, hits, a new target; the enemy it
/// tracks is seen where it was that long ago), aims with noise and a capped stick, strafes, dodges when hit,
/// drives to ground enemies that are far off and flies to gunships out of reach, holds fire while its aim is
/// near the target, and answers ads, breaks and the rate prompt. Seeded: the same seed plays the same game.
/// </summary>
public sealed class Bot
{
    public const float AimUpdateSeconds = 0.1f;
    /// <summary>Degrees of aim error that push the look stick fully.</summary>
    public const float FullStickDegrees = 25f;

    private readonly Skill _skill;
    private readonly IPlayerHands _hands;
    private readonly Random _random;

    // What the hands hold now.
    private float _h1, _v1, _horizontal, _vertical;
    private bool _fire, _sprint;

    private float _nextThink, _nextAim, _nextNoise, _strafeUntil, _sprintUntil, _dodgeAt = -1f, _lastClick = -10f;
    private float _noticedDialogAt = -1f, _formSince, _lastFormPress = -10f;
    private float _noiseYaw, _noisePitch, _outOfReachSince = -1f, _noDriveUntil, _stuckCheckAt;
    private Vector3 _stuckCheckFrom;
    private int _strafe;
    private bool _wasHurt, _pressedPlay;
    private SeenEnemy? _target;
    private Vector3 _targetLast;
    private Vector3 _targetVelocity;
    private float _targetSeenAt;

    public Bot(Skill skill, int seed, IPlayerHands hands)
    {
        _skill = skill;
        _hands = hands;
        _random = new Random(seed);
    }

    public int FormChanges { get; private set; }

    /// <summary>Set PLAYTEST_TRACE=1 to follow a run's decisions on the error stream.</summary>
    private static readonly bool TraceOn = Environment.GetEnvironmentVariable("PLAYTEST_TRACE") == "1";
    private float _nextTrace;

    /// <summary>One frame of play at unscaled time <paramref name="now"/>.</summary>
    public void Act(PlayerView view, float now)
    {
        if (Answer(view, now)) return;
        if (!_pressedPlay || view.Frozen || view.InIntro || !view.HasView)
        {
            if (TraceOn && now >= _nextTrace) { _nextTrace = now + 2f; Console.Error.WriteLine($"{now,6:0.0} waits: frozen {view.Frozen} intro {view.InIntro} view {view.HasView} form {view.Form}"); }
            return;
        }
        if (_skill.Idle) return;

        if (now >= _nextThink)
        {
            _nextThink = now + _skill.Reaction * (0.8f + 0.4f * (float)_random.NextDouble());
            Think(view, now);
        }
        Track(view, now);
        Dodge(view, now);
        if (TraceOn && now >= _nextTrace)
        {
            _nextTrace = now + 2f;
            Console.Error.WriteLine($"{now,6:0.0} {view.Form} at {view.Machine:0} armour {view.Armour} kills {view.Kills}/{view.Goal} target {_target?.Object.Name} {(_target is { } tt ? Vector3.Distance(tt.Position, view.Machine) : 0):0} fire {_fire} h1 {_h1} v1 {_v1} h {_horizontal} v {_vertical} enemies {view.Enemies.Count} bikes {string.Join(" ", view.Enemies.Where(e => e.Kind == EnemyKind.Bike).Select(e => $"{e.Position.X:0},{e.Position.Z:0}"))}");
        }
        if (now >= _nextAim)
        {
            _nextAim = now + AimUpdateSeconds;
            Steer(view, now);
        }
    }

    /// <summary>Dialogs, ads, the commercial break and the rate prompt: each answered a reaction time after it shows.</summary>
    private bool Answer(PlayerView view, float now)
    {
        bool wants = (!_pressedPlay && view.PlayOffered) || view.AdCloseOffered || view.CommercialShown || view.RateShown;
        if (!wants) { _noticedDialogAt = -1f; return view.Won || view.Lost; }
        if (_noticedDialogAt < 0f) _noticedDialogAt = now;
        if (now - _noticedDialogAt < _skill.Reaction || now - _lastClick < _skill.Reaction) return true;
        _lastClick = now;
        _noticedDialogAt = -1f;
        if (TraceOn) Console.Error.WriteLine($"{now,6:0.0} answers: ad {view.AdCloseOffered} rate {view.RateShown} break {view.CommercialShown} play {view.PlayOffered}");
        if (view.AdCloseOffered) _hands.Click("CloseAdButton");
        else if (view.RateShown) _hands.Click("LaterButton");
        else if (view.CommercialShown) _hands.Click("CloseButton");
        else if (!_pressedPlay) { _hands.Click("PlayButton"); _pressedPlay = true; }
        return true;
    }

    /// <summary>The slow decisions: which enemy to fight, how to move, which form to be in.</summary>
    private void Think(PlayerView view, float now)
    {
        var previous = _target?.Object;
        _target = Choose(view);
        if (_target is { } t && t.Object != previous)
        {
            _targetLast = t.Position;
            _targetVelocity = Vector3.Zero;
            _targetSeenAt = now;
        }
        if (now >= _nextNoise)
        {
            _nextNoise = now + _skill.AimSteadySeconds;
            _noiseYaw = Gaussian() * _skill.AimNoiseDegrees;
            _noisePitch = Gaussian() * _skill.AimNoiseDegrees * 0.6f;
        }
        if (now >= _strafeUntil)
        {
            _strafeUntil = now + 1f + 2f * (float)_random.NextDouble();
            _strafe = _random.NextDouble() < _skill.StrafeShare ? (_random.NextDouble() < 0.5 ? -1 : 1) : 0;
        }
        Forms(view, now);
    }

    /// <summary>Whatever comes close first; else a gunship (they do the harm from afar); else the nearest.</summary>
    private SeenEnemy? Choose(PlayerView view)
    {
        SeenEnemy? best = null;
        float bestScore = float.MaxValue;
        foreach (var e in view.Enemies)
        {
            if (e.Kind == EnemyKind.Other) continue;
            float d = Vector3.Distance(e.Position, view.Machine);
            float score = d;
            if (d > 35f && !e.Flies) score += 60f;
            // Keep on the one already fought unless another is much better.
            if (_target is { } t && t.Object == e.Object) score -= 15f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    /// <summary>Follows the chosen enemy: the bot sees it a reaction time late, so it aims where it was then.</summary>
    private void Track(PlayerView view, float now)
    {
        if (_target is not { } t) return;
        if (!t.Object.ActiveInHierarchy) { _target = null; _nextThink = MathF.Min(_nextThink, now + _skill.Reaction); return; }
        var pos = t.Object.Transform.Position;
        float dt = now - _targetSeenAt;
        if (dt > 0f) _targetVelocity = Vector3.Lerp(_targetVelocity, (pos - _targetLast) / dt, 0.3f);
        _targetLast = pos;
        _targetSeenAt = now;
        _target = t with { Position = pos };
    }

    private Vector3 Perceived => _targetLast - _targetVelocity * _skill.Reaction;

    /// <summary>A hit noticed a reaction time late: turn the strafe the other way and run for a moment.</summary>
    private void Dodge(PlayerView view, float now)
    {
        bool hurt = view.HurtFlash;
        if (hurt && !_wasHurt && _dodgeAt < 0f && _random.NextDouble() < _skill.DodgeChance) _dodgeAt = now + _skill.Reaction;
        _wasHurt = hurt;
        if (_dodgeAt >= 0f && now >= _dodgeAt)
        {
            _dodgeAt = -1f;
            _strafe = _strafe == 0 ? (_random.NextDouble() < 0.5 ? -1 : 1) : -_strafe;
            _strafeUntil = now + 1.2f;
            _sprintUntil = now + 0.8f;
        }
    }

    private void Steer(PlayerView view, float now)
    {
        float wantH1 = 0f, wantV1 = 0f, wantHorizontal = 0f, wantVertical = 0f;
        bool wantFire = false;
        bool wantSprint = now < _sprintUntil && view.Form == MachineState.Robot;
        if (_target is { } t)
        {
            var aimAt = Perceived + (t.Flies ? Vector3.Zero : new Vector3(0f, 1.2f, 0f));
            var (yawErr, pitchErr) = Errors(view.Eye, view.Look, aimAt);
            yawErr += _noiseYaw;
            pitchErr += _noisePitch;
            float flat = Flat(aimAt - view.Machine);
            switch (view.Form)
            {
                case MachineState.Robot:
                case MachineState.Morphing:
                    wantH1 = Stick(yawErr);
                    wantV1 = Stick(pitchErr);
                    wantHorizontal = _strafe;
                    if (!t.Flies && flat > 30f) wantVertical = 1f;
                    else if (!t.Flies && flat < 10f) wantVertical = -1f;
                    else if (t.Flies && flat > 80f) wantVertical = 1f;
                    wantFire = MathF.Abs(yawErr) < 20f && MathF.Abs(pitchErr) < 20f && flat < 120f;
                    break;
                case MachineState.Vehicle:
                {
                    // The vehicle's camera trails the hull: steer the hull onto the enemy, fire once lined up.
                    var (hullErr, _) = Errors(view.Machine, view.MachineForward, aimAt);
                    hullErr += _noiseYaw;
                    wantHorizontal = Math.Clamp(hullErr / 30f, -1f, 1f);
                    wantVertical = flat > 18f ? 1f : 0f;
                    wantFire = MathF.Abs(hullErr) < 15f;
                    break;
                }
                case MachineState.Air:
                {
                    // Turn the helicopter onto the gunship, climb or sink to its height, close in, fire when the
                    // view is on it.
                    var (hullErr, _) = Errors(view.Machine, view.MachineForward, aimAt);
                    hullErr += _noiseYaw;
                    wantHorizontal = MathF.Abs(hullErr) > 15f ? MathF.Sign(hullErr) : 0f;
                    float climb = aimAt.Y - view.Machine.Y;
                    wantV1 = climb > 3f ? 1f : climb < -6f ? -1f : 0f;
                    wantVertical = flat > 40f && MathF.Abs(hullErr) < 20f ? 1f : 0f;
                    wantFire = MathF.Abs(yawErr) < 12f && MathF.Abs(pitchErr) < 15f;
                    break;
                }
            }
        }
        else if (view.Form == MachineState.Robot)
        {
            // Nothing in sight: look round slowly.
            wantH1 = 0.3f * _skill.TurnLimit;
        }
        SetAxis(GameBindings.H1, ref _h1, wantH1);
        SetAxis(GameBindings.V1, ref _v1, wantV1);
        SetAxis(GameBindings.Horizontal, ref _horizontal, wantHorizontal);
        SetAxis(GameBindings.Vertical, ref _vertical, wantVertical);
        SetKey(KeyCode.Mouse0, ref _fire, wantFire);
        SetKey(KeyCode.LeftShift, ref _sprint, wantSprint);
    }

    /// <summary>The three forms, by a simple rule: drive to a ground enemy that is far off, fly to a gunship
    /// out of reach, and come back to the robot to fight on foot.</summary>
    private void Forms(PlayerView view, float now)
    {
        if (!_skill.UsesForms || now - _lastFormPress < 3f) return;
        if (view.Form == MachineState.Morphing) return;
        var t = _target;
        float flat = t is { } tt ? Flat(tt.Position - view.Machine) : 0f;
        bool anyNear = false, groundLeft = false;
        foreach (var e in view.Enemies)
        {
            if (e.Kind == EnemyKind.Other) continue;
            if (Flat(e.Position - view.Machine) < 40f) anyNear = true;
            if (!e.Flies) groundLeft = true;
        }
        switch (view.Form)
        {
            case MachineState.Robot:
                if (t != null && flat > 70f && !anyNear && now >= _noDriveUntil)
                {
                    Press(KeyCode.T, now);
                    _stuckCheckAt = now + 4f;
                    _stuckCheckFrom = view.Machine;
                }
                else if (t is { Flies: true } && !groundLeft && flat > 110f && view.ArmourShare > 0.5f)
                {
                    // A gunship that stays out of the gun's reach is flown to.
                    if (_outOfReachSince < 0f) _outOfReachSince = now;
                    else if (now - _outOfReachSince > 8f) { Press(KeyCode.G, now); _outOfReachSince = -1f; }
                }
                else _outOfReachSince = -1f;
                break;
            case MachineState.Vehicle:
                // Out again to fight on foot once near, or when something else comes close; a car that has not
                // got anywhere for a few seconds is stuck on something, so out and on foot for a while.
                bool stuck = false;
                if (now >= _stuckCheckAt)
                {
                    stuck = Flat(view.Machine - _stuckCheckFrom) < 3f;
                    _stuckCheckAt = now + 3f;
                    _stuckCheckFrom = view.Machine;
                }
                if (stuck) _noDriveUntil = now + 15f;
                if (stuck || t == null || flat < (t.Value.Flies ? 45f : 28f) || anyNear && flat > 40f) Press(KeyCode.T, now);
                break;
            case MachineState.Air:
                if (t == null || !t.Value.Flies || view.ArmourShare < 0.35f || now - _formSince > 40f) Press(KeyCode.G, now);
                break;
        }
    }

    private void Press(KeyCode key, float now)
    {
        _hands.Tap(key);
        _lastFormPress = now;
        _formSince = now;
        FormChanges++;
    }

    private float Stick(float errDegrees) => Math.Clamp(errDegrees / FullStickDegrees, -_skill.TurnLimit, _skill.TurnLimit);

    private void SetAxis(string name, ref float held, float want)
    {
        want = MathF.Round(want * 20f) / 20f;
        if (MathF.Abs(want - held) < 0.02f) return;
        held = want;
        _hands.Axis(name, want);
    }

    private void SetKey(KeyCode key, ref bool held, bool want)
    {
        if (held == want) return;
        held = want;
        _hands.Key(key, want);
    }

    /// <summary>Degrees to turn right and up to look from <paramref name="from"/> along <paramref name="look"/> at <paramref name="at"/>.</summary>
    public static (float Yaw, float Pitch) Errors(Vector3 from, Vector3 look, Vector3 at)
    {
        var to = at - from;
        float yawNow = MathF.Atan2(look.X, look.Z), yawWant = MathF.Atan2(to.X, to.Z);
        float pitchNow = MathF.Asin(Math.Clamp(look.Y, -1f, 1f));
        float pitchWant = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length());
        return (Wrap(yawWant - yawNow) * 180f / MathF.PI, (pitchWant - pitchNow) * 180f / MathF.PI);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    private static float Wrap(float a)
    {
        while (a > MathF.PI) a -= MathF.Tau;
        while (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    private float Gaussian()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}
