/*
 * Turns one movement vector and a set of action flags per physics step into body velocity,
 * heading, capsule size and animator parameters. MyThirdPersonUserControl writes the flags first
 * and then calls Move, which probes the ground, handles a jump or extra gravity, sizes the capsule
 * and last feeds the animator. Horizontal speed on the ground comes from OnAnimatorMove, which
 * converts the animation's displacement into velocity; in the air the body keeps its own velocity.
 * m_IsGrounded ties these stages together, so the probe must run before whatever reads it.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The robot on foot: a capsule body moved by the animation's root motion and kept upright. Each physics step the
/// input component hands it a movement vector and the action flags (<see cref="Move"/>); it probes the ground,
/// jumps, crouches, turns the body toward the camera's heading in combat mode and drives the animator's parameters.
/// It also spawns the jump effects, arms the kick volume when a kick starts, and loses the mission when the robot
/// dies (<see cref="die"/>, bound to the death animation or called by the damage handler).
/// </summary>
[FixedName]
public class MyThirdPersonCharacter : Behaviour
{
    public CharaterModes CharacterMode = CharaterModes.Adventure;
    public bool kick;
    public bool groundPunch;
    public Transform? Camera_;
    public Transform? LeftHandIK, RightHandIK;
    public Transform? Gun;
    public float m_MovingTurnSpeed = 360f;
    public float m_StationaryTurnSpeed = 180f;
    public float m_JumpPower = 12f;
    public float m_GravityMultiplier = 2f;
    public float m_RunCycleLegOffset = 0.2f;
    public float m_MoveSpeedMultiplier = 1f;
    public float m_AnimSpeedMultiplier = 1f;
    /// <summary>
    /// Probe length, rewritten during a jump. The ray starts 0.1 above the body's position, so 0.1
    /// just reaches that position, while the 0.01 used when rising ends 0.09 above it and cannot
    /// see the ground being left.
    /// </summary>
    public float m_GroundCheckDistance = 0.1f;
    public Rigidbody? m_Rigidbody;
    public Animator? m_Animator;
    public int GroundLayer = Physics.DefaultRaycastLayers;
    public int HeadLayer = Physics.DefaultRaycastLayers;
    public bool m_IsGrounded;
    public float m_OrigGroundCheckDistance;
    /// <summary>
    /// In combat mode these are the raw sideways and forward inputs; otherwise m_TurnAmount is the
    /// angle to the wanted direction in radians and m_ForwardAmount the part of the move along the
    /// body's facing.
    /// </summary>
    public float m_TurnAmount, m_ForwardAmount;
    public Vector3 m_GroundNormal;
    public float m_CapsuleHeight;
    public Vector3 m_CapsuleCenter;
    public CapsuleCollider? m_Capsule;
    public bool m_Crouching;
    public float m_Yaw;
    public float m_PrevAngleY;
    public int armed;
    public bool fire;
    public GameObject? flyingeffect;
    public GameObject? FObj;
    public GameObject? JumpEffect;
    /// <summary>
    /// Set when the flight trail spawns and cleared on the next grounded step, so the landing
    /// effect plays once, and only after a rise fast enough to have made a trail.
    /// </summary>
    public bool jumped;
    public GameObject? GroundImact;
    public Transform? PunchImpactPosition;
    public GameObject? GImapct;
    public BoxCollider? kickCollider;
    public BoxCollider? HandCollider;
    public bool dead;

    /// <summary>Game seconds the fall ("Dead" state) is shown before the mission's failure steps (the rating
    /// prompt, the failure dialog) take over and pause the game.</summary>
    public float DeathShown = 1.8f;
    public bool carPick, carThrow;

    private bool _kickThisFrame;

    private const float Half = 0.5f;
    private const float ParameterDamping = 0.1f;

    protected override void Start()
    {
        jumped = false;
        m_Animator = GetComponent<Animator>();
        m_Rigidbody = GetComponent<Rigidbody>();
        m_Capsule = GetComponent<CapsuleCollider>();
        // This is the standing size that crouching returns to and the headroom test measures, so
        // the capsule must have its full size when Start runs.
        m_CapsuleHeight = m_Capsule!.Height;
        m_CapsuleCenter = m_Capsule.Center;
        // Contacts must not tip or spin the body; its heading is turned only through the transform
        // in Move.
        m_Rigidbody!.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        m_OrigGroundCheckDistance = m_GroundCheckDistance;
    }

    /// <summary>The body's compass heading in degrees.</summary>
    private float Heading => Transform.EulerAngles.Y;

    public void Move(Vector3 move, bool crouch, bool jump)
    {
        float dt = Time.FixedDeltaTime;
        if (CharacterMode == CharaterModes.Combat)
        {
            CheckGroundStatus();
            m_TurnAmount = move.X;
            m_ForwardAmount = move.Z;
            if (Camera_ != null)
            {
                var e = Transform.EulerAngles;
                // Closes a fraction of the remaining angle each step: with a step of 0.02 s that
                // is 12 percent, so from 350 toward 10 degrees the gap is 20 and the heading
                // becomes 352.4.
                float heading = LerpAngle(e.Y, Camera_.EulerAngles.Y, 6f * dt);
                Transform.Rotation = Rotations.Euler(e.X, heading, e.Z);
            }
            // Degrees turned since the end of the previous Move. Wrapping makes a change from 359
            // to 1 read 2, not -358.
            m_Yaw = Rotations.Wrap180(Heading - m_PrevAngleY);
        }
        else
        {
            if (move.LengthSquared() > 1f) move = Vector3.Normalize(move);
            move = Transform.InverseTransformDirection(move);
            CheckGroundStatus();
            // On level ground and in the air the normal is straight up, so this only drops the
            // vertical part.
            move -= m_GroundNormal * Vector3.Dot(move, m_GroundNormal);
            m_TurnAmount = MathF.Atan2(move.X, move.Z);
            m_ForwardAmount = move.Z;
            // Gives 180 degrees per second at forward amount 0 and 360 at 1, then scaled by the
            // turn angle in radians, so the turn eases out as the body lines up.
            float turnSpeed = m_StationaryTurnSpeed + (m_MovingTurnSpeed - m_StationaryTurnSpeed) * m_ForwardAmount;
            Transform.Rotate(0f, m_TurnAmount * turnSpeed * dt, 0f);
        }

        if (m_IsGrounded)
        {
            if (jumped)
            {
                jumped = false;
                if (JumpEffect != null) Instantiate(JumpEffect, Transform.Position, Quaternion.Identity);
            }
            HandleGroundedMovement(crouch, jump);
        }
        else HandleAirborneMovement();

        ScaleCapsuleForCrouching(crouch);
        UpdateAnimator(move);
        // Stored after the turning above, so the next step's yaw counts from here.
        m_PrevAngleY = Heading;
    }

    private static float LerpAngle(float from, float to, float t) => from + Rotations.Wrap180(to - from) * Math.Clamp(t, 0f, 1f);

    private void CheckGroundStatus()
    {
        if (Physics.Raycast(Transform.Position + Vector3.UnitY * 0.1f, -Vector3.UnitY, out var hit, m_GroundCheckDistance, GroundLayer))
        {
            m_GroundNormal = hit.Normal;
            m_IsGrounded = true;
            m_Animator!.ApplyRootMotion = true;
        }
        else
        {
            m_IsGrounded = false;
            m_GroundNormal = Vector3.UnitY;
            m_Animator!.ApplyRootMotion = false;
        }
    }

    private void HandleGroundedMovement(bool crouch, bool jump)
    {
        if (!jump || crouch) return;
        var state = m_Animator!.GetCurrentStateInfo(0);
        // A jump asked for in another animation state is dropped, not queued: the input component
        // clears its flag after each Move.
        if (!state.IsName("Grounded") && !state.IsName("Movement")) return;
        var v = m_Rigidbody!.Velocity;
        // Replaces the vertical speed instead of adding to it, so the take-off is the same
        // whatever the body was doing; the horizontal speed carries into the air.
        m_Rigidbody.Velocity = new Vector3(v.X, m_JumpPower, v.Z);
        m_IsGrounded = false;
        m_Animator.ApplyRootMotion = false;
        m_GroundCheckDistance = 0.1f;
    }

    private void HandleAirborneMovement()
    {
        var g = Physics.Gravity;
        // Adds only the share beyond ordinary gravity: a multiplier of 2 adds one more g, and 1
        // adds nothing.
        m_Rigidbody!.AddForce(g * m_GravityMultiplier - g);
        m_GroundCheckDistance = m_Rigidbody.Velocity.Y < 0f ? m_OrigGroundCheckDistance : 0.01f;
    }

    private void ScaleCapsuleForCrouching(bool crouch)
    {
        var capsule = m_Capsule!;
        if (m_IsGrounded && crouch)
        {
            // Without this test the capsule would be halved again on each step that crouch is
            // held.
            if (m_Crouching) return;
            capsule.Height = capsule.Height / 2f;
            capsule.Center = capsule.Center / 2f;
            m_Crouching = true;
            return;
        }
        // With crouch released under a low ceiling, the capsule keeps its present size and the
        // flag stays set; the test repeats each step until there is room.
        if (HeadroomBlocked(HeadLayer))
        {
            m_Crouching = true;
            return;
        }
        // Restored only when changed: a new size rebuilds the body's shape.
        if (capsule.Height != m_CapsuleHeight) capsule.Height = m_CapsuleHeight;
        if (capsule.Center != m_CapsuleCenter) capsule.Center = m_CapsuleCenter;
        m_Crouching = false;
    }

    private bool HeadroomBlocked(int layers)
    {
        // The sphere is half the capsule's radius, so walls close beside the body do not count.
        // With radius 0.4 and standing height 1.8, its centre travels from 0.2 to 1.8 above the
        // body's position.
        float r = m_Capsule!.Radius * Half;
        return Physics.SphereCast(m_Rigidbody!.Position + Vector3.UnitY * r, r, Vector3.UnitY, out _, m_CapsuleHeight - r, layers);
    }

    /// <summary>Stays low where there is no room to stand (nothing calls it).</summary>
    private void PreventStandingInLowHeadroom()
    {
        if (!m_Crouching && HeadroomBlocked(Physics.AllLayers)) m_Crouching = true;
    }

    private void UpdateAnimator(Vector3 move)
    {
        var a = m_Animator!;
        float dt = Time.FixedDeltaTime;
        if (CharacterMode == CharaterModes.Combat)
        {
            a.SetFloat("Forward Input", m_ForwardAmount, ParameterDamping, dt);
            a.SetFloat("Horizontal Input", m_TurnAmount, ParameterDamping, dt);
            a.SetInteger("CharacterMode", 1);
            a.SetFloat("Yaw", m_Yaw);
        }
        else
        {
            a.SetInteger("CharacterMode", 0);
            a.SetFloat("Forward", m_ForwardAmount, ParameterDamping, dt);
            a.SetFloat("Turn", m_TurnAmount, ParameterDamping, dt);
        }
        // Each request is cleared as its trigger is set, so one call starts one animation.
        if (carPick) { carPick = false; a.SetTrigger("CarPick"); }
        if (carThrow) { carThrow = false; a.SetTrigger("CarThrow"); }
        a.SetBool("Fire", fire);
        a.SetInteger("Armed", armed);
        // A kick is taken by one physics step; the animator hears of it until the frame's animation has run, so
        // a later step of the same frame does not take it back.
        if (kick) _kickThisFrame = true;
        a.SetBool("kick", kick || _kickThisFrame);
        if (kick && kickCollider != null) kickCollider.Enabled = true;
        a.SetBool("GroundAttack", groundPunch);
        a.SetBool("Crouch", m_Crouching);
        a.SetBool("OnGround", m_IsGrounded);
        var velocity = m_Rigidbody!.Velocity;
        if (!m_IsGrounded) a.SetFloat("Jump", velocity.Y);

        // Picks the leading leg from the fraction of the cycle: 3.45 plus 0.2 leaves 0.65, the
        // second half, so the sign is negative. It is written only on the ground, so the take-off
        // value holds through the jump.
        float cycle = a.GetCurrentStateInfo(0).NormalizedTime + m_RunCycleLegOffset;
        cycle -= MathF.Floor(cycle);
        float jumpLeg = (cycle < Half ? 1f : -1f) * m_ForwardAmount;
        if (m_IsGrounded) a.SetFloat("JumpLeg", jumpLeg);

        if (flyingeffect != null)
        {
            // With a jump power of 12, the trail starts above 6 m/s upward and ends below -9 or on
            // landing; the FObj test allows one at a time.
            if (velocity.Y > m_JumpPower * Half && FObj == null)
            {
                FObj = Instantiate(flyingeffect, Transform.Position, Transform.Rotation, Transform);
                jumped = true;
            }
            if (velocity.Y < -0.75f * m_JumpPower && FObj != null) RemoveTrail();
            if (FObj != null && m_IsGrounded) RemoveTrail();
        }

        a.Speed = m_IsGrounded && move != Vector3.Zero ? m_AnimSpeedMultiplier : 1f;
    }

    private void RemoveTrail()
    {
        Destroy(FObj);
        FObj = null;
    }

    protected override void OnAnimatorMove()
    {
        float dt = Time.DeltaTime;
        // The test on dt also avoids dividing by zero when no game time passes.
        if (!m_IsGrounded || !(dt > 0f)) return;
        var v = m_Animator!.DeltaPosition * m_MoveSpeedMultiplier / dt;
        // Keeps the physics' vertical speed, which the animation would otherwise overwrite.
        v.Y = m_Rigidbody!.Velocity.Y;
        m_Rigidbody.Velocity = SlideAlongWalls(v, dt);
    }

    /// <summary>Walking into a wall at a slant keeps the part of the stride along the wall, so the robot slides
    /// past instead of sticking to it (a body pressed into a wall is otherwise held there by the contact).</summary>
    private Vector3 SlideAlongWalls(Vector3 v, float dt)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float speed = flat.Length();
        if (speed < 1e-3f || m_Capsule == null) return v;
        var dir = flat / speed;
        float r = m_Capsule.Radius * 0.9f;
        // The sphere's underside sits a quarter of the capsule's height up, so lower kerbs and
        // steps are not taken for walls.
        var from = Transform.Position + new Vector3(0f, r + m_Capsule.Height * 0.25f, 0f);
        if (!Physics.SphereCast(from, r, dir, out var hit, speed * dt + 0.15f, HeadLayer, QueryTriggerInteraction.Ignore)) return v;
        var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
        // The flat part of a unit normal is the sine of the tilt, so under 0.5 (0.25 squared)
        // means less than 30 degrees from level.
        if (n.LengthSquared() < 0.25f) return v;   // a slope to walk up, not a wall
        n = Vector3.Normalize(n);
        float into = Vector3.Dot(flat, n);
        if (into >= 0f) return v;
        // Moving at (3, 0, 4) into a wall with normal (0, 0, -1) gives into = -4 and leaves (3, 0,
        // 0).
        flat -= n * into;
        return new Vector3(flat.X, v.Y, flat.Z);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        var cam = Ironshift.Engine.Rendering.Camera.Main;
        if (cam == null) return;
        var forward = cam.Transform.Forward;
        // The target lies along the view direction from the robot's own position, so head and gun
        // aim parallel to the camera's line.
        m_Animator!.SetLookAtPosition(Transform.Position + forward * 100f);
        m_Animator.SetLookAtWeight(1f);
        if (Gun != null) Gun.LookAt(Transform.Position + forward * 200f);
    }

    protected override void LateUpdate() => _kickThisFrame = false;

    protected override void OnDisable()
    {
        // Only UpdateAnimator would otherwise remove the trail, and it does not run unless Move is
        // called.
        if (FObj != null) RemoveTrail();
    }

    /// <summary>
    /// The hand volume is live at once, while the animation trigger waits for the next Move.
    /// </summary>
    [FixedName]
    public void PickTheCar()
    {
        carPick = true;
        if (HandCollider != null) HandCollider.Enabled = true;
    }

    public void ThrowTheCar() => carThrow = true;

    public void die()
    {
        m_Animator.OrNull()?.SetTrigger("Dead");
        dead = true;
        var input = GetComponent<MyThirdPersonUserControl>();
        // Read before the input component is destroyed. That component re-enables the weapons
        // every frame, so it has to go for the switch-off below to last.
        var weapons = input.OrNull()?.WC;
        if (input != null) Destroy(input);
        Destroy(this);
        if (weapons != null) weapons.Enabled = false;
        var panel = GetComponent<UIControlsHandler>();
        if (panel != null) panel.Enabled = false;
        var manager = GameManager.instance;
        if (manager == null) return;
        // The delay runs on the manager because this component is already being destroyed; a
        // DeathShown of zero or less fails the mission at once.
        if (DeathShown > 0f) manager.Invoke(nameof(GameManager.OnFailRate), DeathShown);
        else manager.OnFailRate();
    }
}
