using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Dressing;

/// <summary>
/// Walks its object along the chain of waypoints under the scene object named "Waypoints" (its children, in
/// order) at <see cref="movementSpeed"/> units a second, on physics steps, turning halfway towards its heading
/// each step, and removes the object on reaching the last waypoint (or hands it back to the weapon pool it came
/// from, to ride from the start again when it is next taken). Reaching any other waypoint (within 0.1)
/// switches to the next one without moving in that step. Without a chain it stays where it is.
/// </summary>
[FixedName]
public class WaypointRider : Behaviour
{
    public const string ChainName = "Waypoints";
    public const float ArriveDistance = 0.1f;

    public int _targetWaypoint;
    public Transform? _waypoints;
    public float movementSpeed = 3f;

    private bool _done;

    // A rider handed out again by the pool rides the chain again from its start.
    protected override void OnEnable()
    {
        if (!_done) return;
        _done = false;
        _targetWaypoint = 0;
    }

    protected override void Start()
    {
        _waypoints = GameObject.Find(ChainName)?.Transform;
        if (_waypoints == null || _waypoints.ChildCount == 0)
            Log.Warning($"WaypointRider on \"{Name}\": no object \"{ChainName}\" with waypoints under it; it stays where it is");
    }

    protected override void FixedUpdate()
    {
        var chain = _waypoints;
        if (_done || chain == null || chain.ChildCount == 0) return;
        if ((uint)_targetWaypoint >= (uint)chain.ChildCount) _targetWaypoint = chain.ChildCount - 1;

        var here = Transform.Position;
        var p = chain.GetChild(_targetWaypoint).Position;
        var to = p - here;
        float distance = to.Length();
        if (distance < ArriveDistance)
        {
            if (_targetWaypoint + 1 >= chain.ChildCount)
            {
                _done = true;
                WeaponPool.Despawn(GameObject);
            }
            else _targetWaypoint++;
            return;
        }
        var dir = to / distance;
        Transform.Position = here + dir * movementSpeed * Time.DeltaTime;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.LookRotation(dir), 0.5f);
    }
}
