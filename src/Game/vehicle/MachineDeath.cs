using Ironshift.Engine.Core;

namespace Ironshift.Game.Vehicle;

/// <summary>On the machine's root: when its hit points run out ("OnDead"), a robot on foot dies as a robot does
/// (<see cref="MyThirdPersonCharacter.die"/>: its death, no more input, the mission lost). The fall is played
/// out before the failure dialog comes up; the other forms go up in their effect at once.</summary>
public sealed class MachineDeath : Behaviour
{
    public MachineKeys? Keys;

    /// <summary>The form on show (robot, vehicle, morph model or helicopter): where the machine is.</summary>
    public Transform? Body()
    {
        var k = Keys;
        var p = k.OrNull()?.Transformation;
        if (k == null || p == null) return null;
        switch (k.State)
        {
            case MachineState.Air: return k.Helicopter.OrNull()?.Transform;
            case MachineState.Morphing: if (p.GenericObj != null && p.GenericObj.ActiveSelf) return p.GenericObj.Transform; break;
            case MachineState.Vehicle:
                if ((uint)p.CurrentId < (uint)p.TransformedList.Length) return p.TransformedList[p.CurrentId].TransformedObj.OrNull()?.Transform;
                break;
        }
        return k.Robot.OrNull()?.Transform;
    }

    [FixedName]
    public void OnDead()
    {
        var robot = Keys.OrNull()?.Robot;
        if (robot == null || !robot.GameObject.ActiveInHierarchy || robot.dead) return;
        robot.die();
        GetComponent<Ironshift.Game.Combat.DamageManager2>()?.ShowDeathFor(robot.DeathShown);
    }
}
