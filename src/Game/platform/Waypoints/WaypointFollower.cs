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
        // Turn towards the point across the ground, then move along the facing (so turns are curves).
        var flat = new Vector3(dir.X, 0f, dir.Z);
        if (flat.LengthSquared() > 1e-6f)
        {
            var want = Rotations.LookRotation(Vector3.Normalize(flat));
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, TurnSpeed * dt);
        }
        float step = MathF.Min(Speed * dt, dist);
        var fwd = Transform.Forward;
        var along = new Vector3(fwd.X, 0f, fwd.Z);
        if (along.LengthSquared() > 1e-6f) along = Vector3.Normalize(along);
        // Mostly along the facing, partly straight at the point, so it never circles a point it cannot reach.
        var move = Vector3.Normalize(along * 0.6f + flat * 0.4f + new Vector3(0f, KeepHeight ? 0f : dir.Y, 0f)) * step;
        Transform.Position = pos + move;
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
