using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The handle the flight switch takes off from and lands to: one per machine, standing wherever the machine is on
/// the ground in whichever ground form it has (the robot, or its transformed vehicle). While shown it follows that
/// form and keeps the morph model at the robot's feet, so a transformation starts where the robot stands; while the
/// morph plays back to the robot, the hidden robot waits where the morph model stands, so it steps out there. Hiding it
/// (take-off) puts the form it stands for away; showing it again (landing, after it was placed where the flying rig
/// is) brings that same form back at its place, upright and facing the rig's heading. So the machine takes off and
/// lands as the form it was in, and nothing is left behind or turns up anywhere else.
/// </summary>
public sealed class GroundForm : Behaviour
{
    /// <summary>The robot of this machine.</summary>
    public GameObject? Robot;

    /// <summary>The transformed vehicle of this machine, with its controls and camera.</summary>
    public Transformed? Vehicle;

    /// <summary>The shared morph model, kept at the robot's place while the robot stands.</summary>
    public GameObject? Morph;

    private bool _vehicle;
    private bool _away;

    /// <summary>True when the machine is (or took off) in its vehicle form.</summary>
    public bool IsVehicle => _vehicle;

    protected override void OnEnable()
    {
        if (!_away) { Show(Robot, Transform); return; }
        _away = false;
        var t = Transform;
        var upright = Rotations.Euler(0f, t.EulerAngles.Y, 0f);
        if (_vehicle && Vehicle?.TransformedObj != null)
        {
            Vehicle.TransformedObj.Transform.SetPositionAndRotation(t.Position, upright);
            Vehicle.TransformedObj.SetActive(true);
            Vehicle.Controls.OrNull()?.SetActive(true);
        }
        else if (Robot != null)
        {
            Robot.Transform.SetPositionAndRotation(t.Position, upright);
            Robot.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (IsRemoved || GameObject.IsRemoved) return;
        Track();
        _away = true;
        if (_vehicle)
        {
            Vehicle?.TransformedObj.OrNull()?.SetActive(false);
            Vehicle?.Controls.OrNull()?.SetActive(false);
        }
        else Robot.OrNull()?.SetActive(false);
    }

    private static void Show(GameObject? form, Transform at)
    {
        if (form == null) return;
        form.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        form.SetActive(true);
    }

    protected override void LateUpdate() => Track();

    /// <summary>Stands where the current ground form is.</summary>
    private void Track()
    {
        var vehicle = Vehicle?.TransformedObj;
        Transform? source = null;
        if (vehicle != null && vehicle.ActiveInHierarchy) { _vehicle = true; source = vehicle.Transform; }
        else if (Robot != null && Robot.ActiveInHierarchy)
        {
            _vehicle = false;
            source = Robot.Transform;
            if (Morph != null && !Morph.ActiveSelf) Morph.Transform.SetPositionAndRotation(source.Position, source.Rotation);
        }
        else if (Robot != null && Morph != null && Morph.ActiveInHierarchy)
        {
            // Mid-morph: the hidden robot waits where the morph model stands, so it steps out of the morph there.
            var m = Morph.Transform;
            Robot.Transform.SetPositionAndRotation(m.Position, Rotations.Euler(0f, m.EulerAngles.Y, 0f));
        }
        if (source != null) Transform.SetPositionAndRotation(source.Position, source.Rotation);
    }
}
