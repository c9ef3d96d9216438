/*
 * Checks how the enemy shooters choose between firing, closing in and holding still, and what they
 * leave behind when they die. The distance to the target drives the choice, and each shooter class
 * has its own bands, so the theories place the enemy on and around the limits and step once.
 * Firing is read from a pending LaunchWeapon invoke, moving from the position, and a stopped path
 * from the waypoint follower. Longer runs check the approach, the rate of fire, the wreck and
 * sliding along a wall.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Waypoints;
using Ironshift.Game.Platform.Weapons;
using Xunit;

namespace Ironshift.Game.Tests.Combat;

public class ShooterTests
{
    /// <summary>
    /// EnemyShoot and EnemyShoot1 are given no target in these tests, so the Player tag is how they
    /// find one. The object must exist before the first step.
    /// </summary>
    private static GameObject Player(Vector3 at)
    {
        var p = new GameObject("Player") { Tag = "Player" };
        p.Transform.Position = at;
        return p;
    }

    /// <summary>
    /// The launcher hangs under its owner but is not registered by that. A test that wants shots
    /// must also add it to the shooter's WeaponLists.
    /// </summary>
    private static WeaponLauncher Weapon(GameObject owner, float interval = 0.5f)
    {
        var w = new GameObject("Weapon", owner.Transform);
        var l = w.AddComponent<WeaponLauncher>();
        l.Kind = LauncherKind.Ray;
        l.FireInterval = interval;
        return l;
    }

    [Theory]
    [InlineData(9.99f, true, false)]
    [InlineData(10f, false, true)]     // exactly 10 closes in
    [InlineData(29.9f, false, true)]
    [InlineData(30f, false, false)]    // exactly 30 does nothing
    public void EnemyShoot_fires_under_ten_and_chases_under_thirty(float distance, bool fires, bool moves)
    {
        using var f = new EngineFixture();
        Player(Vector3.Zero);
        var e = new GameObject("Enemy");
        e.Transform.Position = new Vector3(distance, 0, 0);
        var follower = e.AddComponent<WaypointFollower>();
        var s = e.AddComponent<EnemyShoot>();
        f.Step();
        // With no weapon in the list nothing can be shot, so the test asks whether the repeated
        // launch has been scheduled.
        Assert.Equal(fires, s.IsInvoking("LaunchWeapon"));
        // One frame at 2 units a second covers about 0.033, so a margin of 0.0001 separates a real
        // step from rounding.
        Assert.Equal(moves, e.Transform.Position.X < distance - 1e-4f);
        Assert.Equal(moves, follower.IsStopped);
    }

    [Fact]
    public void EnemyShoot_closing_in_descends_towards_the_player_and_stays_level()
    {
        using var f = new EngineFixture();
        Player(Vector3.Zero);
        var e = new GameObject("Gunship");
        e.Transform.Position = new Vector3(0, 15, 15);
        e.AddComponent<EnemyShoot>();
        // The start is about 21.2 from the player, inside the chase band, and stays there. One
        // second covers 2 units on the diagonal, about 1.41 down and 1.41 forward, so each axis
        // passes the 1 asked for.
        f.Step(60);
        var p = e.Transform.Position;
        Assert.True(p.Y < 15f - 1f && p.Z < 15f - 1f);
        Assert.InRange(Vector3.Distance(p, new Vector3(0, 15, 15)), 1.9f, 2.05f);   // 2 units a second
        Assert.InRange(e.Transform.Forward.Y, -0.01f, 0.01f);   // level, bar the look point taken before each step
        Assert.True(e.Transform.Forward.Z < -0.99f);
    }

    /// <summary>
    /// This variant has a single limit. The follower must keep running both while it fires at 45
    /// and while it ignores the player at 60.
    /// </summary>
    [Theory]
    [InlineData(45f, true)]
    [InlineData(60f, false)]
    public void EnemyShoot1_fires_under_fifty_and_never_stops_its_path(float distance, bool fires)
    {
        using var f = new EngineFixture();
        Player(Vector3.Zero);
        var e = new GameObject("Enemy");
        e.Transform.Position = new Vector3(0, 0, distance);
        var follower = e.AddComponent<WaypointFollower>();
        var s = e.AddComponent<EnemyShoot1>();
        f.Step();
        Assert.Equal(fires, s.IsInvoking("LaunchWeapon"));
        Assert.False(follower.IsStopped);
    }

    /// <summary>
    /// The target is set by hand and carries no tag. There is no outer limit, so 500 still closes
    /// in, while exactly 10 falls between the two strict comparisons.
    /// </summary>
    [Theory]
    [InlineData(10f, false, false)]   // exactly 10: neither
    [InlineData(9f, true, false)]
    [InlineData(500f, false, true)]   // any distance beyond 10 closes in
    public void EnemyShootController_fires_inside_ten_and_closes_in_from_any_distance(float distance, bool fires, bool moves)
    {
        using var f = new EngineFixture();
        var target = new GameObject("Post");
        var e = new GameObject("Enemy");
        e.Transform.Position = new Vector3(distance, 0, 0);
        var s = e.AddComponent<EnemyShootController>();
        s.Target = target.Transform;
        f.Step();
        Assert.Equal(fires, s.IsInvoking("LaunchWeapon"));
        Assert.Equal(moves, e.Transform.Position.X < distance - 1e-4f);
        // Matters most for the row at 500, which was moving a frame ago: setting dead must stop it
        // at once.
        s.dead = true;
        var before = e.Transform.Position;
        f.Step();
        Assert.Equal(before, e.Transform.Position);
    }

    /// <summary>
    /// The two limits, 10 and 30, both belong to the still band, so only 31 moves and only 5 fires.
    /// </summary>
    [Theory]
    [InlineData(10f, false, false)]
    [InlineData(30f, false, false)]
    [InlineData(20f, false, false)]
    [InlineData(31f, false, true)]
    [InlineData(5f, true, false)]
    public void RobotBike_holds_still_from_ten_to_thirty(float distance, bool fires, bool moves)
    {
        using var f = new EngineFixture();
        var player = Player(Vector3.Zero);
        var e = new GameObject("Bike");
        e.Transform.Position = new Vector3(0, 0, distance);
        var s = e.AddComponent<RobotBikeController>();
        s.Target = player.Transform;
        f.Step();
        Assert.Equal(fires, s.IsInvoking("LaunchWeapon"));
        // A frame at 2 units a second takes the bike from 31 to about 30.967.
        if (moves) Assert.Equal(distance - 2f / 60f, e.Transform.Position.Z, 3);
        else Assert.Equal(distance, e.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_target_in_range_for_three_seconds_is_shot_at_the_launchers_rate_from_the_first_second()
    {
        using var f = new EngineFixture();
        Player(Vector3.Zero);
        var e = new GameObject("Enemy");
        e.Transform.Position = new Vector3(0, 0, 5);
        var s = e.AddComponent<EnemyShoot>();
        var gun = Weapon(e);
        s.WeaponLists.Add(gun.GameObject);
        // 55 frames are about 0.92 s, just short of the first launch at one second.
        f.Step(55);
        Assert.Equal(0, gun.ShotsFired);
        f.Step(125);   // to 3 s
        // Asked every frame from 1 s; one shot per half second: at 1.0, 1.52, 2.03, 2.55 s.
        Assert.InRange(gun.ShotsFired, 4, 5);
    }

    [Fact]
    public void LaunchWeapon_with_a_bad_index_or_an_empty_entry_fires_nothing()
    {
        using var f = new EngineFixture();
        var e = new GameObject("Enemy");
        var s = e.AddComponent<EnemyShoot>();
        var gun = Weapon(e);
        s.WeaponLists.Add(null);
        s.WeaponLists.Add(gun.GameObject);
        f.Step();
        // Index 0 is the null entry, 2 is one past the end of the two entries and -1 is below the
        // start. None may throw or fire.
        foreach (var i in new[] { 0, 2, -1 }) { s.CurrentWeapon = i; s.LaunchWeapon(); }
        Assert.Equal(0, gun.ShotsFired);
        // The valid index is tried last with the same gun, which proves that the earlier silence
        // came from the index and not from the launcher.
        s.CurrentWeapon = 1;
        s.LaunchWeapon();
        Assert.Equal(1, gun.ShotsFired);
    }

    [Fact]
    public void Die_leaves_a_wreck_thrown_along_the_players_facing_for_three_seconds()
    {
        using var f = new EngineFixture();
        var player = Player(Vector3.Zero);
        player.Transform.Rotation = Ironshift.Engine.Mathematics.Rotations.Euler(0, 90, 0);   // facing +X
        // The wreck's body and collider sit on a child, so the throw has to reach the parts below
        // the root. That is why the child's position is checked and not the root's.
        var wreck = GameObject.CreateTemplate("Wreck");
        var part = new GameObject("Part", wreck.Transform);
        part.AddComponent<BoxCollider>();
        var body = part.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var e = new GameObject("Enemy");
        // At 50 the enemy is outside both the firing and the chase band, so nothing but Die acts
        // on it.
        e.Transform.Position = new Vector3(0, 0, 50);
        var s = e.AddComponent<EnemyShoot>();
        s.DeadAI = wreck;
        var extra = new GameObject("Rotor");
        s.shoot1 = extra;
        f.Step();
        s.Die();
        Assert.False(e.ActiveSelf);
        Assert.True(s.dead);
        f.Step(10);
        var copy = GameObject.Find("Wreck(Clone)") ?? GameObject.Find("Wreck");
        Assert.NotNull(copy);
        // The player faces +X while the enemy lies along +Z. Movement in X therefore shows the
        // throw follows the player's facing and not the line between the two.
        Assert.True(copy!.Transform.GetChild(0).Position.X > 0.01f);
        Assert.True(extra.IsRemoved);
        // Together with the 10 frames before, about 3.17 s since the death, just past the wreck's
        // three seconds.
        f.Step(180);
        Assert.True(copy.IsRemoved);
    }
    [Fact]
    public void A_closing_robot_stops_at_a_building_and_slides_along_it()
    {
        using var f = new EngineFixture();
        Player(new Vector3(6, 0, -20));
        // A building between the robot and the player, wider on one side so the robot slides towards the gap.
        var wall = new GameObject("Building");
        wall.Transform.Position = new Vector3(-3, 5, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20, 10, 2);
        var e = new GameObject("Robot");
        e.Transform.Position = new Vector3(0f, 0, 4);
        e.AddComponent<EnemyShoot>();
        // The robot starts about 24.7 from the player, so it chases. Twelve seconds at 2 units a
        // second allow up to 24 units, enough to reach the wall and slide a good way along it.
        f.Step(60 * 12);
        var p = e.Transform.Position;
        // Still in front of the wall (x -13..7, z -1..1), or round its open end; never through it.
        Assert.True(p.Z > 1f || p.X > 7f, $"passed through the wall at {p}");
        Assert.True(p.X > 2f, $"slid along the wall towards its open end, at {p}");
    }
}
