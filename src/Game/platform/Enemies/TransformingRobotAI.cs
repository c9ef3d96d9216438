using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Waypoints;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Platform.Enemies;

public enum RobotAIForm { Vehicle, Robot }

/// <summary>
/// The transforming-robot enemy. It starts as a vehicle that drives its path (or straight at the player) and,
/// once the object tagged "Player" is within <see cref="TransformDistance"/>, stops and unfolds: its morph
/// animation's event (through <see cref="TransformableAI"/>) calls <see cref="TransformationComplete"/>, which
/// hides the vehicle model, shows the robot body and wakes the robot's shooter. Shot down while still a
/// vehicle, it leaves the vehicle wreck: it sets its hit points' death effect to <see cref="VehicleWreck"/>
/// and calls their <c>Dead()</c>. Its hits arrive before its hit points' (it sits above them on the object).
/// </summary>
public class TransformingRobotAI : Behaviour
{
    public const string TransformTrigger = "Transform";

    public GameObject? VehicleModel;
    public GameObject? RobotBody;
    public GameObject? VehicleWreck;
    /// <summary>Plays the unfolding; its event ends the transformation. Without one it ends after <see cref="MorphSeconds"/>.</summary>
    public Animator? MorphAnimator;
    /// <summary>The robot form's walking animator (its float "Speed" follows the robot's pace).</summary>
    public Animator? RobotAnimator;
    /// <summary>The robot form's fighting (a shooter on this object), woken when the transformation completes.</summary>
    public Behaviour? RobotBrain;
    public float TransformDistance = 26f;
    public float DriveSpeed = 9f;
    public float MorphSeconds = 1.2f;
    public bool StartAsRobot;

    private RobotAIForm _form = RobotAIForm.Vehicle;
    private bool _transforming;
    private DamageManager? _hp;
    private WaypointFollower? _follower;
    private float _groundY;
    private Vector3 _lastPosition;

    public RobotAIForm Form => _form;
    public bool Transforming => _transforming;

    /// <summary>True while the vehicle model is what stands in the scene.</summary>
    public bool InVehicleForm => VehicleModel != null ? VehicleModel.ActiveSelf : _form == RobotAIForm.Vehicle;

    protected override void Start()
    {
        _hp = _hp.OrNull() ?? GetComponent<DamageManager>();
        _follower = GetComponent<WaypointFollower>();
        _groundY = Transform.Position.Y;
        _lastPosition = Transform.Position;
        if (StartAsRobot)
        {
            _form = RobotAIForm.Robot;
            TransformationComplete();
        }
        else
        {
            if (RobotBody != null) RobotBody.SetActive(false);
            if (VehicleModel != null) VehicleModel.SetActive(true);
            if (RobotBrain != null) RobotBrain.Enabled = false;
        }
    }

    protected override void Update()
    {
        if (_form != RobotAIForm.Vehicle || _transforming) return;
        var player = GameObject.FindWithTag(PlayerTag.Name);
        if (player == null) return;
        var target = player.Transform.Position;
        var pos = Transform.Position;
        var flat = new Vector3(target.X - pos.X, 0f, target.Z - pos.Z);
        float d = flat.Length();
        if (d < TransformDistance)
        {
            BeginTransform();
            return;
        }
        if (_follower != null && !_follower.IsStopped) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f || d < 1e-3f) return;
        var dir = flat / d;
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, Rotations.LookRotation(dir), 120f * dt);
        Transform.Position = pos + ShooterMoves.Swept(pos, Transform.Forward * (DriveSpeed * dt));
    }

    protected override void LateUpdate()
    {
        if (_form != RobotAIForm.Robot) return;
        // The robot walks on the ground even when what it chases flies.
        var p = Transform.Position;
        if (p.Y != _groundY) Transform.Position = p with { Y = _groundY };
        float dt = Time.DeltaTime;
        if (RobotAnimator != null && dt > 0f)
        {
            var moved = Transform.Position - _lastPosition;
            RobotAnimator.SetFloat(WaypointFollower.SpeedParameter, new Vector2(moved.X, moved.Z).Length() / dt);
        }
        _lastPosition = Transform.Position;
    }

    /// <summary>Starts unfolding into the robot.</summary>
    public void BeginTransform()
    {
        if (_form == RobotAIForm.Robot) return;
        _form = RobotAIForm.Robot;
        _transforming = true;
        if (_follower != null) _follower.Stop();
        if (MorphAnimator != null && MorphAnimator.HasParameter(TransformTrigger)) MorphAnimator.SetTrigger(TransformTrigger);
        else Invoke(nameof(TransformationComplete), MorphSeconds);
    }

    /// <summary>In robot form: the vehicle model goes, the robot body comes and starts to fight. In vehicle form: nothing.</summary>
    public void TransformationComplete()
    {
        if (_form != RobotAIForm.Robot) return;
        _transforming = false;
        if (VehicleModel != null) VehicleModel.SetActive(false);
        if (RobotBody != null) RobotBody.SetActive(true);
        if (RobotBrain != null) RobotBrain.Enabled = true;
        _lastPosition = Transform.Position;
    }

    [FixedName]
    public void ApplyDamage(DamageRecord record) => Hit(record.Damage);

    [FixedName]
    public void ApplyDamage(int damage) => Hit(damage);

    /// <summary>A hit that would finish the hit points while the vehicle still stands ends it as a vehicle wreck.</summary>
    private void Hit(int damage)
    {
        _hp = _hp.OrNull() ?? GetComponent<DamageManager>();
        if (_hp == null || _hp.IsDead || _hp.HP < 0 || !InVehicleForm) return;
        if (_hp.HP - damage > 0) return;
        _hp.Effect = VehicleWreck;
        _hp.HP -= damage;
        _hp.Dead();
    }
}
