/*
 * Checks how targets, the player and plain destructibles take damage, and what a death does to the
 * running mission. Each test starts a MissionRig and calls Play before adding its targets, then
 * reads the rig's dialog count, panels and log to see what was counted. Hits arrive as plain
 * amounts, as records naming the shooter, or as direct calls to Dead.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Weapons;
using Xunit;

namespace Ironshift.Game.Tests.Combat;

public class DamageTests
{
    /// <summary>
    /// Sets HP directly and so never triggers a death, which lets a test start with a target
    /// already below zero.
    /// </summary>
    private static DamageManager Target(string name, int hp = 100)
    {
        var dm = new GameObject(name).AddComponent<DamageManager>();
        dm.HP = hp;
        return dm;
    }

    [Theory]
    [InlineData(100, 100, true)]    // exactly 0 kills
    [InlineData(100, 99, false)]
    [InlineData(100, 150, true)]
    [InlineData(50, -10, false)]    // a negative amount heals
    public void A_hit_kills_at_zero_or_below(int hp, int damage, bool dies)
    {
        using var rig = new MissionRig();
        rig.Play();
        var dm = Target("T", hp);
        dm.ApplyDamage(damage);
        Assert.Equal(dies, dm.IsDead);
        // One kill adds exactly one to the mission's count. With 50 HP and -10 damage the target
        // ends at 60 and nothing is counted.
        Assert.Equal(dies ? 1 : 0, rig.Dialogs.count);
        Assert.Equal(hp - damage, dm.HP);
    }

    [Fact]
    public void Below_zero_every_later_hit_is_ignored_even_the_record_owner()
    {
        using var rig = new MissionRig();
        rig.Play();
        var dm = Target("T", -5);
        var shooter = new GameObject("Shooter");
        dm.ApplyDamage(new DamageRecord(10, shooter));
        // Nothing of the hit is kept, neither the amount nor the shooter. IsDead stays false
        // because HP was set by hand and Dead never ran.
        Assert.Equal(-5, dm.HP);
        Assert.Null(dm.LatestHit);
        Assert.False(dm.IsDead);
    }

    [Fact]
    public void Two_hits_in_one_frame_after_death_count_one_kill_and_dead_runs_once()
    {
        using var rig = new MissionRig();
        rig.Play();
        var dm = Target("T", 100);
        var shooter = new GameObject("Shooter");
        // A blast and a projectile in the same frame, then a direct call.
        dm.ApplyDamage(new DamageRecord(100, shooter));
        // HP rests at exactly 0, not below it, so being below zero cannot be what stops the
        // following hits. They must still add no second kill.
        Assert.Equal(0, dm.HP);
        dm.ApplyDamage(new DamageRecord(30, shooter));
        dm.GameObject.SendMessage("ApplyDamage", new DamageRecord(30, shooter));
        dm.Dead();
        Assert.Equal(1, rig.Dialogs.count);
        Assert.Equal(1, rig.LogCount("Counter1"));
        Assert.Same(shooter, dm.LatestHit);
        rig.Step();
        Assert.True(dm.GameObject.IsRemoved);
    }

    [Fact]
    public void Dead_called_directly_works_once_whatever_the_hit_points()
    {
        using var rig = new MissionRig();
        rig.Play();
        var dm = Target("T", 100);
        dm.Effect = GameObject.CreateTemplate("Wreck");
        dm.Dead();
        dm.Dead();
        // Full hit points do not hold back the first call, and the second does nothing: one kill,
        // one log line.
        Assert.Equal(1, rig.Dialogs.count);
        Assert.Equal(1, rig.LogCount("Dead done"));
        Assert.NotNull(GameObject.Find("Wreck(Clone)") ?? GameObject.Find("Wreck"));
    }

    [Fact]
    public void The_death_effect_comes_from_the_shared_pool_when_it_carries_the_marker()
    {
        using var rig = new MissionRig();
        var pool = new GameObject("Pool").AddComponent<WeaponPool>();
        rig.Play();
        var fx = GameObject.CreateTemplate("Fireball");
        // The marker sends the effect through the pool. It counts as in use at the kill and is
        // handed back after its one second, which the 1.2 seconds below cover.
        fx.AddComponent<PoolObject>().Lifetime = 1f;
        var dm = Target("T", 10);
        dm.Transform.Position = new Vector3(5, 2, 7);
        dm.Effect = fx;
        dm.ApplyDamage(10);
        Assert.Equal(1, pool.InUse);
        rig.RunSeconds(1.2f);
        Assert.Equal(0, pool.InUse);
    }

    [Fact]
    public void A_kick_of_fifty_halves_a_default_target_and_a_second_kills_it()
    {
        using var rig = new MissionRig();
        rig.Play();
        var dm = Target("Car");
        dm.ApplyDamage(KickImact.KickDamage);
        Assert.Equal(50, dm.HP);
        dm.ApplyDamage(KickImact.KickDamage);
        Assert.True(dm.IsDead);
    }

    [Fact]
    public void The_player_dying_fails_the_mission_and_after_a_win_opens_nothing()
    {
        using var rig = new MissionRig();
        rig.Play();
        var player = new GameObject("Player").AddComponent<DamageManager2>();
        player.HP = 30;
        player.ApplyDamage(new DamageRecord(30, null));
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(player.GameObject.ActiveSelf);

        // A second mission is won first and the player dies afterwards. The success panel must
        // stay and the failure panel must not open over it.
        using var won = new MissionRig();
        won.Play();
        won.Dialogs.Dia_Success();
        var p2 = new GameObject("Player").AddComponent<DamageManager2>();
        p2.Dead();
        Assert.False(won.FailedPanel.ActiveSelf);
        Assert.True(won.SuccessPanel.ActiveSelf);
    }

    [Fact]
    public void A_kill_that_lands_while_the_players_death_is_watched_wins_nothing()
    {
        // Starts with 40 coins so that any reward paid for a win would show up in the balance.
        using var rig = new MissionRig(c => c.Prefs.SetInt("Coins", 40));
        rig.Play();
        var player = new GameObject("Player").AddComponent<DamageManager2>();
        // Delays the failure panel by 1.5 seconds. The three kills fall inside that gap and would
        // otherwise meet the level's goal; the two-second run then passes its end.
        player.BlastShown = 1.5f;
        player.Dead();
        Assert.False(rig.FailedPanel.ActiveSelf);   // the blast is still being watched
        for (int i = 0; i < 3; i++) new GameObject("T" + i).AddComponent<DamageManager>().Dead();   // level 0's goal
        Assert.False(rig.SuccessPanel.ActiveSelf);
        rig.RunSeconds(2f);
        Assert.True(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.SuccessPanel.ActiveSelf);
        // Level, coins and log are all checked, so a win that ran without showing its panel would
        // be noticed too.
        Assert.Equal(0, rig.Context.Prefs.GetInt("level_number"));
        Assert.Equal(40, rig.Context.Prefs.GetInt("Coins"));
        Assert.Equal(0, rig.LogCount("Here is succes function"));
    }

    [Fact]
    public void A_plain_destructible_hides_and_counts_nothing()
    {
        using var rig = new MissionRig();
        rig.Play();
        var barrel = new GameObject("Barrel").AddComponent<DamageManager1>();
        barrel.ApplyDamage(200);
        // The second hit lands on an object that is already hidden and must change nothing.
        barrel.ApplyDamage(200);
        Assert.False(barrel.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Dialogs.count);
    }
}
