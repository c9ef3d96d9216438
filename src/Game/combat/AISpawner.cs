using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>
/// Feeds bike enemies in near the player: each attempt takes the first spawn point lying between
/// <see cref="MinDist"/> and <see cref="MaxDist"/> of the object tagged "Player" (both limits excluded), makes an
/// enemy there and points its <see cref="RobotBikeController"/> at the player. One at a time (the next only after
/// the last is gone, <see cref="SpawnDelay"/> later) or one attempt every period.
/// </summary>
[FixedName]
public class AISpawner : Behaviour
{
    public GameObject? Target;
    public GameObject? RobotTemplate;
    public List<Transform?> SpawnPoints = new();
    public float MaxDist;
    public float MinDist;
    public float SpawnDelay;
    public bool SpawnSingle;
    public GameObject? LastSpawnedAI;
    public float time;
    public bool CanCount;

    /// <summary>Raised with each enemy made (the scene hooks its wiring here).</summary>
    public event Action<GameObject>? Spawned;

    protected override void Start()
    {
        LastSpawnedAI = null;
        CanCount = true;
    }

    protected override void Update()
    {
        Target = GameObject.FindWithTag(PlayerTag.Name);
        if (SpawnSingle && !CanCount && (LastSpawnedAI == null || !LastSpawnedAI.ActiveInHierarchy))
        {
            CanCount = true;
            time = 0f;
        }
        if (CanCount && time > SpawnDelay)
        {
            time = 0f;
            SpawnAI();
            if (SpawnSingle) CanCount = false;
        }
        else time += Time.DeltaTime;
    }

    public void SpawnAI()
    {
        for (int i = 0; i < SpawnPoints.Count; i++)
        {
            if (Target == null) return;
            var point = SpawnPoints[i];
            if (point == null) continue;
            float d = Vector3.Distance(point.Position, Target.Transform.Position);
            if (d < MaxDist && d > MinDist)
            {
                if (RobotTemplate == null) return;
                LastSpawnedAI = Instantiate(RobotTemplate, point.Position, Quaternion.Identity);
                var bike = LastSpawnedAI.GetComponent<RobotBikeController>();
                if (bike != null) bike.Target = Target.Transform;
                Spawned?.Invoke(LastSpawnedAI);
                return;
            }
        }
    }

    public void SwitchTarget(GameObject NewTarget)
    {
        Target = NewTarget;
        if (SpawnSingle && LastSpawnedAI != null && NewTarget != null)
        {
            var bike = LastSpawnedAI.GetComponent<RobotBikeController>();
            if (bike != null) bike.Target = NewTarget.Transform;
        }
    }
}
