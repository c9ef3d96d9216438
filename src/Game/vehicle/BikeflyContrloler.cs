using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>A flying bike that travels straight along its root's facing at 10 units per second, sliding along or
/// stopping at obstacles as its character controller resolves them.</summary>
[FixedName]
public class BikeflyContrloler : Behaviour
{
    private static readonly RunValue<bool> _bike_trans_checkRun = new(false);
    public static bool bike_trans_check { get => _bike_trans_checkRun.Value; set => _bike_trans_checkRun.Value = value; }
    private static readonly RunValue<bool> _bike_trans_up_checkRun = new(false);
    public static bool bike_trans_up_check { get => _bike_trans_up_checkRun.Value; set => _bike_trans_up_checkRun.Value = value; }
    public CharacterController? controller;
    public GameObject? p_joystick;
    private Vector3 moveDirection;

    public const float Speed = 10f;

    protected override void Start() => controller = GetComponent<CharacterController>();

    protected override void FixedUpdate()
    {
        moveDirection = Transform.Root.TransformDirection(Vector3.UnitZ);
        controller!.Move(moveDirection * Time.FixedDeltaTime * Speed);
    }

    private void BikeFly() => bike_trans_check = true;
}
