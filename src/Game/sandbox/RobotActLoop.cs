using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Sandbox;

/// <summary>
/// Keeps one robot of the line-up showing its move: it sets the state machine's parameters, or plays the move's
/// state again once it has run its course, on a fixed cycle of game time.
/// </summary>
public sealed class RobotActLoop : Behaviour
{
    public RobotAct Act;

    /// <summary>Height of the jump's hop, in the model's parent units.</summary>
    public float HopHeight = 1f;

    /// <summary>How fast the strafing robot shuttles from side to side, in its parent's units per second.</summary>
    public float StrafeSpeed = 0.25f;

    private Animator? _animator;
    private float _clock;
    private int _phase = -1;
    private int _pass = -1;
    private Vector3 _home;
    private float _side;

    /// <summary>Length of one cycle of each act, seconds.</summary>
    public float Cycle => Act switch
    {
        RobotAct.Kick => 1.5f,
        RobotAct.Jump => 1.6f,
        RobotAct.Crouch => 3f,
        RobotAct.Die => 3.4f,
        RobotAct.CarPick => 3.2f,
        RobotAct.CarThrow => 2.6f,
        RobotAct.Morph => 6f,
        RobotAct.Strafe => 4f,
        _ => 1f,
    };

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _home = Transform.LocalPosition;
        // Half a shuttle to the left first, so the steps swing about the robot's place in the line.
        _side = -StrafeSpeed * Cycle * 0.25f;
        if (_animator == null) return;
        switch (Act)
        {
            case RobotAct.Walk:
                _animator.SetFloat("Forward", 1f);
                break;
            case RobotAct.Morph:
                break;
            default:
                // The combat set: strafing, crouching and the moves return to its locomotion.
                _animator.SetInteger("CharacterMode", 1);
                break;
        }
    }

    protected override void Update()
    {
        var a = _animator;
        if (a == null) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        _clock += dt;
        float cycle = Cycle;
        int pass = (int)(_clock / cycle);
        if (pass != _pass) { _pass = pass; _phase = -1; }
        float t = _clock - pass * cycle;
        switch (Act)
        {
            case RobotAct.Strafe:
                a.SetFloat("Horizontal Input", t < cycle * 0.5f ? 1f : -1f, 0.25f, dt);
                // Shuttle a little to the side it steps to, so the strafe reads as one.
                _side += a.GetFloat("Horizontal Input") * StrafeSpeed * dt;
                Transform.LocalPosition = _home + Vector3.Transform(Vector3.UnitX, Transform.LocalRotation) * _side;
                break;
            case RobotAct.Crouch:
                a.SetBool("Crouch", t < cycle * 0.55f);
                break;
            case RobotAct.Jump:
                Hop(a, t, cycle);
                break;
            case RobotAct.Kick:
                if (Enter(0, t, 0.2f)) a.CrossFade("KB_p_MidKickFront_R", 0.08f, 0);
                break;
            case RobotAct.Die:
                if (Enter(0, t, 0.3f)) a.SetTrigger("Dead");
                else if (Enter(1, t, cycle - 0.35f)) a.CrossFade("Movement", 0.3f, 0);
                break;
            case RobotAct.CarPick:
                if (Enter(0, t, 0.2f)) a.CrossFade("CarPickUp", 0.15f, 0);
                else if (Enter(1, t, cycle - 0.6f)) a.CrossFade("Empty", 0.5f, 2);
                break;
            case RobotAct.CarThrow:
                if (Enter(0, t, 0.1f)) a.CrossFade("car pick", 0.35f, 2, 1f);
                else if (Enter(1, t, 0.8f)) a.SetTrigger("CarThrow");
                break;
            case RobotAct.Morph:
                if (Enter(0, t, 0f)) a.Play("RobotToVehicle", 0);
                else if (Enter(1, t, cycle * 0.5f + 0.2f)) a.Play("VehicleToRobot", 0);
                break;
        }
    }

    /// <summary>Bound to the pick-up move's grab moment: the hands close over the car and hold it overhead.</summary>
    [FixedName]
    public void PickTheCar() => _animator.OrNull()?.SetTrigger("CarPick");

    /// <summary>True on the first frame at or past <paramref name="at"/> in the cycle, once per phase and cycle.</summary>
    private bool Enter(int phase, float t, float at)
    {
        if (t < at || _phase >= phase) return false;
        _phase = phase;
        return true;
    }

    private void Hop(Animator a, float t, float cycle)
    {
        // Crouch-free hop: up and down on a parabola for the first 60 % of the cycle, standing for the rest.
        float air = cycle * 0.6f;
        bool flying = t < air;
        a.SetBool("OnGround", !flying);
        float u = flying ? t / air : 0f;
        Transform.LocalPosition = _home + new Vector3(0f, HopHeight * 4f * u * (1f - u), 0f);
    }
}
