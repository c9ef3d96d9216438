using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Sound;

namespace Ironshift.Game.Scenes;

/// <summary>The 3D side of the menus: the showroom hall, podiums, lights, cameras and the machines on show.</summary>
public static class MenuStage
{
    /// <summary>Dark studio sky and soft ambient for the indoor screens.</summary>
    public static void StudioLight(Color ambient, float sunIntensity = 1.1f)
    {
        RenderSettings.Skybox = Material.CreateSky("StudioSky", Color.FromHex("#0B1020"), Color.FromHex("#1E2A44"), Color.FromHex("#0A0C12"));
        RenderSettings.AmbientLight = ambient;
        RenderSettings.Fog = false;
        // The settings above are overwritten by a repeated call, but this light is added again,
        // which would brighten the scene.
        var sun = new GameObject("KeyLight");
        sun.Transform.Rotation = Rotations.Euler(42f, -28f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = sunIntensity;
        light.Color = new Color(1f, 0.96f, 0.9f);
    }

    /// <summary>The menus' music, softer than in play: it runs on from menu to menu without starting over, and
    /// fades in when coming from a mission.</summary>
    public static void Music() => MissionMusic.Menus();

    /// <summary>
    /// Returns the object rather than its Light, so a caller can move it or switch it off as a
    /// whole.
    /// </summary>
    public static GameObject PointLight(string name, Vector3 at, Color color, float intensity, float range)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var l = go.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return go;
    }

    /// <summary>
    /// The view direction is lookAt minus position, so the two points must differ; equal points
    /// give a zero vector with no direction. From (0, 3, -12) to (0, 3, 0) it is (0, 0, 12),
    /// straight towards the hall's back wall.
    /// </summary>
    public static Camera MainCamera(Vector3 position, Vector3 lookAt, float fov = 50f)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.Rotation = Rotations.LookRotation(lookAt - position);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.FarClip = 400f;
        return camera;
    }

    /// <summary>The showroom hall as a template: a dark polished floor with glowing lanes, a back wall of lit
    /// panels, pillars and a podium per machine, spaced <paramref name="spacing"/> apart along x.</summary>
    public static GameObject Hall(string name, int podiums, float spacing)
    {
        var floorMat = GamePlayPalette.Lit("HallFloor", new Color(0.1f, 0.11f, 0.14f));
        var wallMat = GamePlayPalette.Lit("HallWall", new Color(0.16f, 0.18f, 0.23f));
        var panelGlow = GamePlayPalette.Glow("HallPanel", new Color(0.1f, 0.2f, 0.38f), 0.35f);
        var laneGlow = GamePlayPalette.Glow("HallLane", new Color(0.9f, 0.62f, 0.12f), 0.6f);
        var podiumMat = GamePlayPalette.Lit("Podium", new Color(0.22f, 0.24f, 0.3f));
        var ringGlow = GamePlayPalette.Glow("PodiumRing", new Color(0.3f, 0.85f, 1f), 1.6f);

        var root = Prims.Group(name, null, Vector3.Zero, template: true);
        // The row is padded by half a spacing plus 20 at each end. Seven podiums 12 apart stand at
        // x 0 to 72; width is 124 and midX 36, so the floor runs from -26 to 98.
        float width = podiums * spacing + 40f;
        float midX = (podiums - 1) * spacing * 0.5f;
        // Centred at -0.25 and 0.5 thick, the floor has its top at y = 0, the level the other
        // heights are measured from. The wall then spans 0 to 18 and the ceiling rests on it.
        Prims.Box("Floor", root.Transform, new Vector3(midX, -0.25f, 6f), new Vector3(width, 0.5f, 46f), floorMat);
        Prims.Box("BackWall", root.Transform, new Vector3(midX, 9f, 14f), new Vector3(width, 18f, 1f), wallMat);
        Prims.Box("Ceiling", root.Transform, new Vector3(midX, 18.5f, 4f), new Vector3(width, 1f, 30f), wallMat);
        // The lanes lie at z -3, -8 and -13, in front of the podiums. Their tops are 0.04 above
        // the floor, so the two surfaces do not flicker into each other.
        for (int k = 0; k < 3; k++)
            Prims.Box("Lane" + k, root.Transform, new Vector3(midX, 0.02f, -3f - k * 5f), new Vector3(width, 0.04f, 0.18f), laneGlow);
        for (int i = 0; i < podiums; i++)
        {
            float x = i * spacing;
            Prims.Cylinder("Podium" + i, root.Transform, new Vector3(x, 0.25f, 0f), new Vector3(6.4f, 0.25f, 6.4f), podiumMat);
            // Slightly wider than the podium, 6.8 against 6.4, so the glow shows around its edge.
            Prims.Cylinder("PodiumRing" + i, root.Transform, new Vector3(x, 0.3f, 0f), new Vector3(6.8f, 0.05f, 6.8f), ringGlow);
            // The panel's back, at z 13.5, meets the wall's front face. Its width of 0.7 of the
            // spacing leaves a gap between neighbours for the pillar.
            Prims.Box("WallPanel" + i, root.Transform, new Vector3(x, 7f, 13.4f), new Vector3(spacing * 0.7f, 7f, 0.2f), panelGlow);
            // Pillars stand halfway to the next podium, so there is one beyond the last podium and
            // none before the first.
            Prims.Box("Pillar" + i, root.Transform, new Vector3(x + spacing * 0.5f, 9f, 12.5f), new Vector3(1.2f, 18f, 1.2f), wallMat);
            // At z 11.85 and 0.1 deep, the strip sits flush on the pillar's front face at 11.9;
            // move both together.
            Prims.Box("PillarStrip" + i, root.Transform, new Vector3(x + spacing * 0.5f, 9f, 11.85f), new Vector3(0.2f, 16f, 0.1f), laneGlow);
        }
        return root;
    }

    /// <summary>Builds machine <paramref name="index"/> as it stands on show, in the given form, at the parent's origin.</summary>
    public static GameObject Machine(int index, Transform parent, MachineKit kit, MachineForm form = MachineForm.Robot) =>
        MachineModels.Build(index, form, parent, kit);
}
