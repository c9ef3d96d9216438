using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Platform.Controls;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// Reads the robot's controls (axes "Horizontal" and "Vertical"; buttons "Jump", "kick", "GroundPunch", "Crouch",
/// "Sprint") through the on-screen controls package, which also carries the keyboard and the pad, and hands the
/// movement vector and the action flags to the character every physics step. The robot is always in combat mode
/// in play: this sets it, and arms the weapon controller, every frame.
/// </summary>
[FixedName]
public class MyThirdPersonUserControl : Behaviour
{
    public MyThirdPersonCharacter? m_Character;
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Jump;
    public bool sprint;
    public bool crouch;
    public int armed;
    public WeaponController? WC;

    private bool _kickLatched, _crouchLatched;

    public const string NoCameraWarning =
        "Warning: no main camera found. Third person character needs a Camera tagged \"MainCamera\", for camera-relative controls.";

    protected override void Start()
    {
        var main = Camera.Main;
        if (main != null) m_Cam = main.Transform;
        else Log.Warning(NoCameraWarning);
        m_Character = GetComponent<MyThirdPersonCharacter>();
    }

    public void Arm(int i) => armed = i;

    protected override void Update()
    {
        var c = m_Character!;
        if (!m_Jump) m_Jump = OnScreenInput.GetButtonDown("Jump");
        // Kick and crouch presses are latched like the jump until a physics step takes them: a frame without a
        // physics step would drop them, and a frame with two would take them twice.
        if (OnScreenInput.GetButtonDown("kick")) _kickLatched = true;
        if (OnScreenInput.GetButtonDown("Crouch")) _crouchLatched = true;
        bool punch = OnScreenInput.GetButton("GroundPunch");
        c.fire = punch;
        c.groundPunch = punch;
        if (WC != null) WC.Enabled = true;
        c.CharacterMode = CharaterModes.Combat;
        c.armed = 1;
    }

    protected override void FixedUpdate()
    {
        float h = OnScreenInput.GetAxis("Horizontal");
        float v = OnScreenInput.GetAxis("Vertical");
        if (_crouchLatched) crouch = !crouch;
        _crouchLatched = false;
        sprint = OnScreenInput.GetButton("Sprint");
        var c = m_Character!;
        if (c.CharacterMode == CharaterModes.Combat)
        {
            if (m_Cam != null) m_Move = new Vector3(h, 0f, v);
        }
        else if (m_Cam != null)
        {
            var f = m_Cam.Forward;
            m_CamForward = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
            m_Move = v * m_CamForward + h * m_Cam.Right;
        }
        else m_Move = v * Vector3.UnitZ + h * Vector3.UnitX;
        c.kick = _kickLatched;
        _kickLatched = false;
        c.Move(m_Move, crouch, m_Jump);
        m_Jump = false;
    }
}
