using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>
/// The pool marker: a template that carries it may be handed out by the shared <see cref="WeaponPool"/> and
/// goes back there instead of being removed. With a <see cref="Lifetime"/> it goes back by itself that many
/// seconds of game time after each activation (an effect, a spent casing). A copy made without the pool is
/// removed instead when its time is up.
/// </summary>
public class PoolObject : Behaviour
{
    /// <summary>Seconds of game time an instance lives after being taken; 0 or less keeps it until released.</summary>
    public float Lifetime;

    /// <summary>The template this instance was copied from (set by the pool; null for a copy made without it).</summary>
    public GameObject? Template { get; internal set; }

    internal WeaponPool? Owner;
    private float _left;

    public bool IsPooled => Owner != null && Template != null;

    protected override void OnEnable() => _left = Lifetime;

    protected override void Update()
    {
        if (Lifetime <= 0f) return;
        _left -= Time.DeltaTime;
        if (_left <= 0f) Release();
    }

    /// <summary>Back to the pool (hidden, ready for the next take), or removed when this copy is not pooled.</summary>
    public void Release()
    {
        if (Owner != null && !Owner.IsRemoved && Template != null) Owner.Return(GameObject);
        else Destroy(GameObject);
    }
}
