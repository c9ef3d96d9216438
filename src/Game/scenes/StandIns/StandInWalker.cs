using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>
/// Stand-in for the robot's on-foot control until the player's machine lands: "Vertical" walks forward and
/// back, "Horizontal" turns; the legs swing while it walks. Kept inside the city's bounds.
/// </summary>
public class StandInWalker : Behaviour
{
    public float Speed = 9f;
    public float TurnDegreesPerSecond = 110f;
    public float Bound = 170f;
    public Transform? LeftLeg, RightLeg;

    private float _stride;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float turn = Keyboard.GetAxis("Horizontal");
        float walk = Keyboard.GetAxis("Vertical");
        if (turn != 0f) Transform.Rotate(new Vector3(0f, turn * TurnDegreesPerSecond * dt, 0f));
        if (walk != 0f)
        {
            var p = Transform.Position + Transform.Forward * (walk * Speed * dt);
            p.X = Math.Clamp(p.X, -Bound, Bound);
            p.Z = Math.Clamp(p.Z, -Bound, Bound);
            // Through the character controller when there is one, so triggers on the way notice the robot.
            var controller = GetComponent<CharacterController>();
            if (controller != null) controller.Move(p - Transform.Position);
            else Transform.Position = p;
            _stride += dt * 8f * walk;
        }
        else _stride *= MathF.Max(0f, 1f - dt * 10f);
        float swing = MathF.Sin(_stride) * 30f * MathF.Min(1f, MathF.Abs(walk) + MathF.Abs(_stride) * 0.05f);
        if (LeftLeg != null) LeftLeg.LocalEulerAngles = new Vector3(swing, 0f, 0f);
        if (RightLeg != null) RightLeg.LocalEulerAngles = new Vector3(-swing, 0f, 0f);
    }
}
