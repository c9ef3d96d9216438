using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>A flying bike that travels straight along its root's facing at 10 units per second, sliding along or
/// stopping at obstacles as its character controller resolves them.</summary>
public class BikeflyContrloler : Behaviour
{
    [ThreadStatic] public static bool bike_trans_check;
    [ThreadStatic] public static bool bike_trans_up_check;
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
