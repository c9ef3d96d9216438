using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The robot's on-screen buttons, every frame, from what the robot is doing: during a car pick-up or throw only
/// the throw button may show; in the air, mid ground attack or mid kick the transform button hides; the pick-up
/// and kick buttons show only while a car lies under the robot's reach (two probes straight down). It only shows
/// and hides the buttons; what each does is bound to its input name. Keys and pad keep working whatever it shows.
/// </summary>
[FixedName]
public class UIControlsHandler : Behaviour
{
    public Animator? Anim;
    public MyThirdPersonCharacter? Character;
    public MyThirdPersonUserControl? CharacterInput;
    public GameObject? TransformBtn;
    public GameObject? sprintBtn;
    public GameObject? KickBtn;
    public GameObject? JumpBtn;
    public GameObject? MoveJoystick;
    public GameObject? AimJoystick;
    public GameObject? CarPickBtn;
    public GameObject? CarThrowBtn;
    public GameObject? Gunbtn;
    public bool EnableCarCheck;
    public LayerMask CarLayer;
    public Vector3 offsetForPickup;
    public Vector3 offsetForKick;

    /// <summary>Lengths of the pick-up and kick probes, metres.</summary>
    public const float PickupReach = 7f, KickReach = 6f;

    private bool Armed => CharacterInput != null && CharacterInput.armed > 0;

    /// <summary>True while the pick-up probe finds a car under the robot's reach (as of the last frame).</summary>
    public bool CarInReach { get; private set; }

    /// <summary>True while the robot has a hand and it holds nothing.</summary>
    public bool HandEmpty => Character.OrNull()?.HandCollider.OrNull()?.GetComponent<HandPickUp>() is { Car: null };

    protected override void Start() { }

    protected override void Update()
    {
        var layer0 = Anim != null ? Anim.GetCurrentStateInfo(0) : default;
        var layer2 = Anim != null && Anim.LayerCount > 2 ? Anim.GetCurrentStateInfo(2) : default;
        bool armed = Armed;

        if (layer0.IsName("CarPickUp") || layer0.IsName("CarThrow"))
        {
            Hide(MoveJoystick);
            Hide(AimJoystick);
            Hide(JumpBtn);
            Hide(CarPickBtn);
            Hide(CarThrowBtn);
            Hide(KickBtn);
            Hide(sprintBtn);
            Hide(TransformBtn);
        }
        else
        {
            ShowIfInactive(MoveJoystick);
            ShowIfInactive(AimJoystick);
            ShowIfInactive(JumpBtn);
            bool busy = layer0.IsName("Airborne") || layer0.IsName("KB_GroundAttack") || layer0.IsName("KB_p_MidKickFront_R")
                || Character == null || !Character.m_IsGrounded || layer2.IsName("car pick");
            if (busy) Hide(TransformBtn); else Show(TransformBtn);
            if (!armed) Show(sprintBtn);
        }

        if (layer2.IsName("car pick") || layer2.IsName("car throw")) Hide(Gunbtn);
        else if (!armed) Show(Gunbtn);

        // The throw button needs a car in the hand: a grab that closed on nothing leaves nothing to throw.
        if (layer2.IsName("car pick") && layer2.NormalizedTime > 0.9f && !HandEmpty) Show(CarThrowBtn);
        if (layer2.IsName("car throw") && layer2.NormalizedTime > 0.9f)
        {
            Log.Info("got-");
            Hide(CarThrowBtn);
        }

        if (EnableCarCheck) CarProbes(armed);
    }

    private void CarProbes(bool armed)
    {
        var t = Transform;
        var position = t.Position;
        var right = t.Right;
        var up = t.Up;
        var forward = t.Forward;
        var pick = position + right * offsetForPickup.X + up * offsetForPickup.Y + forward * offsetForPickup.Z;
        CarInReach = Physics.Raycast(pick, -up, PickupReach, CarLayer.Value);
        if (CarInReach)
        {
            if (!armed) Show(CarPickBtn);
        }
        else Hide(CarPickBtn);

        var kick = position + right * offsetForKick.X + up * offsetForKick.Y + forward * offsetForKick.Z;
        if (Physics.Raycast(kick, -up, KickReach, CarLayer.Value) && !armed) Show(KickBtn);
        else Hide(KickBtn);
    }

    private static void Show(GameObject? go) { if (go != null && !go.ActiveSelf) go.SetActive(true); }

    private static void ShowIfInactive(GameObject? go) => Show(go);

    private static void Hide(GameObject? go) { if (go != null && go.ActiveSelf) go.SetActive(false); }
}
