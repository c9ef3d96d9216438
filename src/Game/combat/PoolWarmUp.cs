using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Combat;

/// <summary>Makes the pool's first copies while the intro runs, so the first shots of the fight copy nothing.</summary>
public class PoolWarmUp : Behaviour
{
    public CombatArt? Art;

    protected override void Start()
    {
        var pool = WeaponPool.Shared;
        if (pool == null || Art == null) return;
        foreach (var (template, count) in Art.Prewarm()) pool.Prewarm(template, count);
    }
}
