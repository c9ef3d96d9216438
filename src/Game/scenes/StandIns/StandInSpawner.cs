using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Game.Flow;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>Stand-in for the enemy spawner until the enemies land: puts up the level's enemy helicopters around the plaza when the mission starts.</summary>
public class StandInSpawner : Behaviour
{
    public GameObject? Enemy;

    protected override void Start()
    {
        if (Enemy == null) return;
        int n = GamePlayData.EnemiesFor(Prefs.GetInt(ProgressKeys.LevelNumber));
        for (int i = 0; i < n; i++)
        {
            // Spread evenly round the ring, alternating near and far, low and high.
            float a = i * (360f / n) + 17f;
            float r = i % 2 == 0 ? GamePlayData.EnemyRingInner : GamePlayData.EnemyRingOuter - (i % 3) * 12f;
            float h = GamePlayData.EnemyHeightLow + (i * 7 % 5) / 4f * (GamePlayData.EnemyHeightHigh - GamePlayData.EnemyHeightLow);
            float rad = a * MathF.PI / 180f;
            float radius = 8f + i % 3 * 4f;
            var at = GamePlayData.LevelSpawn + new Vector3(MathF.Sin(rad) * r, 0f, MathF.Cos(rad) * r);
            // Circle over the roofs, never through a building.
            at.Y = MathF.Max(h, GamePlayData.RoofHeightNear(at.X, at.Z, radius + 6f) + 6f);
            var e = Instantiate(Enemy, at, Rotations.Euler(0f, a + 90f, 0f));
            e.Name = "EnemyHelicopter" + i;
            var hover = e.GetComponent<StandInHover>();
            if (hover != null) { hover.Phase = a; hover.DegreesPerSecond = 14f + i % 4 * 4f; hover.Radius = radius; }
        }
    }
}
