using Ironshift.Engine.Core;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

/// <summary>Puts the selected machine's speed on its forms once the gameplay scene has built them (armour and
/// firepower go with the fight's hit points and guns, see <see cref="PlayerCombat"/>).</summary>
public static class MachineSpeed
{
    public static void Apply(PlayerMachine machine, MachineStats stats)
    {
        float k = stats.Speed;
        int i = machine.Selected;
        if ((uint)i < (uint)machine.Robots.Length && machine.Robots[i].OrNull()?.GetComponent<MyThirdPersonCharacter>() is { } walker)
            walker.m_MoveSpeedMultiplier *= k;
        if ((uint)i < (uint)machine.Vehicles.Length && machine.Vehicles[i].OrNull()?.GetComponent<CarController>() is { } car)
        {
            car.MaxSpeed *= k;
            car.Acceleration *= k;
        }
        if (machine.FlightModel is { } flight)
        {
            flight.ForwardForce *= k;
            flight.TurnForce *= k;
        }
    }
}
