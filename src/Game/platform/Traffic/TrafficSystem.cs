using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Platform.CarPhysics;

namespace Ironshift.Game.Platform.Traffic;

/// <summary>
/// Drives the traffic cars along the lanes of a <see cref="RoadNetwork"/>, every physics step: each car follows
/// its lane and, at each crossing, goes straight on or turns onto a road that leads on (never back the way it
/// came), slowing for the turn. A car waits at the stop line while another car is in the crossing, and keeps its
/// distance to whatever is ahead in its lane (another car, a car lying in the road, the player), so the traffic
/// never piles up. Cars taken out of the traffic (knocked, or hidden when the robot picks one up or while the
/// player flies) come back: a hidden car returns to its lane where it was if the player is not standing there,
/// otherwise, like a knocked car left far behind, on a free lane out of the player's sight.
/// </summary>
public class TrafficSystem : Behaviour
{
    public RoadNetwork? Network;
    public List<TrafficCar> Cars = new();

    /// <summary>Speed on the straight and through a turn, metres per second.</summary>
    public float CruiseSpeed = 11f;
    public float TurnSpeed = 5.5f;

    /// <summary>Bumper-to-bumper gap kept to the car ahead when stopped, metres; the gap grows with speed by
    /// <see cref="TimeGap"/> seconds of travel.</summary>
    public float MinGap = 4f;
    public float TimeGap = 1.1f;

    /// <summary>Length of a car, bumper to bumper, and the half-width of the lane a car watches ahead of it.</summary>
    public float CarLength = 4.4f;
    public float LaneHalfWidth = 1.9f;

    /// <summary>How far ahead along its path a car steers towards, metres.</summary>
    public float LookAhead = 6f;

    /// <summary>Seconds a car waits at a busy crossing before it edges in anyway (no gridlock).</summary>
    public float MaxWait = 6f;

    /// <summary>Seconds a hidden car stays away, and a knocked car lies where it fell, before it returns.</summary>
    public float ReturnDelay = 2f;
    public float KnockedReturnDelay = 15f;

    /// <summary>Seconds after which a knocked car is cleared away even in the player's sight (it blocks a lane).</summary>
    public float WreckClearDelay = 40f;

    /// <summary>A car comes back where it was only this far from the player; elsewhere, out of sight, no nearer than <see cref="RespawnDistance"/>.</summary>
    public float ClearOfPlayer = 12f;
    public float RespawnDistance = 70f;

    /// <summary>Objects the cars keep their distance to besides each other (the player's machine); found by tag.</summary>
    public string PlayerTag = "Player";

    public int Seed = 12345;

    /// <summary>Cars in their lanes cruise on kinematic bodies (off: every car is a dynamic body all the time, as
    /// the traffic once ran; kept for measuring the difference).</summary>
    public bool CruiseKinematic = true;

    private Random? _random;
    private TrafficCar?[] _crossings = Array.Empty<TrafficCar?>();
    private Transform? _player;
    private float _playerLookup;
    private float _returnCheck;

    /// <summary>The cars' objects, for whatever hides and freezes them (the flight mode).</summary>
    public List<GameObject> CarObjects
    {
        get
        {
            if (_carObjects.Count != Cars.Count)
            {
                _carObjects.Clear();
                for (int i = 0; i < Cars.Count; i++) _carObjects.Add(Cars[i].GameObject);
            }
            return _carObjects;
        }
    }

    private readonly List<GameObject> _carObjects = new();

    private void EnsureReady()
    {
        _random ??= new Random(Seed);
        int slots = Network != null ? Network.Count * Network.Count : 0;
        if (_crossings.Length != slots) _crossings = new TrafficCar?[slots];
    }

    /// <summary>Puts every car on a lane, spread over the network, with room between them.</summary>
    public void PlaceAll()
    {
        if (Network == null) return;
        EnsureReady();
        for (int i = 0; i < Cars.Count; i++) PlaceOnFreeLane(Cars[i], null, 0f);
    }

    protected override void FixedUpdate()
    {
        var net = Network;
        if (net == null) return;
        EnsureReady();
        float dt = Time.FixedDeltaTime;
        FindPlayer(dt);
        ReleaseAbsentHolders();
        for (int i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            if (!car.GameObject.ActiveSelf || car.Controller == null || !car.Controller.Enabled) continue;
            if (!car.InTraffic) { Idle(car); continue; }
            Cruise(car, dt);
            Drive(car, net, dt);
        }
        _returnCheck += dt;
        if (_returnCheck >= 0.5f)
        {
            BringBack(_returnCheck);
            _returnCheck = 0f;
        }
    }

    /// <summary>With nobody driving them, the cars are plain physics cars again (the cruise is kinematic only while
    /// the traffic moves them).</summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < Cars.Count; i++)
        {
            var c = Cars[i].Controller;
            if (c == null || !c.Enabled) continue;
            c.DriveKinematic = false;
            c.CarryOnDynamic();
        }
    }

    // ---- driving ----

    /// <summary>A car in its lane cruises on a kinematic body; pushed, it stays dynamic until left alone and upright.</summary>
    private void Cruise(TrafficCar car, float dt)
    {
        var controller = car.Controller!;
        controller.DriveKinematic = CruiseKinematic;
        var body = controller.Body;
        if (body == null) return;
        if (car.PushedFor > 0f || !CruiseKinematic)
        {
            car.PushedFor -= dt;
            if (body.IsKinematic) controller.CarryOnDynamic();
            return;
        }
        if (!body.IsKinematic && controller.IsGrounded && body.Rotation.Up().Y > 0.95f)
        {
            body.IsKinematic = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void Drive(TrafficCar car, RoadNetwork net, float dt)
    {
        var controller = car.Controller!;
        var body = controller.Body;
        if (body == null) return;
        var position = body.Position;
        float speed = controller.Speed;
        float target = CruiseSpeed;
        var forward = body.Rotation.Forward();
        var flat = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
        // Through a crossing the car watches its way out, not its bonnet's sweep over the cars waiting at the
        // other stop lines.
        float ahead = car.Turning ? NearestOnExit(car, position) : NearestAhead(car, position, flat);

        if (!car.Turning)
        {
            var entry = net.EntryPoint(car.NodeX, car.NodeZ, car.Dir);
            float toEntry = Vector3.Dot(entry - position, RoadNetwork.Direction(car.Dir));
            bool turn = car.NextDir != car.Dir;
            if (turn) target = MathF.Min(target, TurnSpeed + MathF.Max(0f, toEntry) * 0.45f);
            // The crossing is taken by the first car to reach its stop line; the others wait there.
            if (toEntry < Stopping(speed) + 2f)
            {
                int slot = car.NodeX * net.Count + car.NodeZ;
                var holder = _crossings[slot];
                bool mine = holder == car;
                // Taken by the first car of its lane, when it is free and nobody is inside it (or, after a long
                // wait behind a holder that is stuck elsewhere, empty anyway), and only with room beyond it on the
                // way out, so that nobody ever stops in a crossing and blocks it.
                if (!mine && ahead > toEntry && (holder == null || car.Waited >= MaxWait && Stuck(holder))
                    && CrossingClear(net, car.NodeX, car.NodeZ, car) && ExitClear(net, car))
                {
                    if (holder != null) holder.HeldSlot = -1;
                    ReleaseCrossing(car);
                    _crossings[slot] = car;
                    car.HeldSlot = slot;
                    mine = true;
                }
                if (!mine)
                {
                    target = MathF.Min(target, MathF.Max(0f, (toEntry - 1f) * 0.8f));
                    if (speed < 0.5f) car.Waited += dt;
                }
            }
            // Into the crossing only with it held.
            if (toEntry <= 0.3f && car.HeldSlot == car.NodeX * net.Count + car.NodeZ) StartCrossing(car, net, entry);
        }
        else
        {
            target = MathF.Min(target, car.NextDir == car.Dir ? CruiseSpeed : TurnSpeed);
            car.CurveT += MathF.Max(0f, speed) * dt / MathF.Max(1f, car.CurveLength);
            // Keep the curve's progress honest: never behind where the car really is.
            if (Vector3.Dot(car.P2 - position, RoadNetwork.Direction(car.NextDir)) <= 0.2f) FinishCrossing(car, net);
            else if (car.CurveT >= 1f) car.CurveT = 1f;
        }

        target = MathF.Min(target, GapSpeed(ahead));
        car.TargetSpeed = target;
        Steer(car, controller, position, body.Rotation, net);
        // Speed: throttle towards the target, brake hard when well above it.
        float error = target - speed;
        if (error >= 0f) { controller.Throttle = Math.Clamp(error * 0.6f, 0f, 1f); controller.Brake = 0f; }
        else { controller.Throttle = 0f; controller.Brake = Math.Clamp(-error * 0.5f, 0f, 1f); }
        if (target <= 0.01f && speed < 0.3f) { controller.Throttle = 0f; controller.Brake = 1f; }
    }

    /// <summary>A holder that stands still short of its crossing (held up by something else) may lose it.</summary>
    private static bool Stuck(TrafficCar holder) =>
        !holder.Turning && (holder.Controller == null || MathF.Abs(holder.Controller.Speed) < 0.3f);

    /// <summary>Whether no other car stands inside the crossing's square.</summary>
    private bool CrossingClear(RoadNetwork net, int ix, int iz, TrafficCar except)
    {
        var centre = net.Node(ix, iz);
        float half = net.RoadWidth / 2f + 0.5f;
        for (int i = 0; i < Cars.Count; i++)
        {
            var other = Cars[i];
            if (other == except || !other.GameObject.ActiveSelf) continue;
            var p = other.Transform.Position;
            if (MathF.Abs(p.X - centre.X) < half && MathF.Abs(p.Z - centre.Z) < half) return false;
        }
        return true;
    }

    /// <summary>Distance needed to stop from a speed at a comfortable deceleration.</summary>
    private static float Stopping(float speed) => speed * speed / (2f * 4f);

    private void StartCrossing(TrafficCar car, RoadNetwork net, Vector3 entry)
    {
        car.Turning = true;
        car.Waited = 0f;
        car.P0 = entry;
        car.P1 = net.TurnControl(car.NodeX, car.NodeZ, car.Dir, car.NextDir);
        car.P2 = net.ExitPoint(car.NodeX, car.NodeZ, car.NextDir);
        car.CurveLength = (Vector3.Distance(car.P0, car.P1) + Vector3.Distance(car.P1, car.P2) + Vector3.Distance(car.P0, car.P2)) * 0.5f;
        car.CurveT = 0f;
    }

    private void FinishCrossing(TrafficCar car, RoadNetwork net)
    {
        ReleaseCrossing(car);
        car.Turning = false;
        car.Dir = car.NextDir;
        RoadNetwork.Step(car.Dir, ref car.NodeX, ref car.NodeZ);
        car.NextDir = ChooseExit(net, car.NodeX, car.NodeZ, car.Dir);
    }

    private void ReleaseCrossing(TrafficCar car)
    {
        int slot = car.HeldSlot;
        if ((uint)slot < (uint)_crossings.Length && _crossings[slot] == car) _crossings[slot] = null;
        car.HeldSlot = -1;
    }

    private void ReleaseAbsentHolders()
    {
        for (int i = 0; i < _crossings.Length; i++)
        {
            var c = _crossings[i];
            if (c == null) continue;
            if (c.IsRemoved || !c.GameObject.ActiveSelf || !c.InTraffic || c.HeldSlot != i)
            {
                _crossings[i] = null;
                if (c.HeldSlot == i) c.HeldSlot = -1;
            }
        }
    }

    /// <summary>Straight on half the time, else a turn; only onto roads that lead to another crossing, and back
    /// the way it came only at a dead end.</summary>
    private int ChooseExit(RoadNetwork net, int ix, int iz, int dir)
    {
        int straight = dir, right = (dir + 1) & 3, left = (dir + 3) & 3;
        bool s = net.HasExit(ix, iz, straight), r = net.HasExit(ix, iz, right), l = net.HasExit(ix, iz, left);
        int roll = _random!.Next(100);
        if (s && (roll < 50 || !r && !l)) return straight;
        if (r && l) return roll < 75 ? right : left;
        if (r) return right;
        if (l) return left;
        return (dir + 2) & 3;
    }

    private void Steer(TrafficCar car, CarController controller, Vector3 position, Quaternion rotation, RoadNetwork net)
    {
        var aim = PointAhead(car, net, position, LookAhead);
        var forward = rotation.Forward();
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
        var right = new Vector3(flatForward.Z, 0f, -flatForward.X);
        var to = aim - position;
        float lx = Vector3.Dot(to, right), lz = Vector3.Dot(to, flatForward);
        float d2 = MathF.Max(1f, lx * lx + lz * lz);
        // Pure pursuit: the arc through the aim point, as a steering angle for this wheelbase.
        float curvature = 2f * lx / d2;
        float angle = MathF.Atan(curvature * controller.WheelBase) * 180f / MathF.PI;
        if (lz < 0f) angle = MathF.Sign(lx == 0f ? 1f : lx) * controller.MaxSteerAngle;
        float speedFraction = Math.Clamp(MathF.Abs(controller.Speed) / MathF.Max(1f, controller.MaxSpeed), 0f, 1f);
        float lockAngle = controller.MaxSteerAngle * (1f - (1f - controller.HighSpeedSteerFraction) * speedFraction);
        controller.Steering = Math.Clamp(angle / MathF.Max(1f, lockAngle), -1f, 1f);
    }

    /// <summary>The point <paramref name="distance"/> metres further along the car's path.</summary>
    private static Vector3 PointAhead(TrafficCar car, RoadNetwork net, Vector3 position, float distance)
    {
        if (!car.Turning)
        {
            var dir = RoadNetwork.Direction(car.Dir);
            var entry = net.EntryPoint(car.NodeX, car.NodeZ, car.Dir);
            float along = Vector3.Dot(position - entry, dir);   // negative before the stop line
            float s = along + distance;
            if (s <= 0f) return entry + dir * s;
            // Into the crossing: follow the curve it is about to take.
            var p1 = net.TurnControl(car.NodeX, car.NodeZ, car.Dir, car.NextDir);
            var p2 = net.ExitPoint(car.NodeX, car.NodeZ, car.NextDir);
            float length = (Vector3.Distance(entry, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(entry, p2)) * 0.5f;
            return s < length ? Bezier(entry, p1, p2, s / length) : p2 + RoadNetwork.Direction(car.NextDir) * (s - length);
        }
        float t = car.CurveT + distance / MathF.Max(1f, car.CurveLength);
        if (t <= 1f) return Bezier(car.P0, car.P1, car.P2, t);
        return car.P2 + RoadNetwork.Direction(car.NextDir) * ((t - 1f) * car.CurveLength);
    }

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * b + t * t * c;
    }

    /// <summary>Free distance to the nearest thing ahead in the car's lane (another car, the player), or infinity.</summary>
    private float NearestAhead(TrafficCar car, Vector3 position, Vector3 flat)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < Cars.Count; i++)
        {
            var other = Cars[i];
            if (other == car || !other.GameObject.ActiveSelf) continue;
            nearest = MathF.Min(nearest, AheadDistance(position, flat, other.Transform.Position, CarLength));
        }
        if (_player != null && _player.GameObject.ActiveInHierarchy)
            nearest = MathF.Min(nearest, AheadDistance(position, flat, _player.Position, CarLength * 0.5f + 1.5f));
        return nearest;
    }

    /// <summary>Free distance along the path to the nearest car on the lane out of the crossing being crossed.</summary>
    private float NearestOnExit(TrafficCar car, Vector3 position)
    {
        var dir = RoadNetwork.Direction(car.NextDir);
        float left = MathF.Max(0f, Vector3.Dot(car.P2 - position, dir));
        float nearest = left + AheadRoom(car.P2 - dir * 0.5f, dir, car);
        if (_player != null && _player.GameObject.ActiveInHierarchy)
            nearest = MathF.Min(nearest, AheadDistance(position, Vector3.Normalize(car.P2 - position + new Vector3(0f, 0f, 1e-6f)), _player.Position, CarLength * 0.5f + 1.5f));
        return nearest;
    }

    /// <summary>The fastest speed that keeps the gap to what is <paramref name="ahead"/> metres ahead.</summary>
    private float GapSpeed(float ahead)
    {
        if (float.IsPositiveInfinity(ahead)) return CruiseSpeed;
        float gap = ahead - MinGap;
        if (gap <= 0f) return 0f;
        // Room to stop at 4 m/s² within the gap, and no closer than the time gap.
        return MathF.Min(MathF.Sqrt(2f * 4f * gap), gap / TimeGap);
    }

    /// <summary>Whether the lane out of the crossing ahead has room for the car beyond the crossing.</summary>
    private bool ExitClear(RoadNetwork net, TrafficCar car)
    {
        var exit = net.ExitPoint(car.NodeX, car.NodeZ, car.NextDir);
        var dir = RoadNetwork.Direction(car.NextDir);
        var from = exit - dir * (CarLength + 1f);
        float room = AheadRoom(from, dir, car);
        return room > CarLength + MinGap + 1f;
    }

    private float AheadRoom(Vector3 from, Vector3 dir, TrafficCar except)
    {
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < Cars.Count; i++)
        {
            var other = Cars[i];
            if (other == except || !other.GameObject.ActiveSelf) continue;
            nearest = MathF.Min(nearest, AheadDistance(from, dir, other.Transform.Position, CarLength * 0.5f));
        }
        return nearest;
    }

    /// <summary>Free distance to something ahead in the lane (between bumpers), or infinity.</summary>
    private float AheadDistance(Vector3 position, Vector3 flatForward, Vector3 other, float length)
    {
        var rel = other - position;
        float along = rel.X * flatForward.X + rel.Z * flatForward.Z;
        if (along <= 0f || along > 40f) return float.PositiveInfinity;
        float side = MathF.Abs(rel.X * flatForward.Z - rel.Z * flatForward.X);
        if (side > LaneHalfWidth || MathF.Abs(rel.Y) > 4f) return float.PositiveInfinity;
        return along - length;
    }

    private static void Idle(TrafficCar car)
    {
        var c = car.Controller!;
        if (c.Body is { IsKinematic: true }) c.CarryOnDynamic();
        c.Throttle = 0f;
        c.Steering = 0f;
        c.Brake = 1f;
    }

    // ---- the player ----

    private void FindPlayer(float dt)
    {
        _playerLookup -= dt;
        if (_playerLookup > 0f && (_player == null || _player.GameObject.ActiveInHierarchy)) return;
        _playerLookup = 1f;
        _player = PlayerTag.Length > 0 ? GameObject.FindWithTag(PlayerTag)?.Transform : null;
    }

    private Vector3? Viewer()
    {
        if (_player != null && _player.GameObject.ActiveInHierarchy) return _player.Position;
        var cam = Camera.Main;
        return cam != null ? cam.Transform.Position : null;
    }

    // ---- coming back ----

    private void BringBack(float elapsed)
    {
        var viewer = Viewer();
        for (int i = 0; i < Cars.Count; i++)
        {
            var car = Cars[i];
            var controller = car.Controller;
            // Frozen for flight (controller off): it waits for the landing.
            if (controller == null || !controller.Enabled || controller.Body == null) continue;
            bool hidden = !car.GameObject.ActiveSelf;
            if (!hidden && car.InTraffic) continue;
            car.OutOfTraffic += elapsed;
            if (car.OutOfTraffic < (hidden ? ReturnDelay : KnockedReturnDelay)) continue;
            // A wreck is cleared away once the player has left it behind, or after a while in any case.
            if (!hidden && car.OutOfTraffic < WreckClearDelay && viewer is { } v && Vector3.Distance(car.Transform.Position, v) < RespawnDistance) continue;
            if (hidden && car.InTraffic && PutBackInPlace(car, viewer)) continue;
            if (viewer is null || PlaceOnFreeLane(car, viewer, RespawnDistance))
            {
                car.GameObject.SetActive(true);
                car.OutOfTraffic = 0f;
            }
        }
    }

    /// <summary>Shows a hidden car again on its own lane, upright and facing its way, where it was; false when the
    /// player stands there.</summary>
    private bool PutBackInPlace(TrafficCar car, Vector3? viewer)
    {
        var net = Network!;
        var at = car.Transform.Position;
        if (viewer is { } v && Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(v.X, 0f, v.Z)) < ClearOfPlayer) return false;
        if (car.Turning) FinishCrossing(car, net);
        var dir = RoadNetwork.Direction(car.Dir);
        var entry = net.EntryPoint(car.NodeX, car.NodeZ, car.Dir);
        int px = car.NodeX, pz = car.NodeZ;
        RoadNetwork.Step(car.Dir + 2, ref px, ref pz);
        float along = Math.Clamp(Vector3.Dot(at - entry, dir), -net.SegmentLength(px, pz, car.Dir) + 1f, -1f);
        Pose(car, entry + dir * along, car.Dir);
        car.GameObject.SetActive(true);
        car.OutOfTraffic = 0f;
        return true;
    }

    /// <summary>Puts a car on a random lane spot with room around it, at least <paramref name="minDistance"/> from
    /// <paramref name="awayFrom"/>. False when no spot was found in a few tries.</summary>
    public bool PlaceOnFreeLane(TrafficCar car, Vector3? awayFrom, float minDistance)
    {
        var net = Network;
        if (net == null) return false;
        for (int attempt = 0; attempt < 24; attempt++)
        {
            int ix = _random!.Next(net.Count), iz = _random!.Next(net.Count), d = _random!.Next(4);
            // The car drives from crossing (ix, iz) in direction d towards the next one.
            if (!net.HasExit(ix, iz, d)) continue;
            float length = net.SegmentLength(ix, iz, d);
            if (length < CarLength * 2f) continue;
            float s = (float)_random!.NextDouble() * (length - CarLength * 2f) + CarLength;
            var start = net.ExitPoint(ix, iz, d);
            var at = start + RoadNetwork.Direction(d) * s;
            if (awayFrom is { } p && Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(p.X, 0f, p.Z)) < minDistance) continue;
            if (!Clear(car, at, CarLength * 2.5f)) continue;
            int nx = ix, nz = iz;
            RoadNetwork.Step(d, ref nx, ref nz);
            ReleaseCrossing(car);
            car.NodeX = nx;
            car.NodeZ = nz;
            car.Dir = d;
            car.Turning = false;
            car.NextDir = ChooseExit(net, nx, nz, d);
            Pose(car, at, d);
            return true;
        }
        return false;
    }

    private bool Clear(TrafficCar car, Vector3 at, float radius)
    {
        for (int i = 0; i < Cars.Count; i++)
        {
            var other = Cars[i];
            if (other == car || !other.GameObject.ActiveSelf && !other.InTraffic) continue;
            var p = other.Transform.Position;
            if (Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), new Vector3(at.X, 0f, at.Z)) < radius * radius) return false;
        }
        return true;
    }

    private void Pose(TrafficCar car, Vector3 at, int dir)
    {
        ReleaseCrossing(car);
        car.Transform.SetPositionAndRotation(new Vector3(at.X, 0.05f, at.Z), Rotations.Euler(0f, RoadNetwork.Heading(dir), 0f));
        var body = car.Body;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        car.InTraffic = true;
        car.Waited = 0f;
        car.OutOfTraffic = 0f;
    }
}
