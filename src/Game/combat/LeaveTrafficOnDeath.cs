using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Traffic;

namespace Ironshift.Game.Combat;

/// <summary>On a traffic car that is a mission target: when it dies it leaves the traffic (before it is removed)
/// and a burnt wreck stays behind for a few seconds.</summary>
public class LeaveTrafficOnDeath : Behaviour
{
    public TrafficSystem? System;
    public GameObject? Wreck;

    [FixedName]
    public void OnDead()
    {
        var car = GetComponent<TrafficCar>();
        if (System != null && car != null) System.Cars.Remove(car);
        if (Wreck != null)
        {
            var w = Instantiate(Wreck, Transform.Position, Transform.Rotation);
            Destroy(w, 6f);
        }
    }
}
