using Ironshift.Engine.Core;

namespace Ironshift.Game.Vehicle;

/// <summary>On the machine's root: when its hit points run out ("OnDead"), a robot on foot dies as a robot does
/// (<see cref="MyThirdPersonCharacter.die"/>: its death, no more input, the mission lost). The fall is played
/// out before the failure dialog comes up; the other forms go up in their effect at once.</summary>
public sealed class MachineDeath : Behaviour
{
    public MachineKeys? Keys;

    public void OnDead()
    {
        var robot = Keys?.Robot;
        if (robot == null || !robot.GameObject.ActiveInHierarchy || robot.dead) return;
        robot.die();
        GetComponent<Ironshift.Game.Combat.DamageManager2>()?.ShowDeathFor(robot.DeathShown);
    }
}
