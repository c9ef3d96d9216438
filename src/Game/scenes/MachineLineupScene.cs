/*
 * Builds a static scene in one pass: the stored form number is read once and fixes the row
 * spacing, the machine models and the camera distance together. The palette and kit are created
 * once and shared by the whole row. Nothing here reads the key again, so a new form shows only
 * after another build.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;

namespace Ironshift.Game.Scenes;

/// <summary>
/// A look at the seven machines side by side on a concrete apron, in one form: the store key "LineupForm" picks it
/// (0 robots, 1 vehicles, 2 helicopters; anything else shows the robots). Each machine stands on a numbered pad.
/// </summary>
public static class MachineLineupScene
{
    public const string Name = "MachineLineup";
    public const string FormKey = "LineupForm";

    public static void Build()
    {
        Sound.MissionMusic.Menus();
        int f = Prefs.GetInt(FormKey);
        // Only 1 and 2 are tested, so a negative or out-of-range number falls through to robots
        // instead of failing.
        var form = f is 1 ? MachineForm.Vehicle : f is 2 ? MachineForm.Helicopter : MachineForm.Robot;
        var palette = new GamePlayPalette();
        var kit = new MachineKit(palette);
        var city = new CityLooks();
        RenderSettings.Skybox = city.SkyDay;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(45f, -30f, 0f);
        sun.AddComponent<Light>().Type = LightType.Directional;

        var ground = Prims.Box("Apron", null, new Vector3(0f, -0.1f, 0f), new Vector3(120f, 0.2f, 60f), city[CityLooks.Deck]);
        float spacing = form switch { MachineForm.Robot => 3.6f, MachineForm.Vehicle => 5.2f, _ => 11f };
        for (int i = 0; i < MachineModels.Count; i++)
        {
            // Subtracting 3 centres a row of exactly seven: robots at 3.6 apart run from -10.8 to
            // 10.8. With another machine count the row, and the legend below that uses the same
            // offset, would sit off centre.
            float x = (i - 3) * spacing;
            Prims.Cylinder("Pad" + i, null, new Vector3(x, 0.02f, 0f), new Vector3(spacing * 0.8f, 0.02f, spacing * 0.8f), i % 2 == 0 ? palette.Steel : palette.Rust);
            var m = MachineModels.Build(i, form, null, kit);
            m.Transform.Position = new Vector3(x, 0.04f, 0f);
            m.Transform.Rotation = Rotations.Euler(0f, 150f, 0f);
        }

        // Distance and height grow with the spacing, since the row's half-width is 10.8 for
        // robots, 15.6 for vehicles and 33 for helicopters; change them together.
        float back = form switch { MachineForm.Robot => 16f, MachineForm.Vehicle => 24f, _ => 48f };
        float up = form switch { MachineForm.Robot => 4f, MachineForm.Vehicle => 6f, _ => 14f };
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.FarClip = 400f;
        camGo.Transform.Position = new Vector3(0f, up, -back);
        camGo.Transform.LookAt(new Vector3(0f, form == MachineForm.Helicopter ? 2f : 1.4f, 0f));

        var canvas = UiKit.Canvas("Legend", 0).Transform;
        // Names step by a fixed 176 units, leaving 6 between labels 170 wide, so they follow the
        // machines' order, not their projected positions.
        for (int i = 0; i < MachineModels.Count; i++)
            UiKit.Label("Name" + i, canvas, new Vector2(0.5f, 0f), new Vector2(170f, 30f), new Vector2((i - 3) * 176f, 30f), (i + 1) + ". " + MachineModels.Names[i], 18);
    }
}
