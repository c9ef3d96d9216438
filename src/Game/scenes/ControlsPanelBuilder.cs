/*
 * Builds the gameplay scene's touch controls as a tree: one root holding a panel each for the
 * robot, the vehicle and the helicopter, plus a separate land button. Build lays the panels out
 * with Hold and Stick, which tie a control to an input name from GameBindings, so a finger reaches
 * the same action as a key. Two kinds of hiding work side by side: the root's canvas covers the
 * player's setting, while SetActive on a panel covers the current form. Build leaves the robot
 * panel as the active one and returns the references that other code needs to switch panels.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Platform.Controls;
using Ironshift.Game.Platform;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Scenes;

public static class ControlsPanelBuilder
{
    /// <summary>
    /// Anchors run from 0 to 1 with y upward, so controls on the right take negative x offsets and
    /// those at the top negative y offsets.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), TopRight = new(1, 1), Centre = new(0.5f, 0.5f);
    private static readonly Color StickBase = new(0.05f, 0.07f, 0.1f, 0.45f);
    private static readonly Color StickKnob = new(0.85f, 0.9f, 1f, 0.8f);
    private static readonly Color Face = new(0.12f, 0.3f, 0.55f, 0.82f);
    private static readonly Color FireFace = new(0.72f, 0.18f, 0.16f, 0.88f);
    private static readonly Color FormFace = new(0.78f, 0.56f, 0.08f, 0.88f);

    /// <summary>Builds the three panels under <paramref name="parent"/> (shown: on foot) and points the hint label at them.</summary>
    public static ControlsPanel Build(Transform parent, Text? hintLabel)
    {
        var p = new ControlsPanel { Root = UiKit.Group("OnScreenControls", parent).GameObject };
        var root = p.Root.Transform;
        // The sticks and buttons as one group the player's setting shows or hides (hidden: on a desktop played
        // with keys, mouse or pad, only while the pointer key is held); the panels' own rules run either way.
        var group = p.Root.AddComponent<Canvas>();
        // Hiding goes through the canvas component and not the object's active flag, so a panel
        // can be switched while the controls are out of sight and is right when they come back.
        group.Enabled = false;
        p.Shown = p.Root.AddComponent<OnScreenControlsShown>();
        p.Shown.Group = group;

        // On foot. The form buttons sit along the top beside the pause button, clear of the stack on the right.
        p.Robot = UiKit.Group("RobotControls", root).GameObject;
        var r = p.Robot.Transform;
        // Offsets in the bottom row step by the neighbour's size plus a gap of 12. FIRE is 120
        // wide at -24, so JUMP goes to -24 - 120 - 12 = -156, and LOOK to -156 - 100 - 12 = -268.
        // Resizing one button means moving the ones beyond it.
        p.MoveJoystick = Stick("MoveJoystick", r, BottomLeft, 200f, new Vector2(225, 46), GameBindings.Horizontal, GameBindings.Vertical, "MOVE");
        p.AimJoystick = Stick("AimJoystick", r, BottomRight, 180f, new Vector2(-268, 46), GameBindings.H1, GameBindings.V1, "LOOK");
        // Fire answers to GroundPunch in all three forms, so the shooting code needs to read one
        // name only.
        p.Gunbtn = Hold("Gunbtn", r, BottomRight, 120f, new Vector2(-24, 46), GameBindings.GroundPunch, "FIRE", FireFace);
        p.JumpBtn = Hold("JumpBtn", r, BottomRight, 100f, new Vector2(-156, 46), GameBindings.Jump, "JUMP", Face);
        p.KickBtn = Hold("KickBtn", r, BottomRight, 100f, new Vector2(-24, 178), GameBindings.Kick, "KICK", Face);
        p.CrouchBtn = Hold("CrouchBtn", r, BottomRight, 80f, new Vector2(-140, 158), GameBindings.Crouch, "CROUCH", Face, 15);
        p.sprintBtn = Hold("sprintBtn", r, BottomRight, 80f, new Vector2(-24, 290), GameBindings.Sprint, "SPRINT", Face, 15);
        p.CarPickBtn = Hold("CarPickBtn", r, BottomRight, 90f, new Vector2(-118, 258), GameBindings.CarPick, "PICK UP", Face, 15);
        p.CarThrowBtn = Hold("CarThrowBtn", r, BottomRight, 90f, new Vector2(-214, 258), GameBindings.CarThrow, "THROW", Face, 16);
        // The form buttons share input names across panels: Transform here and on RobotBtn, Fly on
        // FlyBtn and TakeOffBtn. What a press does therefore depends on the current form, not on
        // the button.
        p.TransformBtn = Hold("TransformBtn", r, TopRight, 100f, new Vector2(-110, -16), GameBindings.Transform, "CAR", FormFace);
        p.FlyBtn = Hold("FlyBtn", r, TopRight, 100f, new Vector2(-220, -16), GameBindings.Fly, "FLY", FormFace);
        // Shown by the button panel when a car lies within reach, and once one is held.
        p.CarPickBtn.SetActive(false);
        p.CarThrowBtn.SetActive(false);

        // The vehicle.
        p.DrivingCanvas = UiKit.Group("DrivingCanvas", root).GameObject;
        var d = p.DrivingCanvas.Transform;
        // The driving controls are not kept in the returned ControlsPanel; they come and go with
        // DrivingCanvas as a whole.
        Stick("SteerJoystick", d, BottomLeft, 200f, new Vector2(225, 46), GameBindings.Horizontal, GameBindings.Vertical, "DRIVE");
        Hold("BrakeBtn", d, BottomRight, 120f, new Vector2(-24, 46), GameBindings.Brake, "BRAKE", Face);
        Hold("CarFireBtn", d, BottomRight, 100f, new Vector2(-156, 46), GameBindings.GroundPunch, "FIRE", FireFace);
        Hold("RobotBtn", d, TopRight, 100f, new Vector2(-110, -16), GameBindings.Transform, "ROBOT", FormFace);
        Hold("TakeOffBtn", d, TopRight, 100f, new Vector2(-220, -16), GameBindings.Fly, "FLY", FormFace);
        p.DrivingCanvas.SetActive(false);

        // The helicopter.
        p.FlyingJS = UiKit.Group("FlyingJS", root).GameObject;
        var f = p.FlyingJS.Transform;
        Stick("FlyJoystick", f, BottomLeft, 200f, new Vector2(225, 46), GameBindings.Horizontal, GameBindings.Vertical, "FLY");
        // Climbing reuses the look stick's axes, H1 and V1, so code reading them must know which
        // form is active.
        Stick("ClimbJoystick", f, BottomRight, 200f, new Vector2(-24, 46), GameBindings.H1, GameBindings.V1, "CLIMB / DIVE");
        Hold("HeliFireBtn", f, BottomRight, 110f, new Vector2(-250, 46), GameBindings.GroundPunch, "FIRE", FireFace);
        p.FlyingJS.SetActive(false);
        // This hangs under the root, not under FlyingJS, so hiding the flying panel does not hide
        // it. It takes the same spot as TransformBtn and RobotBtn and would overlap them if shown
        // together with their panels.
        p.groundbtn = Hold("groundbtn", root, TopRight, 100f, new Vector2(-110, -16), GameBindings.Land, "LAND", FormFace);
        p.groundbtn.SetActive(false);

        // Added last because it needs the finished panels. The label may be null and is passed on
        // as it is.
        p.Hint = p.Root.AddComponent<ControlsHint>();
        p.Hint.Label = hintLabel;
        p.Hint.DrivingPanel = p.DrivingCanvas;
        p.Hint.FlyingPanel = p.FlyingJS;
        p.Hint.LandButton = p.groundbtn;
        return p;
    }

    /// <summary>A round hold button answering to <paramref name="input"/>.</summary>
    public static GameObject Hold(string name, Transform parent, Vector2 anchor, float size, Vector2 position, string input, string caption, Color face, int fontSize = 20)
    {
        var image = UiKit.Image(name, parent, anchor, new Vector2(size, size), position, face, Pictures.Disc);
        var go = image.GameObject;
        go.AddComponent<MyButton>();
        var button = go.AddComponent<OnScreenButton>();
        button.InputName = input;
        button.Face = image;
        var label = UiKit.Label(name + "Text", go.Transform, Centre, new Vector2(size, size), Vector2.Zero, caption, fontSize);
        // The label is as large as the disc and lies over it; as a raycast target it would take
        // the press meant for the button.
        label.RaycastTarget = false;
        // The key (or pad button) bound to the same action, under the caption.
        var key = UiKit.Label(name + "Key", go.Transform, Centre, new Vector2(size, 18f), new Vector2(0, -size * 0.26f), "", 13,
            TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.8f));
        key.RaycastTarget = false;
        var badge = go.AddComponent<Ironshift.Game.Dressing.BoundInputBadge>();
        // The badge gets the same input name as the button, so the key shown matches the action.
        // Its label starts empty and sits 0.26 of the size below the centre, 26 units on a button
        // of 100.
        badge.InputName = input;
        badge.Label = key;
        return go;
    }

    /// <summary>A virtual stick on two input names, with its caption below the ring.</summary>
    public static GameObject Stick(string name, Transform parent, Vector2 anchor, float size, Vector2 position, string horizontal, string vertical, string caption)
    {
        var ring = UiKit.Image(name, parent, anchor, new Vector2(size, size), position, StickBase, Pictures.Disc);
        var go = ring.GameObject;
        UiKit.Image(name + "Rim", go.Transform, Centre, new Vector2(size, size), Vector2.Zero, new Color(1f, 1f, 1f, 0.55f), Pictures.Ring).RaycastTarget = false;
        // The knob scales with the ring: 84 across on a stick of 200. Being the ring's child, it
        // is placed relative to the ring's centre.
        var knob = UiKit.Image(name + "Knob", go.Transform, Centre, new Vector2(size * 0.42f, size * 0.42f), Vector2.Zero, StickKnob, Pictures.Disc);
        knob.RaycastTarget = false;
        var stick = go.AddComponent<OnScreenStick>();
        stick.HorizontalAxis = horizontal;
        stick.VerticalAxis = vertical;
        stick.Knob = knob.GetComponent<RectTransform>();
        // Anchored to the ring's top edge and raised by 24, so the caption stands above the ring,
        // clear of the thumb's area.
        var label = UiKit.Label(name + "Caption", go.Transform, new Vector2(0.5f, 1f), new Vector2(size + 40f, 22f), new Vector2(0, 24f), caption, 15,
            TextAnchor.MiddleCenter, new Color(1f, 1f, 1f, 0.85f));
        label.RaycastTarget = false;
        return go;
    }
}
