using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Waypoints;

namespace Ironshift.Game.Platform.Enemies;

/// <summary>
/// Carries an enemy after the object tagged "Player" at the enemy's own pace: once the player is within
/// <see cref="EngageDistance"/> (flat), it stops the enemy's patrol path and heads for a point on a ring
/// <see cref="Standoff"/> metres round the player, which slowly goes round (so several pursuers spread out and
/// a pursuer keeps moving while it fights). It only moves the enemy; facing the player and firing stay with the
/// enemy's shooter. Flat moves are swept against the walls; a flying pursuer keeps
/// <see cref="HoverAbove"/> metres over the player, within its heights and clear of the roofs under it; a
/// ground pursuer keeps its height.
/// </summary>
public class Pursuer : Behaviour
{
    public float Speed = 12f;
    public float Standoff = 7f;
    /// <summary>Flat metres at which the chase starts; 0 chases from anywhere.</summary>
    public float EngageDistance;
    public float OrbitDegreesPerSecond = 25f;
    public float TurnSpeed = 240f;
    public bool Flies;
    public float HoverAbove = 5f, MinHeight = 4f, MaxHeight = 40f;
    /// <summary>Clearance a flying pursuer keeps over what lies under it.</summary>
    public float RoofClearance = 2.5f;
    /// <summary>When set, the pursuer moves only while this behaviour is enabled (a robot's fighting brain, woken
    /// when it has unfolded).</summary>
    public Behaviour? OnlyWhile;
    /// <summary>Objects with this tag (other enemies) that the pursuer keeps <see cref="Spacing"/> metres from;
    /// none when empty.</summary>
    public string? KeepApartFrom;
    public float Spacing = 3.5f;

    private readonly List<GameObject> _others = new(32);

    private bool _engaged;
    private float _angle, _orbitSign = 1f;
    // Going round a building: the way it turned off and until when; how far it got over the last second.
    private float _detourUntil, _detourSign = 1f, _progressCheckAt, _wanted;
    private Vector3 _progressFrom;

    public bool Engaged => _engaged;

    protected override void Update()
    {
        if (OnlyWhile != null && !OnlyWhile.Enabled) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var player = GameObject.FindWithTag(PlayerTag.Name);
        if (player == null) return;
        var target = player.Transform.Position;
        var pos = Transform.Position;
        var away = new Vector3(pos.X - target.X, 0f, pos.Z - target.Z);
        if (!_engaged)
        {
            if (EngageDistance > 0f && away.Length() > EngageDistance) return;
            _engaged = true;
            GetComponent<WaypointFollower>()?.Stop();
            // Its own place on the ring: from the side it comes in, turned on by the golden angle for each
            // pursuer already round the player, so a pack that arrives together fans out.
            _angle = MathF.Atan2(away.X, away.Z) + EngagedOthers() * 2.39996f;
            // Half the pursuers go round one way, half the other (by where they start, so a replay does the same).
            _orbitSign = ((int)MathF.Floor(pos.X + pos.Z) & 1) == 0 ? 1f : -1f;
        }
        _angle += _orbitSign * OrbitDegreesPerSecond * (MathF.PI / 180f) * dt;
        var goal = target + new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * Standoff;
        goal.Y = Flies ? Math.Clamp(target.Y + HoverAbove, MinHeight, MaxHeight) : pos.Y;
        var move = goal - pos;
        float len = move.Length();
        float step = Speed * dt;
        if (len < 1e-4f) return;
        if (len > step) move *= step / len;
        move += Apart(pos, step);
        if (Time.GameTime < _detourUntil) move = Turned(move, _detourSign * 70f);
        var next = pos + ShooterMoves.Swept(pos, move);
        Progress(next, move.Length());
        if (Flies) next.Y = MathF.Max(next.Y, FloorUnder(next) + RoofClearance);
        Transform.Position = next;
        var flat = new Vector3(move.X, 0f, move.Z);
        if (flat.LengthSquared() > 1e-6f)
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(Vector3.Normalize(flat)), TurnSpeed * dt);
    }

    /// <summary>A pursuer that made under a third of the way it meant to over a second is held up by a wall: it
    /// turns off to one side (the other side next time) for a moment and tries again.</summary>
    private void Progress(Vector3 now, float meant)
    {
        _wanted += meant;
        if (Time.GameTime < _progressCheckAt) return;
        float made = new Vector2(now.X - _progressFrom.X, now.Z - _progressFrom.Z).Length();
        if (_wanted > 2f && made < _wanted / 3f && Time.GameTime >= _detourUntil)
        {
            _detourSign = -_detourSign;
            _detourUntil = Time.GameTime + 1.5f;
        }
        _progressCheckAt = Time.GameTime + 1f;
        _progressFrom = now;
        _wanted = 0f;
    }

    private static Vector3 Turned(Vector3 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(v.X * c + v.Z * s, v.Y, -v.X * s + v.Z * c);
    }

    private int EngagedOthers()
    {
        if (string.IsNullOrEmpty(KeepApartFrom)) return 0;
        _others.Clear();
        GameObject.FindGameObjectsWithTag(KeepApartFrom, _others);
        int n = 0;
        for (int i = 0; i < _others.Count; i++)
            if (_others[i] != GameObject && _others[i].GetComponent<Pursuer>() is { Engaged: true }) n++;
        return n;
    }

    /// <summary>A step away from every other tagged object nearer than <see cref="Spacing"/> (flat for a ground
    /// pursuer), at most one and a half times <paramref name="step"/> long.</summary>
    private Vector3 Apart(Vector3 pos, float step)
    {
        if (string.IsNullOrEmpty(KeepApartFrom)) return Vector3.Zero;
        _others.Clear();
        GameObject.FindGameObjectsWithTag(KeepApartFrom, _others);
        var push = Vector3.Zero;
        for (int i = 0; i < _others.Count; i++)
        {
            var o = _others[i];
            if (o == GameObject) continue;
            var d = pos - o.Transform.Position;
            if (!Flies) d.Y = 0f;
            float len = d.Length();
            if (len >= Spacing) continue;
            // Two on the very same spot part along a direction of their own.
            if (len < 1e-3f) { d = new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)); len = 1f; }
            push += d / len * (Spacing - len);
        }
        // Stronger than the pull to the ring, so crowding always eases.
        float p = push.Length(), most = 1.5f * step;
        return p > most ? push * (most / p) : push;
    }

    /// <summary>The top of the highest wall or roof under a point (0 over open ground).</summary>
    private static float FloorUnder(Vector3 at)
    {
        var from = new Vector3(at.X, MathF.Max(at.Y, 0f) + 60f, at.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 200f, ShooterMoves.WallMask, QueryTriggerInteraction.Ignore) && hit.Rigidbody == null
            ? MathF.Max(0f, hit.Point.Y) : 0f;
    }
}
