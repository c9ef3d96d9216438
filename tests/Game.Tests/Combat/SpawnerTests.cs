/*
 * Checks when and where the spawner makes robot bikes. It runs in two modes: one at a time, where
 * the next bike waits for the last to be gone, and periodic, where attempts repeat on a timer. A
 * helper builds the spawner with points along the X axis, and the player stands at the origin, so
 * a point's X is its distance. The tests then step frames or run until a condition holds, and
 * compare game time, frame counts or the number of bikes.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Combat;
using Xunit;

namespace Ironshift.Game.Tests.Combat;

public class SpawnerTests
{
    /// <summary>
    /// Points are added in the order given, which matters because the spawner takes the first that
    /// fits. The band is fixed at 20 to 100, so callers choose distances relative to that.
    /// </summary>
    private static AISpawner Spawner(bool single, float delay, params float[] pointDistances)
    {
        var bike = GameObject.CreateTemplate("Bike");
        bike.AddComponent<RobotBikeController>();
        var s = new GameObject("Spawner").AddComponent<AISpawner>();
        s.RobotTemplate = bike;
        s.MinDist = 20f;
        s.MaxDist = 100f;
        s.SpawnDelay = delay;
        s.SpawnSingle = single;
        foreach (var d in pointDistances)
        {
            var p = new GameObject("Point");
            p.Transform.Position = new Vector3(d, 0, 0);
            s.SpawnPoints.Add(p.Transform);
        }
        return s;
    }

    /// <summary>
    /// Counts active bikes only. A hidden bike drops out of this number, and so does the template,
    /// since the tests expect 0 before the first spawn.
    /// </summary>
    private static int Bikes() => EngineObject.FindObjectsOfType<RobotBikeController>().Count;

    [Fact]
    public void One_at_a_time_the_first_comes_after_the_delay_and_the_next_after_the_kill_plus_the_delay()
    {
        using var f = new EngineFixture();
        var player = new GameObject("Player") { Tag = "Player" };
        var s = Spawner(true, 5f, 50f);
        // The limit of 1000 frames is over 16 s, so a spawner that never fires ends the wait and
        // fails the range check below.
        f.Host.RunUntil(() => Bikes() > 0, 1000);
        float first = f.Context.Time.GameTime;
        Assert.InRange(first, 5f, 5f + 2.5f / 60f);
        var bike = s.LastSpawnedAI!;
        Assert.Same(player.Transform, bike.GetComponent<RobotBikeController>()!.Target);
        Assert.Equal(Quaternion.Identity, bike.Transform.Rotation);
        // Ten seconds is twice the delay, long enough for a second bike if the living one did not
        // hold it back.
        f.Step(600);
        Assert.Equal(1, Bikes());   // never a second while the first lives
        EngineObject.Destroy(bike);
        float killed = f.Context.Time.GameTime;
        // Comparing with the old bike keeps the wait from ending on the one just destroyed.
        f.Host.RunUntil(() => Bikes() > 0 && s.LastSpawnedAI != bike, 1000);
        Assert.InRange(f.Context.Time.GameTime - killed, 5f, 5.1f);
    }

    [Fact]
    public void A_hidden_enemy_counts_as_gone()
    {
        using var f = new EngineFixture();
        new GameObject("Player") { Tag = "Player" };
        var s = Spawner(true, 1f, 50f);
        f.Host.RunUntil(() => s.LastSpawnedAI != null, 200);
        var first = s.LastSpawnedAI!;
        // This call hides the bike without destroying it. The spawner must treat that as gone, and
        // the final count includes inactive ones: the hidden bike and its successor.
        first.GetComponent<RobotBikeController>()!.offthis_obj();
        f.Host.RunUntil(() => s.LastSpawnedAI != first, 200);
        Assert.Equal(2, EngineObject.FindObjectsOfType<RobotBikeController>(true).Count);
    }

    /// <summary>
    /// 20 and 100 lie exactly on the limits, so both ends are exclusive. 5 is plainly too near.
    /// </summary>
    [Theory]
    [InlineData(20f)]
    [InlineData(100f)]
    [InlineData(5f)]
    public void A_point_at_or_outside_the_band_never_qualifies(float distance)
    {
        using var f = new EngineFixture();
        new GameObject("Player") { Tag = "Player" };
        Spawner(false, 1f, distance);
        f.Step(600);
        Assert.Equal(0, Bikes());
    }

    [Fact]
    public void The_first_point_in_the_band_wins_even_if_another_is_closer()
    {
        using var f = new EngineFixture();
        new GameObject("Player") { Tag = "Player" };
        // 10 is below the band and is skipped, 90 is the first that fits, and 30 is nearer but
        // comes later in the list.
        var s = Spawner(false, 0.5f, 10f, 90f, 30f);
        f.Host.RunUntil(() => s.LastSpawnedAI != null, 200);
        Assert.Equal(90f, s.LastSpawnedAI!.Transform.Position.X, 3);
    }

    [Fact]
    public void Periodic_at_a_quarter_second_frame_and_a_one_second_delay_attempts_every_sixth_frame()
    {
        using var f = new EngineFixture();
        // Quarter-second frames are exact in binary, so the timer adds up without rounding and the
        // gap between attempts is a fixed number of frames.
        f.Host.FrameTime = 0.25f;
        new GameObject("Player") { Tag = "Player" };
        var s = Spawner(false, 1f, 50f);
        var attempts = new List<int>();
        s.Spawned += _ => attempts.Add(f.Context.Time.FrameCount);
        // Five seconds. At six frames apart there is room for three attempts, the fewest that give
        // two gaps to compare.
        f.Step(20);
        Assert.True(attempts.Count >= 3);
        for (int i = 1; i < attempts.Count; i++) Assert.Equal(6, attempts[i] - attempts[i - 1]);
    }

    [Fact]
    public void Without_a_player_nothing_is_made_and_the_attempts_still_reset_the_count()
    {
        using var f = new EngineFixture();
        var s = Spawner(false, 1f, 50f);
        f.Step(200);
        Assert.Equal(0, Bikes());
        // After 200 frames, about 3.3 s, an unreset timer would be well above this. The bound of
        // the delay plus one frame shows that failed attempts start the count again too.
        Assert.True(s.time <= 1f + 1f / 60f);
    }
}
