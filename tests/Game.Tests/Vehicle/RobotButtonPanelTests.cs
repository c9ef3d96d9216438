/*
 * Checks which robot controls the button panel shows for given animator states, grounding, arming
 * and a car in reach. Rig builds a bare robot with its panel and one plain object per button,
 * without loading a scene. A test sets the buttons to a known state, calls Frame to force the
 * animator states and run one engine frame, then reads which buttons are active. Starting from all
 * on reveals what the panel hides, from all off what it shows, and a button that keeps its state
 * was left alone.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Game.Art;
using Ironshift.Game.Platform;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

public class RobotButtonPanelTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the engine is up before the first
        /// object is made. Dispose shuts it down again.
        /// </summary>
        public readonly EngineFixture Engine = new();
        public readonly UIControlsHandler Panel;
        public readonly Animator Anim;
        public readonly MyThirdPersonCharacter Character;
        public readonly MyThirdPersonUserControl Input;
        public readonly Dictionary<string, GameObject> Buttons = new();

        public Rig()
        {
            GameLayers.Register();
            var robot = new GameObject("Robot");
            Anim = robot.AddComponent<Animator>();
            Anim.Controller = StandardControllers.Robot();
            // The character and its input are disabled but still handed to the panel: they serve
            // as values to read, and their own updates do not interfere with the grounding a test
            // sets.
            Character = robot.AddComponent<MyThirdPersonCharacter>();
            Character.Enabled = false;
            Input = robot.AddComponent<MyThirdPersonUserControl>();
            Input.Enabled = false;
            Character.m_IsGrounded = true;
            Panel = robot.AddComponent<UIControlsHandler>();
            Panel.Anim = Anim;
            Panel.Character = Character;
            Panel.CharacterInput = Input;
            Panel.TransformBtn = B("TransformBtn"); Panel.sprintBtn = B("sprintBtn"); Panel.KickBtn = B("KickBtn");
            Panel.JumpBtn = B("JumpBtn"); Panel.MoveJoystick = B("MoveJoystick"); Panel.AimJoystick = B("AimJoystick");
            Panel.CarPickBtn = B("CarPickBtn"); Panel.CarThrowBtn = B("CarThrowBtn"); Panel.Gunbtn = B("Gunbtn");
            Panel.CarLayer = GameLayers.CarMask;
            // Both probes start 3 units up, the pick-up probe 3 ahead of the robot and the kick
            // probe 1.5 ahead.
            Panel.offsetForPickup = new Vector3(0f, 3f, 3f);
            Panel.offsetForKick = new Vector3(0f, 3f, 1.5f);
        }

        /// <summary>
        /// The name becomes the key in Buttons, so the names in the tests must match those given in
        /// the constructor.
        /// </summary>
        private GameObject B(string name)
        {
            var go = new GameObject(name);
            Buttons[name] = go;
            return go;
        }

        /// <summary>
        /// Active buttons come out sorted and joined by blanks, so an expected string has to keep
        /// that order; with none active the result is empty.
        /// </summary>
        public string Shown() => string.Join(" ", Buttons.Where(b => b.Value.ActiveSelf).Select(b => b.Key).OrderBy(n => n));

        /// <summary>Puts layer 0 and layer 2 in the given states and runs one frame.</summary>
        public void Frame(string layer0, string layer2 = "Empty", float time2 = 0.5f)
        {
            // Both layers are set anew before the step, so no state carries over from an earlier
            // call. Layer 0 is put at 0.3 of its state, and layer 2 at time2, which the pick-up
            // and throw limits are tested with.
            Anim.Play(layer0, 0, 0.3f);
            Anim.Play(layer2, 2, time2);
            Engine.Step();
        }

        public void SetAll(bool on) { foreach (var b in Buttons.Values) b.SetActive(on); }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void During_the_car_animations_of_layer_0_every_control_but_the_gun_button_hides()
    {
        using var rig = new Rig();
        rig.SetAll(true);
        rig.Frame("CarPickUp");
        Assert.Equal("Gunbtn", rig.Shown());
        // All buttons are switched on again, since those hidden by the first frame could not show
        // whether the second hides them too.
        rig.SetAll(true);
        rig.Frame("CarThrow", "car throw", 0.3f);
        Assert.Equal("", rig.Shown());                      // the gun button follows layer 2: hidden during "car throw"
    }

    [Theory]
    [InlineData("Movement", true, "Empty", "AimJoystick Gunbtn JumpBtn MoveJoystick TransformBtn sprintBtn")]
    [InlineData("Airborne", false, "Empty", "AimJoystick Gunbtn JumpBtn MoveJoystick sprintBtn")]
    [InlineData("KB_GroundAttack", true, "Empty", "AimJoystick Gunbtn JumpBtn MoveJoystick sprintBtn")]
    [InlineData("KB_p_MidKickFront_R", true, "Empty", "AimJoystick Gunbtn JumpBtn MoveJoystick sprintBtn")]
    [InlineData("Movement", false, "Empty", "AimJoystick Gunbtn JumpBtn MoveJoystick sprintBtn")]  // not grounded
    [InlineData("Movement", true, "car pick", "AimJoystick JumpBtn MoveJoystick sprintBtn")]
    public void The_transform_button_hides_in_the_air_mid_attack_and_mid_pick_up(string layer0, bool grounded, string layer2, string shown)
    {
        using var rig = new Rig();
        rig.Character.m_IsGrounded = grounded;
        // Everything starts hidden, so the expected names are those the panel switched on in this
        // one frame. The pick, throw and kick buttons are in none of the rows.
        rig.SetAll(false);
        rig.Frame(layer0, layer2);
        Assert.Equal(shown, rig.Shown());
    }

    [Fact]
    public void The_throw_button_shows_past_90_percent_of_the_pick_up_and_hides_past_90_percent_of_the_throw()
    {
        using var rig = new Rig();
        rig.SetAll(false);
        // 0.85 and 0.95 lie on either side of the 0.9 limit. The throw at 0.5 then keeps the
        // button, and only the one at 0.95 takes it away.
        rig.Frame("Movement", "car pick", 0.85f);
        Assert.False(rig.Buttons["CarThrowBtn"].ActiveSelf);
        rig.Frame("Movement", "car pick", 0.95f);
        Assert.True(rig.Buttons["CarThrowBtn"].ActiveSelf);
        rig.Frame("Movement", "car throw", 0.5f);
        Assert.True(rig.Buttons["CarThrowBtn"].ActiveSelf);
        rig.Frame("Movement", "car throw", 0.95f);
        Assert.False(rig.Buttons["CarThrowBtn"].ActiveSelf);
        Assert.True(rig.Engine.Context.Log.Contains("got-"));
    }

    [Fact]
    public void Armed_leaves_sprint_gun_and_pick_up_as_they_were_and_hides_kick_over_a_car()
    {
        using var rig = new Rig();
        // A car in front of the robot, under both probes.
        var car = new GameObject("Car") { Layer = GameLayers.Car };
        // The box reaches from Z 0.35 to 4.65 and from the ground to 1.6, so the probe offsets of
        // 1.5 and 3 ahead both lie over it.
        car.Transform.Position = new Vector3(0f, 0.8f, 2.5f);
        car.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.6f, 4.3f);
        rig.Panel.EnableCarCheck = true;
        rig.Frame("Movement");
        Assert.True(rig.Buttons["CarPickBtn"].ActiveSelf);
        Assert.True(rig.Buttons["KickBtn"].ActiveSelf);

        rig.Input.Arm(1);
        // All buttons are off before the armed frame, so one the panel still switched on would
        // show up as active.
        rig.SetAll(false);
        rig.Frame("Movement");
        Assert.False(rig.Buttons["sprintBtn"].ActiveSelf);  // unchanged
        Assert.False(rig.Buttons["Gunbtn"].ActiveSelf);     // unchanged
        Assert.False(rig.Buttons["CarPickBtn"].ActiveSelf); // unchanged by the hit
        // Kick is switched on by hand so that finding it off proves the panel hid it, rather than
        // merely left it alone.
        rig.Buttons["KickBtn"].SetActive(true);
        rig.Frame("Movement");
        Assert.False(rig.Buttons["KickBtn"].ActiveSelf);    // hidden: a hit while armed

        // No car: both probe buttons hide.
        rig.Input.Arm(0);
        car.SetActive(false);
        // The pick-up button is switched on first, so the missing car has something to hide.
        rig.Buttons["CarPickBtn"].SetActive(true);
        rig.Frame("Movement");
        Assert.False(rig.Buttons["CarPickBtn"].ActiveSelf);
        Assert.False(rig.Buttons["KickBtn"].ActiveSelf);
    }

    [Fact]
    public void Without_the_car_check_the_probe_buttons_change_only_in_the_car_animations()
    {
        // EnableCarCheck is left as the new panel has it, unlike in the test above, so the plain
        // movement frame must not touch the two buttons.
        using var rig = new Rig();
        rig.Buttons["CarPickBtn"].SetActive(true);
        rig.Buttons["KickBtn"].SetActive(true);
        rig.Frame("Movement");
        Assert.True(rig.Buttons["CarPickBtn"].ActiveSelf && rig.Buttons["KickBtn"].ActiveSelf);
        rig.Frame("CarPickUp");
        Assert.False(rig.Buttons["CarPickBtn"].ActiveSelf || rig.Buttons["KickBtn"].ActiveSelf);
    }
}
