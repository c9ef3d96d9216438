/*
 * Tests the player's weapons in a small engine fixture: the weapon list and its launchers, the
 * life of bullets and projectiles, the turret and its pooled rockets, the helicopter's pods and
 * the gun's effects. Each test builds the objects it needs, sets or holds an input, steps a
 * counted number of frames and reads counters, positions or active flags. A frame is a 60th of a
 * second, so the frame counts are the times under test, often placed just before and just after a
 * limit. A key stays down until the test lets it go.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Weapons;
using Xunit;

namespace Ironshift.Game.Tests.Combat;

public class PlayerWeaponTests
{
    /// <summary>
    /// Makes a weapon that is not a child of any machine; a test hands it over by adding it to
    /// WeaponLists. An interval of 0 sets no wait between shots.
    /// </summary>
    private static GameObject WeaponObject(string name, float interval)
    {
        var w = new GameObject(name);
        var l = w.AddComponent<WeaponLauncher>();
        l.Kind = LauncherKind.Ray;
        l.FireInterval = interval;
        return w;
    }

    [Fact]
    public void Holding_fire_asks_every_frame_and_the_launcher_sets_the_count()
    {
        // The default bindings are needed because the test presses the action by its name and not
        // a key.
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var machine = new GameObject("Machine").AddComponent<BulletController>();
        var gun = WeaponObject("Gun", 0.25f);
        machine.WeaponLists.Add(gun);
        f.Context.Input.SetButton("GroundPunch", true);
        f.Step(120);
        // 120 frames are two seconds, and one shot per 0.25 s makes 8, although fire was asked for
        // in every frame.
        Assert.Equal(8, gun.GetComponent<WeaponLauncher>()!.ShotsFired);
    }

    [Fact]
    public void Launch_with_an_index_past_the_list_fires_nothing_but_keeps_the_index()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var machine = new GameObject("Machine").AddComponent<BulletController>();
        var gun = WeaponObject("Gun", 0f);
        machine.WeaponLists.Add(gun);
        f.Step();
        // The list holds one weapon, so 3 is outside it. The index is stored all the same, and
        // SelectWeapon below has to cope with it as the old index.
        machine.LaunchWeapon(3);
        Assert.Equal(3, machine.CurrentWeapon);
        Assert.Equal(0, gun.GetComponent<WeaponLauncher>()!.ShotsFired);
        machine.SelectWeapon(0);   // the old index is outside: no hiding, the switch goes on
        Assert.Equal(0, machine.CurrentWeapon);
        Assert.True(gun.ActiveSelf);
    }

    [Fact]
    public void Weapons_follow_the_machine_hidden_with_it_and_only_the_current_shown_again()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var machineObject = new GameObject("Machine");
        var machine = machineObject.AddComponent<BulletController>();
        var a = WeaponObject("A", 0f);
        var b = WeaponObject("B", 0f);
        machine.WeaponLists.Add(a);
        machine.WeaponLists.Add(b);
        machine.SelectWeapon(1);
        machine.SelectWeapon(1);   // the same: hidden and shown again
        Assert.True(b.ActiveSelf);
        // Outside the list of two, so the selection stays at 1. LaunchWeapon differs here, as it
        // keeps such an index.
        machine.SelectWeapon(7);
        Assert.Equal(1, machine.CurrentWeapon);
        // The weapons are separate objects and not children, so they go inactive only because the
        // machine's controller hides them.
        machineObject.SetActive(false);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        machineObject.SetActive(true);
        Assert.False(a.ActiveSelf);
        Assert.True(b.ActiveSelf);
    }

    [Fact]
    public void A_bullet_goes_after_two_real_seconds_even_while_paused_and_only_travels_on_game_time()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var bullet = new GameObject("Bullet").AddComponent<Bullet>();
        f.Step();
        f.Step(30);
        // Thirty frames are half a second, so about 0.4 units means roughly 0.8 units a second
        // along Z.
        float half = bullet.Transform.Position.Z;
        Assert.InRange(half, 0.39f, 0.42f);
        f.Context.Time.TimeScale = 0f;
        // With the time scale at 0 the bullet stands still but its life runs on. 31 frames and
        // these 60 make about 1.5 seconds, so it is still there; the 31 after them make 122
        // frames, just past the 120 of two seconds.
        f.Step(60);
        Assert.False(bullet.GameObject.IsRemoved);
        Assert.Equal(half, bullet.Transform.Position.Z);
        f.Step(31);
        Assert.True(bullet.GameObject.IsRemoved);
    }

    [Fact]
    public void A_projectile_lives_five_seconds_and_at_most_a_frame_more()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var p = new GameObject("P").AddComponent<Projectile>();
        // 300 frames are exactly five seconds, when it must still exist; two frames later it must
        // be gone.
        f.Step(300);
        Assert.False(p.GameObject.IsRemoved);
        f.Step(2);
        Assert.True(p.GameObject.IsRemoved);
    }

    [Fact]
    public void The_turret_fires_once_per_delay_from_its_sixteen_muzzles_in_turn()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var rocket = GameObject.CreateTemplate("Rocket");
        rocket.AddComponent<SphereCollider>();
        rocket.AddComponent<Rigidbody>().UseGravity = false;
        var turret = new GameObject("Turret").AddComponent<TurretController>();
        turret.rocket = rocket.GetComponent<Rigidbody>();
        turret.rocketSpeed = 500f;
        turret.delay = 0.1f;
        for (int i = 0; i < 16; i++)
        {
            var m = new GameObject("Muzzle" + i);
            m.Transform.Position = new Vector3(i, 0, 0);
            turret.rocketSpawn.Add(m.Transform);
        }
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        var logged = new List<string>();
        int shots = 0;
        // A delay of 0.1 s is six frames, and a shot needs more than the delay, so at most seven.
        // That allows 17 * 7 + 3 = 122 frames, and the loop ends early at the 17th shot.
        for (int frame = 0; frame < 17 * 7 + 3 && shots < 17; frame++)
        {
            // The index moves with every shot, also when it wraps from the sixteenth muzzle to 0,
            // so any change counts as one shot.
            int before = turret.RocketIndex;
            f.Step();
            if (turret.RocketIndex != before) shots++;
        }
        Assert.Equal(17, shots);
        Assert.Equal(1, turret.RocketIndex);   // the 17th came from muzzle 0 again
        for (int n = 1; n <= 16; n++) Assert.True(f.Context.Log.Count(n.ToString()) >= 1, n.ToString());
        // Shots log their muzzle counted from 1, so the 17th writes "1" a second time.
        Assert.Equal(2, f.Context.Log.Count("1"));
    }

    [Theory]
    [InlineData(0f, -1f, 0f)]    // a turret that stands unturned sends its rockets to world left
    [InlineData(90f, 0f, 1f)]    // turned a quarter to the right, its left is world forward
    [InlineData(180f, 1f, 0f)]
    public void The_turrets_rockets_fly_towards_its_own_left(float yaw, float expectX, float expectZ)
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var rocket = GameObject.CreateTemplate("Rocket");
        rocket.AddComponent<SphereCollider>().IsTrigger = true;
        rocket.AddComponent<Rigidbody>().UseGravity = false;
        var turret = new GameObject("Turret").AddComponent<TurretController>();
        turret.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        turret.rocket = rocket.GetComponent<Rigidbody>();
        turret.rocketSpeed = 3000f;
        // With no delay the single frame the key is held is enough for a shot, and letting go
        // straight after keeps it to one rocket.
        turret.delay = 0f;
        // The muzzles all stand at the origin, so the rocket's later position is also the way it
        // has flown.
        for (int i = 0; i < 16; i++) turret.rocketSpawn.Add(new GameObject("M" + i).Transform);
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        f.Step();
        f.Context.Input.SetKey(KeyCode.Mouse0, false);
        f.Step(30);
        var flown = (GameObject.Find("Rocket(Clone)") ?? GameObject.Find("Rocket"))!.Transform.Position;
        // Also keeps Normalize below from a zero vector, which would give NaN.
        Assert.True(flown.Length() > 0.2f, $"the rocket moved ({flown})");
        var way = Vector3.Normalize(flown);
        Assert.Equal(expectX, way.X, 2);
        Assert.Equal(expectZ, way.Z, 2);
    }

    [Fact]
    public void The_helicopters_pods_launch_rockets_at_their_rated_speed_past_the_nose()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        new GameObject("Pool").AddComponent<WeaponPool>();
        var heli = new GameObject("Heli");
        heli.Transform.Position = new Vector3(0f, 50f, 0f);
        Ironshift.Game.Scenes.HeliArms.Fit(heli, new Ironshift.Game.Scenes.CombatArt(new Ironshift.Game.Art.GamePlayPalette()), heli);
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        Rigidbody? flying = null;
        for (int frame = 0; frame < 120 && flying == null; frame++)
        {
            f.Step();
            foreach (var p in EngineObject.FindObjectsOfType<Projectile>())
                if (p.GameObject.ActiveInHierarchy) flying = p.GetComponent<Rigidbody>();
        }
        f.Context.Input.SetKey(KeyCode.Mouse0, false);
        Assert.NotNull(flying);
        // The speed is read only after these frames, because the launch push takes effect in a
        // physics step and not at once.
        f.Step(3);   // past the physics step that carries the launch push
        var v = flying!.Velocity;
        Assert.InRange(v.Length(), 0.9f * Ironshift.Game.Scenes.HeliArms.RocketLaunchSpeed, 1.1f * Ironshift.Game.Scenes.HeliArms.RocketLaunchSpeed);
        // A forward share above 0.99 of the speed allows about 8 degrees off the nose.
        Assert.True(v.Z > 0.99f * v.Length(), $"the rocket flies past the nose ({v})");
    }

    [Fact]
    public void Pooled_turret_rockets_go_back_to_the_pool_when_they_burst_or_time_out_and_held_fire_copies_no_more()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        new GameObject("Pool").AddComponent<WeaponPool>();
        var rocket = GameObject.CreateTemplate("Rocket");
        var trigger = rocket.AddComponent<SphereCollider>();
        trigger.Radius = 0.15f;
        trigger.IsTrigger = true;
        rocket.AddComponent<Rigidbody>().UseGravity = false;
        rocket.AddComponent<Projectile>();
        // With a PoolObject on it the rocket is parked for reuse at the end of its flight instead
        // of being removed, which the last assert checks.
        rocket.AddComponent<PoolObject>();
        rocket.AddComponent<Ironshift.Game.Combat.RocketFuse>().Damage = 45;
        var turret = new GameObject("Turret").AddComponent<TurretController>();
        turret.rocket = rocket.GetComponent<Rigidbody>();
        turret.rocketSpeed = 1.2f;   // one push of 1.2 newton-seconds on a 1 kg rocket
        turret.delay = 0.4f;
        for (int i = 0; i < 16; i++) turret.rocketSpawn.Add(new GameObject("M" + i).Transform);
        var wall = new GameObject("Wall");
        // The turret is unturned and fires towards negative X. The wall's near face is at -1.5, so
        // a rocket of radius 0.15 touches it after 1.35 units, a little over a second of flight.
        wall.Transform.Position = new Vector3(-2f, 0f, 0f);   // the rockets leave at about a metre a second
        wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 8f, 8f);
        var hits = wall.AddComponent<Ironshift.Game.Tests.Platform.Weapons.HitCounter>();

        // Fire held for ten seconds at a wall: every rocket bursts on it and goes back, and the pool's ready
        // rockets are all the copies there are.
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        f.Step(600);
        f.Context.Input.SetKey(KeyCode.Mouse0, false);
        // Two seconds without fire let the rockets still in the air reach the wall before hits and
        // pool are counted.
        f.Step(120);
        Assert.InRange(hits.Hits, 22, 25);   // a shot every 0.4 s and a frame for ten seconds
        Assert.Equal(45 * hits.Hits, hits.Total);
        Assert.Equal(0, WeaponPool.Shared!.InUse);
        // Parked rockets are included in the count, so a copy made beyond the ready ones would
        // show up here.
        Assert.Equal(TurretController.RocketsReady, EngineObject.FindObjectsOfType<Projectile>(includeInactive: true).Count);

        // Without the wall they fly on, and each goes back five seconds after its own take (not its first one).
        EngineObject.DestroyImmediate(wall);
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        f.Step(20);   // one shot: the interval had long passed
        f.Context.Input.SetKey(KeyCode.Mouse0, false);
        var flying = EngineObject.FindObjectOfType<Projectile>()!;
        // A third of a second after the shot, nearly the whole life must be left. A reused rocket
        // that kept the timer of its earlier flight would show less.
        Assert.InRange(flying.TimeLeft, 4f, Projectile.Life);
        Assert.Equal(1, WeaponPool.Shared!.InUse);
        // 20 and 250 frames are 4.5 seconds, so the rocket is still out; the next 40 make 310 and
        // pass the 300 of its five seconds.
        f.Step(250);
        Assert.Equal(1, WeaponPool.Shared!.InUse);
        f.Step(40);
        Assert.Equal(0, WeaponPool.Shared!.InUse);
        Assert.True(flying.GameObject is { IsRemoved: false, ActiveSelf: false }, "parked, not removed");
    }

    [Fact]
    public void The_turrets_first_shot_needs_more_than_the_delay_since_it_was_made()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        // The delay is left at its default and no rocket is set; the index moves on with the shot
        // all the same, so it is enough to tell whether one was fired.
        var turret = new GameObject("Turret").AddComponent<TurretController>();
        for (int i = 0; i < 16; i++) turret.rocketSpawn.Add(new GameObject("M" + i).Transform);
        f.Step(58);
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        // 58 and 2 frames are one second, which is not yet more than the delay. The next two
        // frames pass it, and the key is already down.
        f.Step(2);
        Assert.Equal(0, turret.RocketIndex);
        f.Step(2);
        Assert.Equal(1, turret.RocketIndex);
    }

    [Fact]
    public void A_gun_held_down_sounds_once_per_delay_with_effects_for_a_fifth_of_it()
    {
        using var f = new EngineFixture(bindings: Ironshift.Game.Platform.GameBindings.CreateDefault());
        var go = new GameObject("Gun");
        var gun = go.AddComponent<GunController>();
        gun.audio = go.AddComponent<AudioSource>();
        // 2205 samples at 44100 a second are 0.05 s of silence, enough to give the gun a clip to
        // play.
        gun.shoot = new AudioClip("shot", new float[2205], 44100);
        gun.delay = 0.5f;
        gun.FireParticle = new GameObject("Flash");
        gun.fireLight = go.AddComponent<Light>();
        f.Context.Input.SetKey(KeyCode.Mouse0, true);
        var shotFrames = new List<int>();
        var effectFrames = 0;
        float last = gun.fireTime;
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            // fireTime counts up between shots and falls back at a shot, so a value below the last
            // frame's marks the shot's frame.
            if (gun.fireTime < last) shotFrames.Add(i);
            if (gun.FireParticle.ActiveSelf) effectFrames++;
            last = gun.fireTime;
        }
        // The first shot as soon as more than 0.5 s have passed; then one each time more than 0.5 s have passed
        // again (thirty frames of 1/60 s add up to a hair over 0.5).
        Assert.InRange(shotFrames[0], 29, 30);
        for (int i = 1; i < shotFrames.Count; i++) Assert.InRange(shotFrames[i] - shotFrames[i - 1], 30, 31);
        // On from the shot's frame until 0.1 s have passed: 6 frames a shot.
        Assert.Equal(shotFrames.Count * 6, effectFrames);
    }
}
