using Ironshift.Engine.Core;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Ads;

/// <summary>
/// Now and then during play (game time, so never while paused or behind a dialog) the scene takes a commercial
/// break: the dialogs controller's commercial panel comes up (its placement shows the break's ads) and the
/// mission manager runs its alternative-ad cycle, whose second and fifth rounds offer the rate prompt. A break
/// comes no sooner than <see cref="FirstAfter"/> seconds into the mission and <see cref="Interval"/> after the last
/// one, and only between fights: once no enemy has fired at the player for <see cref="UnderFire.Seconds"/>.
/// </summary>
public class CommercialBreaks : Behaviour
{
    public float FirstAfter = 300f;
    public float Interval = 300f;

    private float _played;
    private float _next;
    private PlayerCombat? _player;
    private int _lookAgainAt;

    protected override void Start() => _next = FirstAfter;

    protected override void Update()
    {
        var dialogs = FlyingGameDialogs.instance;
        var manager = GameManager.instance;
        if (dialogs == null || manager == null || !manager.GamePlayed || dialogs.diaCalled) return;
        // The machine is down and its death is being watched: the mission is over, the failure dialog comes next.
        if (PlayerDown()) return;
        if (dialogs.commercialpanel != null && dialogs.commercialpanel.ActiveSelf) return;
        if (Time.TimeScale <= 0f) return;
        _played += Time.DeltaTime;
        if (_played < _next || UnderFire.Now(EngineContext.Require)) return;
        _next = _played + Interval;
        Open(dialogs, manager);
    }

    private bool PlayerDown()
    {
        if (_player == null && Time.FrameCount >= _lookAgainAt)
        {
            _player = FindObjectOfType<PlayerCombat>();
            _lookAgainAt = Time.FrameCount + 60;
        }
        return _player.OrNull()?.Health is { IsDead: true };
    }

    /// <summary>Takes a break now.</summary>
    public void Open() 
    {
        var dialogs = FlyingGameDialogs.instance;
        var manager = GameManager.instance;
        if (dialogs != null && manager != null) Open(dialogs, manager);
    }

    private static void Open(FlyingGameDialogs dialogs, GameManager manager)
    {
        dialogs.Dia_CommercialBreak();
        manager.ShowAltAddsAfter();
    }
}
