using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Platform.Waypoints;

/// <summary>
/// Walks its object along a <see cref="WaypointPath"/> at <see cref="Speed"/> on game time, turning to face the
/// way it goes, and feeds its animator the float "Speed". <see cref="Stop"/> halts the walk for good and sets the
/// animation to idle (the float to 0 and the trigger "Idle"). At the end of a path that is not a loop it stops
/// and sends <see cref="ArrivedMessage"/> to its object, if one is set.
/// </summary>
public class WaypointFollower : Behaviour
{
    public const string SpeedParameter = "Speed";
    public const string IdleTrigger = "Idle";

    public WaypointPath? Path;
    public float Speed = 8f;
    /// <summary>Degrees per second it turns towards the next point.</summary>
    public float TurnSpeed = 90f;
    /// <summary>Metres from a point at which it heads for the next.</summary>
    public float Reach = 1.5f;
    /// <summary>Keeps the object's own height and walks only across the ground plane (for walkers).</summary>
    public bool KeepHeight;
    public Animator? Animator;
    public string? ArrivedMessage;
    /// <summary>The point it heads for; the nearest when it starts.</summary>
    public int NextPoint = -1;

    private bool _stopped;

    public bool IsStopped => _stopped;

    protected override void Start()
    {
        if (NextPoint < 0) NextPoint = Nearest();
    }

    /// <summary>Halts the walk and turns the animation to idle; nothing here restarts it.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        if (Animator != null)
        {
            Animator.SetFloat(SpeedParameter, 0f);
            Animator.SetTrigger(IdleTrigger);
        }
    }

    protected override void Update()
    {
        if (_stopped || Path == null || Path.Count == 0) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (NextPoint < 0 || NextPoint >= Path.Count) NextPoint = 0;
        var pos = Transform.Position;
        var goal = Path[NextPoint];
        if (KeepHeight) goal.Y = pos.Y;
        var to = goal - pos;
        float dist = to.Length();
        if (dist <= Reach)
        {
            NextPoint++;
            if (NextPoint >= Path.Count)
            {
                if (!Path.Loop)
                {
                    Stop();
                    if (!string.IsNullOrEmpty(ArrivedMessage)) SendMessage(ArrivedMessage);
                    return;
                }
                NextPoint = 0;
            }
            return;
        }
        var dir = to / dist;
        // Straight along the path; the body turns towards the way it goes (something else may turn it to face
        // elsewhere, a gunship to its target: the walk keeps to the path all the same).
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            var want = Rotations.LookRotation(Vector3.Normalize(flat));
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, TurnSpeed * dt);
        }
        Transform.Position = pos + dir * MathF.Min(Speed * dt, dist);
        if (Animator != null) Animator.SetFloat(SpeedParameter, Speed);
    }

    private int Nearest()
    {
        if (Path == null || Path.Count == 0) return 0;
        int best = 0;
        float bestD = float.MaxValue;
        var p = Transform.Position;
        for (int i = 0; i < Path.Count; i++)
        {
            float d = Vector3.DistanceSquared(Path[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}
