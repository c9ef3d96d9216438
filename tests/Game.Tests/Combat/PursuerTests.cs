/*
 * Steps pursuers through a bare engine context at 1/60 s and judges them by positions read after a
 * step, with no look inside the steering. Player and Enemy build the objects; the pursuer is
 * handed no reference to the player, which just carries the tag Player. The fixture comes before
 * the objects in these tests, because the GameObject constructor is given no context to join.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform.Enemies;

namespace Ironshift.Game.Tests.Combat;

/// <summary>Enemies that come after a moving player: they keep up at their own pace, end up within firing
/// range, keep apart from each other, and neither walls nor roofs let them in.</summary>
public class PursuerTests
{
    private static GameObject Player(Vector3 at)
    {
        var p = new GameObject("Player") { Tag = "Player" };
        p.Transform.Position = at;
        return p;
    }

    /// <summary>
    /// Pace and flight vary by test; standoff, hover height and the tag to keep apart from are
    /// fixed here, so the limits asserted below can be plain numbers.
    /// </summary>
    private static Pursuer Enemy(string name, Vector3 at, bool flies, float speed)
    {
        var e = new GameObject(name) { Tag = "Enemy" };
        e.Transform.Position = at;
        var p = e.AddComponent<Pursuer>();
        p.Flies = flies;
        p.Speed = speed;
        p.Standoff = 6f;
        p.HoverAbove = 4f;
        p.KeepApartFrom = "Enemy";
        return p;
    }

    [Theory]
    [InlineData(false, 13f)]   // a bike
    [InlineData(true, 13f)]    // a hunter
    [InlineData(false, 4.5f)]  // a robot on foot, after a player walking slower than it
    public void A_pursuer_keeps_a_running_player_within_firing_range(bool flies, float speed)
    {
        using var f = new EngineFixture();
        var player = Player(new Vector3(0, 0, 0));
        var e = Enemy("Chaser", new Vector3(60, flies ? 20 : 0, 40), flies, speed);
        // The player has to be the slower one. Its speed along x peaks at runSpeed (20 m times
        // runSpeed / 20), so 6 against 13 m/s and 3 against 4.5.
        float runSpeed = speed > 5f ? 6f : 3f;
        float nearest = float.MaxValue, groundY = float.MaxValue;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            // The player runs to and fro along x.
            float t = frame / 60f;
            player.Transform.Position = new Vector3(MathF.Sin(t * runSpeed / 20f) * 20f, 0, t * 0.5f);
            f.Step();
            // The chase starts more than 72 m out, about 16 s at 4.5 m/s, so distances count from
            // 20 s on.
            if (frame > 60 * 20) nearest = MathF.Min(nearest, Vector3.Distance(e.Transform.Position, player.Transform.Position));
            groundY = MathF.Min(groundY, e.Transform.Position.Y);
        }
        Assert.True(nearest < 10f, $"closest in the last ten seconds: {nearest:0.0} m");
        if (flies) Assert.True(groundY >= 2.5f, $"dropped to {groundY:0.0} m");
        else Assert.Equal(0f, groundY);
    }

    [Fact]
    public void Pursuers_that_start_on_one_spot_spread_out_and_stay_apart()
    {
        using var f = new EngineFixture();
        Player(Vector3.Zero);
        // At distance zero the bikes' positions give no direction to part in; three seconds pass
        // before gaps are measured.
        var bikes = Enumerable.Range(0, 5).Select(i => Enemy("Bike" + i, new Vector3(40, 0, 0), false, 13f)).ToList();
        f.Step(60 * 3);
        float closest = float.MaxValue;
        for (int frame = 0; frame < 60 * 10; frame++)
        {
            f.Step();
            for (int i = 0; i < bikes.Count; i++)
            for (int j = i + 1; j < bikes.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(bikes[i].Transform.Position, bikes[j].Transform.Position));
        }
        Assert.True(closest >= 3f, $"two bikes came {closest:0.00} m apart");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_building_between_pursuer_and_player_is_gone_round_or_over_never_through(bool flies)
    {
        using var f = new EngineFixture();
        Player(new Vector3(0, 0, 0));
        // A block 20 m wide and 12 m high between them.
        var block = new GameObject("Building");
        block.Transform.Position = new Vector3(0, 6, 20);
        block.AddComponent<BoxCollider>().Size = new Vector3(20, 12, 8);
        // The straight line to the player cuts the block for the flier too: from 16 m up it is
        // down to 9.6 m at the near face, z = 24.
        var e = Enemy("Chaser", new Vector3(0, flies ? 16 : 0, 40), flies, 13f);
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            f.Step();
            var p = e.Transform.Position;
            // Strict limits let a pursuer touch a wall or stand on the roof; its position is
            // tested, not its extent.
            bool inside = MathF.Abs(p.X) < 10f && p.Y < 12f && MathF.Abs(p.Z - 20f) < 4f;
            Assert.False(inside, $"inside the building at {p} after {frame} frames");
        }
    }
}
