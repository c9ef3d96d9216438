using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Game.Art;
using Ironshift.Game.Combat;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Sound;

/// <summary>
/// The fight's cues: a hard clang each time the player's machine is hit (leaning towards the side the fire came
/// from, at most one every <see cref="HitGapSeconds"/>), and a bright two-note cue for every enemy down.
/// </summary>
public class CombatSounds : Behaviour
{
    public const float HitGapSeconds = 0.12f;

    public PlayerCombat? Player;
    public float HitVolume = 0.85f, KillVolume = 0.45f;

    private DamageManager2? _health;
    private Action<DamageManager2, Vector3>? _onHurt;
    private Action<DamageManager>? _onKill;
    private float _lastHit = float.NegativeInfinity;

    protected override void Awake()
    {
        _onKill = OnKilled;
        DamageManager.AnyDeath += _onKill;
    }

    protected override void OnDestroy()
    {
        DamageManager.AnyDeath -= _onKill;
        if (_health != null && _onHurt != null) _health.Damaged -= _onHurt;
    }

    protected override void Update()
    {
        if (_health != null || Player == null || Player.Health == null) return;
        _health = Player.Health;
        _onHurt = OnHurt;
        _health.Damaged += _onHurt;
    }

    private void OnHurt(DamageManager2 hp, Vector3 from)
    {
        float now = Time.UnscaledTime;
        if (now - _lastHit < HitGapSeconds || EngineContext.Current is not { } ctx) return;
        _lastHit = now;
        var audio = AudioSystem.Of(ctx);
        // Full level wherever the shot came from; only its side is told.
        var (_, pan) = AudioSystem.Spatial(from - audio.ListenerPosition, audio.ListenerRight, 1f, float.MaxValue, 0f);
        audio.PlayInterface(Sounds.PlayerHit, HitVolume, 0.95f + 0.1f * (now * 7.31f % 1f), pan * 0.6f);
    }

    private void OnKilled(DamageManager target) => InterfaceSound.Play(Sounds.KillConfirm, KillVolume);

    public static CombatSounds Build(PlayerCombat player)
    {
        var sounds = new GameObject("CombatSounds").AddComponent<CombatSounds>();
        sounds.Player = player;
        return sounds;
    }
}
