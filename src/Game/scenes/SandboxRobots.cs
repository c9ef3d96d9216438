using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Sandbox;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The test room's robot line-up: one robot per move of the robot's state machine, each playing it over and over,
/// and a morph model turning into its vehicle and back, with a legend naming them left to right.
/// </summary>
public static class SandboxRobots
{
    public static readonly RobotAct[] Acts =
    {
        RobotAct.Walk, RobotAct.Strafe, RobotAct.Kick, RobotAct.Jump, RobotAct.Crouch,
        RobotAct.Die, RobotAct.CarPick, RobotAct.CarThrow, RobotAct.Morph,
    };

    public static readonly string[] Captions = { "WALK", "STRAFE", "KICK", "JUMP", "CROUCH", "DIE", "CAR PICK", "CAR THROW", "MORPH" };

    private static readonly Vector2 TopLeft = new(0f, 1f);

    public const float Spacing = 1.9f;
    public const float Scale = 1f;

    /// <summary>Lines the robots up left to right along the local X of a row centred on <paramref name="centre"/> and
    /// turned by <paramref name="rowYaw"/>; each robot faces <paramref name="viewer"/>, turned <paramref name="turn"/>
    /// degrees away so its limbs show half in profile.</summary>
    public static void Build(GamePlayPalette palette, Vector3 centre, float rowYaw, Vector3 viewer, float turn)
    {
        var line = new GameObject("Robot Line-up");
        line.Transform.LocalPosition = centre;
        line.Transform.LocalRotation = Rotations.Euler(0f, rowYaw, 0f);
        for (int i = 0; i < Acts.Length; i++)
        {
            var act = Acts[i];
            float x = (i - (Acts.Length - 1) * 0.5f) * Spacing;
            Prims.Cylinder("Stand " + Captions[i], line.Transform, new Vector3(x, 0.02f, 0f), new Vector3(1.6f, 0.02f, 1.6f),
                act == RobotAct.Morph ? palette.EnemyStripe : palette.Steel);
            var model = RobotModel.Build("Robot " + Captions[i], line.Transform, palette, Scale, vehicleParts: act == RobotAct.Morph);
            model.Transform.LocalPosition = new Vector3(x, 0.04f, 0f);
            var toViewer = viewer - model.Transform.Position;
            model.Transform.Rotation = Rotations.Euler(0f, MathF.Atan2(toViewer.X, toViewer.Z) * Rotations.Rad2Deg + turn, 0f);
            var animator = model.AddComponent<Animator>();
            animator.ApplyRootMotion = false;
            animator.Controller = act == RobotAct.Morph ? StandardControllers.Morph() : StandardControllers.Robot();
            model.AddComponent<RobotActLoop>().Act = act;
            var sounds = Sound.MachineSounds.Robot(model);
            sounds.StepVolume = 0.25f;
            sounds.SwingVolume = 0.3f;
        }
    }

    /// <summary>A panel at the top right naming the robots in order, in two columns.</summary>
    public static void BuildLegend()
    {
        var canvasGo = new GameObject("Robot Legend");
        canvasGo.AddComponent<Canvas>().SortOrder = 1;
        var panel = new GameObject("Legend Panel", canvasGo.Transform);
        panel.AddComponent<RectTransform>().Place(new Vector2(1f, 1f), new Vector2(330f, 168f), new Vector2(-24f, -24f));
        panel.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.12f, 0.78f);
        UiKit.Label("Heading", panel.Transform, TopLeft, new Vector2(300f, 22f), new Vector2(16f, -10f), "ROBOTS, LEFT TO RIGHT", 16, TextAnchor.MiddleLeft, Color.FromHex("#FFB347"));
        for (int i = 0; i < Captions.Length; i++)
        {
            int column = i / 5, row = i % 5;
            var colour = Acts[i] == RobotAct.Morph ? Color.FromHex("#F2C94C") : Color.White;
            UiKit.Label("Caption " + i, panel.Transform, TopLeft, new Vector2(150f, 24f), new Vector2(16f + column * 160f, -38f - row * 24f), $"{i + 1}. {Captions[i]}", 18,
                TextAnchor.MiddleLeft, colour);
        }
    }
}
