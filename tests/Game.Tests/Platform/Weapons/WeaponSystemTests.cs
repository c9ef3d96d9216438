/*
 * Exercises launchers, pooled projectiles, blasts and the weapon controller in a bare engine
 * fixture, with no game scene loaded. Each test opens the fixture before it creates its first
 * object, builds what it needs by hand, steps the fixture so that the new components come up, and
 * then fires. Results are read from a HitCounter on the target, from the launcher's own counts or
 * from the pool. Gun and Wall keep the set-up short and give the launchers a damage of 10.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Weapons;
using Xunit;

namespace Ironshift.Game.Tests.Platform.Weapons;

/// <summary>Counts the hits an object receives by "ApplyDamage".</summary>
public class HitCounter : Behaviour
{
    public int Hits;
    public int Total;
    public GameObject? LastOwner;

    /// <summary>
    /// Adds to the sums instead of replacing them, so three records of 10 leave Hits at 3 and Total
    /// at 30; LastOwner keeps the newest record's owner.
    /// </summary>
    public void ApplyDamage(DamageRecord record)
    {
        Hits++;
        Total += record.Damage;
        LastOwner = record.Owner;
    }
}

public class WeaponSystemTests
{
    /// <summary>
    /// The rotation is left as created, so the gun points along +Z and the tests place their
    /// targets at positive Z.
    /// </summary>
    private static WeaponLauncher Gun(string name, Vector3 at, float interval, LauncherKind kind = LauncherKind.Ray)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.Kind = kind;
        l.FireInterval = interval;
        l.Damage = 10;
        return l;
    }

    /// <summary>
    /// Collider and counter share one object here, so the struck object is itself the receiver.
    /// </summary>
    private static HitCounter Wall(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
        return go.AddComponent<HitCounter>();
    }

    [Fact]
    public void Held_fire_makes_shots_at_the_launchers_rate_not_the_frame_rate()
    {
        using var f = new EngineFixture();
        var gun = Gun("Gun", Vector3.Zero, 0.5f);
        f.Step();
        int shots = 0;
        for (int i = 0; i < 180; i++)   // three seconds, asked every frame
        {
            if (gun.Shoot()) shots++;
            f.Step();
        }
        // The first request fires; then one shot each time more than 0.5 s have passed (every 31st frame).
        Assert.Equal(6, shots);
        // Shots on passes 0, 31, 62, 93, 124 and 155 make six; the next would fall on pass 186,
        // after the loop has ended.
        Assert.Equal(6, gun.ShotsFired);
    }

    [Fact]
    public void Ammunition_runs_out_and_unlimited_never_does()
    {
        using var f = new EngineFixture();
        var gun = Gun("Gun", Vector3.Zero, 0f);
        gun.InfiniteAmmo = false;
        gun.Ammo = 3;
        f.Step();
        int shots = 0;
        // With an interval of 0 the ammunition is the limit: three of the ten requests succeed,
        // and the count stops at 0 instead of going below.
        for (int i = 0; i < 10; i++) { if (gun.Shoot()) shots++; f.Step(); }
        Assert.Equal(3, shots);
        Assert.Equal(0, gun.Ammo);
        // Ammo is still 0 here, so the shot below can come only from the unlimited flag.
        gun.InfiniteAmmo = true;
        Assert.True(gun.Shoot());
    }

    [Fact]
    public void Nothing_fires_while_the_game_is_paused()
    {
        using var f = new EngineFixture();
        var gun = Gun("Gun", Vector3.Zero, 0f);
        f.Step();
        // The interval is 0 and no shot has been made, so the refusal can come only from the
        // stopped clock.
        f.Context.Time.TimeScale = 0f;
        Assert.False(gun.Shoot());
    }

    [Fact]
    public void A_ray_shot_delivers_its_record_to_the_owner_of_the_struck_part()
    {
        using var f = new EngineFixture();
        var gun = Gun("Gun", Vector3.Zero, 0.1f);
        // The hit points sit on the root; the collider on a child part.
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 20);
        var counter = target.AddComponent<HitCounter>();
        var part = new GameObject("Wing", target.Transform);
        part.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        f.Step(2);
        // One request sends three rays, each with a record of its own.
        gun.Volley = 3;
        Assert.True(gun.Shoot());
        Assert.Equal(3, counter.Hits);
        Assert.Equal(30, counter.Total);
        Assert.Same(gun.GameObject, counter.LastOwner);
    }

    [Fact]
    public void A_fast_projectile_does_not_pass_through_a_thin_wall()
    {
        using var f = new EngineFixture();
        new GameObject("Pool").AddComponent<WeaponPool>();
        var template = GameObject.CreateTemplate("Round");
        template.AddComponent<PoolObject>();
        template.AddComponent<PooledProjectile>().Lifetime = 2f;
        var gun = Gun("Gun", Vector3.Zero, 0.1f, LauncherKind.Projectile);
        gun.Projectile = template;
        gun.ProjectileSpeed = 600f;   // 10 m a frame
        // At 10 m a frame the round ends its frames near 10, 20 and 30 m, while this wall spans
        // 24.9 to 25.1 m. It is found only if the whole path of a frame is checked.
        var wall = Wall("Wall", new Vector3(0, 0, 25), new Vector3(6, 6, 0.2f));
        var behind = Wall("Behind", new Vector3(0, 0, 60), new Vector3(6, 6, 1f));
        f.Step(2);
        Assert.True(gun.Shoot());
        // Ten frames would carry the round 100 m, past the second wall, if the first let it
        // through. They last about 0.17 s, so the round's return to the pool comes from the hit
        // and not from its 2 s lifetime.
        f.Step(10);
        Assert.Equal(1, wall.Hits);
        Assert.Equal(0, behind.Hits);
        Assert.Equal(0, WeaponPool.Shared!.InUse);   // spent and back in the pool
    }

    [Fact]
    public void Pooled_projectiles_are_reused_rather_than_copied_again()
    {
        using var f = new EngineFixture();
        var pool = new GameObject("Pool").AddComponent<WeaponPool>();
        var template = GameObject.CreateTemplate("Round");
        template.AddComponent<PoolObject>();
        template.AddComponent<PooledProjectile>().Lifetime = 0.1f;
        var gun = Gun("Gun", Vector3.Zero, 0.2f, LauncherKind.Projectile);
        gun.Projectile = template;
        f.Step();
        int before = -1;
        for (int i = 0; i < 5; i++)
        {
            Assert.True(gun.Shoot());
            // Counted after the first shot, so the number includes the copy that shot made; growth
            // after this would mean another copy.
            if (before < 0) before = CountObjects(f.Context);
            // 13 frames are about 0.217 s, past the 0.1 s lifetime and the 0.2 s interval. 12
            // frames would be just 0.2 s, and the gun needs more than its interval.
            f.Step(13);   // it expires, then the gun is ready again
            Assert.Equal(0, pool.InUse);
        }
        Assert.Equal(before, CountObjects(f.Context));
    }

    [Fact]
    public void A_blast_hits_each_target_once_however_many_colliders_it_has_and_spares_its_owner()
    {
        using var f = new EngineFixture();
        var owner = new GameObject("Owner");
        // 2 m from the blast and well inside its 8 m radius, so the owner's zero hits are due to
        // its being the owner, not to distance.
        owner.Transform.Position = new Vector3(2, 0, 0);
        owner.AddComponent<BoxCollider>();
        var ownerHits = owner.AddComponent<HitCounter>();
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 3);
        var counter = target.AddComponent<HitCounter>();
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject("Part" + i, target.Transform);
            // The parts sit at x -1, 0 and 1 under one counter, so three struck colliders have to
            // merge into one hit.
            part.Transform.LocalPosition = new Vector3(i - 1, 0, 0);
            part.AddComponent<BoxCollider>();
        }
        var far = Wall("Far", new Vector3(0, 0, 40), Vector3.One);
        f.Step();
        var blast = new GameObject("Blast").AddComponent<Explosion>();
        blast.Radius = 8f;
        blast.Damage = 80;
        blast.Detonate(owner, -1);
        Assert.Equal(1, counter.Hits);
        Assert.InRange(counter.Total, 20, 80);
        Assert.Equal(0, ownerHits.Hits);
        Assert.Equal(0, far.Hits);
        f.Step(3);   // it went off once
        Assert.Equal(1, counter.Hits);
    }

    [Fact]
    public void The_controller_fires_its_current_launcher_while_the_button_is_held()
    {
        using var f = new EngineFixture();
        var a = Gun("A", Vector3.Zero, 0.25f);
        var b = Gun("B", Vector3.Zero, 0.25f);
        var c = new GameObject("Machine").AddComponent<WeaponController>();
        c.Launchers.Add(a);
        c.Launchers.Add(b);
        c.SwitchWeapon(1);
        c.SwitchWeapon(5);   // outside the list: no change
        Assert.Equal(1, c.CurrentWeapon);
        f.Context.Input.SetButton("GroundPunch", true);
        // One second at more than 0.25 s between shots gives one every 16th frame: four in all.
        f.Step(60);
        Assert.Equal(0, a.ShotsFired);
        Assert.Equal(4, b.ShotsFired);
    }

    private static int CountObjects(EngineContext context)
    {
        int n = 0;
        context.World.Walk(_ => n++, true);
        return n;
    }
}
