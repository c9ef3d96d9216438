using System.Numerics;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Over the shoulder while the robot aims up: the more the view looks up, the further the free-look orbit's centre
/// moves out over the robot's right shoulder and the closer the camera comes, so the robot stands aside at the
/// left of the view instead of over the sky it aims at. Only in robot form, where the orbit's centre is this
/// behaviour's to move (the transformation moves it while the machine changes form).
/// </summary>
public sealed class ShoulderAim : Behaviour
{
    public FreeLookCam? Rig;
    public MachineKeys? Keys;

    /// <summary>The orbit's centre (the rig's pivot) and where it rests in robot form.</summary>
    public Transform? Pivot;
    public Transform? Home;

    /// <summary>The centre, in the view's heading frame, and the distance at full upward aim.</summary>
    public Vector3 Shoulder = new(2.7f, 1.4f, 0f);
    public float ShoulderDistance = 5.5f;

    /// <summary>The camera's distance when not aiming up.</summary>
    public float HomeDistance = 8.5f;

    /// <summary>Degrees of upward look at which the shoulder view is fully in.</summary>
    public float FullAt = 35f;

    /// <summary>How quickly the view moves over (per second).</summary>
    public float Speed = 6f;

    private float _amount;

    /// <summary>0 behind the robot, 1 fully over its shoulder.</summary>
    public float Amount => _amount;

    protected override void Update()
    {
        var rig = Rig;
        if (rig == null || Pivot == null || Home == null) return;
        bool robot = Keys == null || Keys.State == MachineState.Robot;
        float wanted = robot ? Math.Clamp(-rig.TiltAngle / FullAt, 0f, 1f) : 0f;
        float dt = Time.DeltaTime;
        _amount += (wanted - _amount) * Math.Clamp(Speed * dt, 0f, 1f);
        if (!robot) { rig.Distance = HomeDistance; return; }
        Pivot.LocalPosition = Vector3.Lerp(Home.LocalPosition, Shoulder, _amount);
        rig.Distance = HomeDistance + (ShoulderDistance - HomeDistance) * _amount;
    }
}
