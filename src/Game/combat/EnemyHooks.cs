using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>
/// The scene's wiring between an enemy's hit points and its shooter: a counted hit plays the shooter's hit
/// reaction (<c>onHit</c>) and the death message "OnDead" runs its death routine (<c>Die</c>), which swaps the
/// enemy for its wreck.
/// </summary>
public class EnemyHooks : Behaviour
{
    public Behaviour? Shooter;

    private DamageManager? _hp;
    private Action<DamageManager>? _onHit;

    protected override void Awake()
    {
        _hp = GetComponent<DamageManager>();
        _onHit = _ => Hit();
        if (_hp != null) _hp.Damaged += _onHit;
    }

    protected override void OnDestroy()
    {
        if (_hp != null && _onHit != null) _hp.Damaged -= _onHit;
    }

    private void Hit()
    {
        if (Shooter != null && _hp != null && !_hp.IsDead) OperationInvoker.InvokePublic(Shooter, "onHit");
    }

    /// <summary>The death plays the shooter's <c>Die</c>; a shooter still switched off (a robot that had not
    /// unfolded yet, whose hit points leave the vehicle's wreck) has no death of its own to play.</summary>
    [FixedName]
    public void OnDead()
    {
        if (Shooter != null && Shooter.Enabled) OperationInvoker.InvokePublic(Shooter, "Die");
    }
}
