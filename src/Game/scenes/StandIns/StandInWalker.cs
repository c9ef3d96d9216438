using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Game.Art;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Physics;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Scenes.StandIns;

/// <summary>
/// Stand-in for the robot's on-foot control until the player's machine lands: "Vertical" walks forward and
/// back, "Horizontal" turns. The robot's animator walks at the speed the robot really made (so it idles against a
/// wall), in its combat locomotion so walking backwards steps backwards. Kept inside the city's bounds.
/// </summary>
public class StandInWalker : Behaviour
{
    public float Speed = 9f;
    public float TurnDegreesPerSecond = 110f;
    public float Bound = 170f;

    /// <summary>The robot model's animator, playing <see cref="StandardControllers.Robot"/>.</summary>
    public Animator? Animator;

    /// <summary>The model's scale: its stride grows with it, so the walk cycle is slowed to match.</summary>
    public float ModelScale = 1f;

    /// <summary>Seconds the walk blend takes to follow the speed.</summary>
    public float Damping = 0.12f;

    private CharacterController? _controller;

    protected override void Start()
    {
        _controller = GetComponent<CharacterController>();
        Animator?.SetInteger("CharacterMode", 1);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        float turn = Keyboard.GetAxis(GameBindings.Horizontal);
        float walk = Keyboard.GetAxis(GameBindings.Vertical);
        if (turn != 0f) Transform.Rotate(new Vector3(0f, turn * TurnDegreesPerSecond * dt, 0f));
        var before = Transform.Position;
        if (walk != 0f)
        {
            var p = before + Transform.Forward * (walk * Speed * dt);
            p.X = Math.Clamp(p.X, -Bound, Bound);
            p.Z = Math.Clamp(p.Z, -Bound, Bound);
            // Through the character controller when there is one, so triggers on the way notice the robot.
            if (_controller != null) _controller.Move(p - before);
            else Transform.Position = p;
        }
        Animate(Vector3.Dot(Transform.Position - before, Transform.Forward) / dt, turn, dt);
    }

    private void Animate(float forwardSpeed, float turn, float dt)
    {
        var a = Animator;
        if (a == null) return;
        float natural = StandardControllers.RobotWalkSpeed * MathF.Max(0.01f, ModelScale);
        float amount = Math.Clamp(forwardSpeed / natural, -1f, 1f);
        a.SetFloat("Forward Input", amount, Damping, dt);
        a.SetFloat("Forward", MathF.Abs(amount), Damping, dt);
        a.SetFloat("Turn", turn, Damping, dt);
        // Faster than the walk's own pace: play the cycle faster so the feet keep up with the ground.
        a.Speed = MathF.Max(1f, MathF.Abs(forwardSpeed) / natural);
    }
}
