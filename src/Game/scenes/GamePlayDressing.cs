using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Scenes;

/// <summary>The gameplay scene's dressing: typed and self-hiding hints, the kill popup, the objective marker, a
/// flare that burns out, wind turbines, and drones, birds and an airship riding the waypoint chain around the city.</summary>
public static class GamePlayDressing
{
    public const string HuntHint = "HUNT THEM DOWN";
    /// <summary>The hunt hint types a character every this many seconds, then stays whole this long.</summary>
    public const float HuntPace = 0.08f, HuntHintStays = 4f;
    public const string KeysHint = "F1  CONTROLS      F3  FRAME PROFILE";

    /// <summary>Seconds between riders set off along the chain.</summary>
    public const float RiderInterval = 9f;

    public static void Build(GameManager manager, FlyingGameDialogs dialogs)
    {
        var inPlay = manager.obj2.OrNull()?.Transform;
        if (inPlay != null)
        {
            // Both wake when play starts (the in-play group is shown then).
            var hunt = UiKit.Label("HuntHint", inPlay, new Vector2(0.5f, 1f), new Vector2(600, 50), new Vector2(0, -92), HuntHint, 34, TextAnchor.MiddleCenter, UiKit.Accent);
            textTyper.Attach(hunt.GameObject, HuntPace);
            hunt.GameObject.AddComponent<DestroyObject>().lifeTime = textTyper.WholeAfter(HuntHint, HuntPace) + HuntHintStays;
            // Under the hunt call at the top, where no on-screen control lies.
            var keys = UiKit.Label("KeysHint", inPlay, new Vector2(0.5f, 1f), new Vector2(700, 30), new Vector2(0, -150), KeysHint, 20, TextAnchor.MiddleCenter);
            keys.GameObject.AddComponent<Offme>();

            var popup = UiKit.Label("KillPopup", inPlay, new Vector2(0, 1), new Vector2(80, 40), new Vector2(250, -30), "+1", 34, TextAnchor.MiddleLeft, new Color(0.45f, 0.92f, 0.52f));
            popup.GameObject.AddComponent<thisfalse>();
            popup.GameObject.SetActive(false);
            inPlay.GameObject.AddComponent<KillPopup>().Popup = popup.GameObject;
        }

        var camera = GameObject.Find("Main Camera")?.Transform;
        var at = dialogs.spawnpointlevel != null ? dialogs.spawnpointlevel.Position : Vector3.Zero;
        ObjectiveMarker(at + new Vector3(0f, 16f, 0f), camera);
        EnemyMarkers(camera);
        Flare(at);
        WaypointChain();
        for (int i = 0; i < 4; i++) WindTurbine(i);
    }

    /// <summary>A wind turbine at the edge of the city, its blades turning about their hub (its own z axis).</summary>
    private static void WindTurbine(int i)
    {
        var white = GamePlayPalette.Lit("Turbine", new Color(0.88f, 0.9f, 0.92f));
        float a = (i * 90f + 45f) * MathF.PI / 180f;
        var foot = new Vector3(MathF.Sin(a) * 175f, 0f, MathF.Cos(a) * 175f);
        var tower = Prims.Group("WindTurbine" + i, null, foot, yaw: i * 90f + 45f + 180f);
        Prims.Cylinder("TurbineMast", tower.Transform, new Vector3(0, 18f, 0), new Vector3(1.4f, 18f, 1.4f), white);
        Prims.Box("TurbineNacelle", tower.Transform, new Vector3(0, 36.5f, -0.6f), new Vector3(1.8f, 1.8f, 4f), white);
        var hub = Prims.Group("TurbineHub", tower.Transform, new Vector3(0, 36.5f, 1.6f));
        for (int b = 0; b < 3; b++)
            Prims.Box("TurbineBlade" + b, hub.Transform, Vector3.Zero, new Vector3(0.9f, 14f, 0.25f), white, new Vector3(0, 0, b * 120f)).Transform.LocalPosition =
                Vector3.Transform(new Vector3(0, 7f, 0), Engine.Mathematics.Rotations.Euler(0, 0, b * 120f));
        hub.AddComponent<tirerotate>().Tirespeed = 50f + i * 7f;
    }

    /// <summary>An arrow over the objective that always faces the camera, inside a tilted spinning ring.</summary>
    private static void ObjectiveMarker(Vector3 at, Transform? camera)
    {
        var glow = GamePlayPalette.Glow("MarkerGlow", new Color(1f, 0.82f, 0.15f), 1.4f);
        var arrow = Prims.Group("ObjectiveMarker", null, at);
        Prims.Box("MarkerStem", arrow.Transform, new Vector3(0, 1.4f, 0), new Vector3(0.7f, 2.2f, 0.2f), glow);
        Prims.Box("MarkerHeadL", arrow.Transform, new Vector3(-0.55f, -0.1f, 0), new Vector3(0.5f, 1.6f, 0.2f), glow, new Vector3(0, 0, 40f));
        Prims.Box("MarkerHeadR", arrow.Transform, new Vector3(0.55f, -0.1f, 0), new Vector3(0.5f, 1.6f, 0.2f), glow, new Vector3(0, 0, -40f));
        arrow.AddComponent<SciFiCity_LookAt>().LookAtTransform = camera;

        var ring = Prims.Group("ObjectiveRing", null, at + new Vector3(0, 0.6f, 0));
        ring.Transform.Rotation = Engine.Mathematics.Rotations.Euler(25f, 0f, 0f);
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.PI * 2f / 10f;
            Prims.Box("RingSeg" + k, ring.Transform, new Vector3(MathF.Sin(a) * 2.6f, 0, MathF.Cos(a) * 2.6f), new Vector3(1.4f, 0.12f, 0.2f), glow, new Vector3(0, k * 36f + 90f, 0));
        }
        ring.AddComponent<Rotate>();
    }

    /// <summary>Small arrows over the mission's targets (objects tagged "Enemy"), each facing the camera.</summary>
    private static void EnemyMarkers(Transform? camera)
    {
        var glow = GamePlayPalette.Glow("TargetGlow", new Color(1f, 0.86f, 0.1f), 1.6f);
        var follow = new GameObject("TargetMarkers").AddComponent<TargetMarkers>();
        for (int i = 0; i < TargetMarkers.Capacity; i++)
        {
            var m = Prims.Group("TargetMarker" + i, follow.Transform, Vector3.Zero);
            Prims.Box("TargetHeadL", m.Transform, new Vector3(-0.42f, 0f, 0), new Vector3(0.35f, 1.2f, 0.15f), glow, new Vector3(0, 0, 40f));
            Prims.Box("TargetHeadR", m.Transform, new Vector3(0.42f, 0f, 0), new Vector3(0.35f, 1.2f, 0.15f), glow, new Vector3(0, 0, -40f));
            m.AddComponent<SciFiCity_LookAt>().LookAtTransform = camera;
            m.SetActive(false);
            follow.Markers.Add(m);
        }
    }

    /// <summary>A signal flare at the objective that burns for a while and then is gone.</summary>
    private static void Flare(Vector3 at)
    {
        var smoke = GamePlayPalette.Glow("FlareSmoke", new Color(1f, 0.35f, 0.2f), 1.2f);
        var flare = Prims.Group("SignalFlare", null, at + new Vector3(3f, 0f, 3f));
        Prims.Cylinder("FlareColumn", flare.Transform, new Vector3(0, 4f, 0), new Vector3(0.5f, 4f, 0.5f), smoke);
        Prims.Sphere("FlareTop", flare.Transform, new Vector3(0, 8.4f, 0), new Vector3(1.2f, 1.2f, 1.2f), smoke);
        flare.AddComponent<DestroyObject>().lifeTime = 25f;
    }

    /// <summary>The scene's waypoint chain "Waypoints": a loop around the city that drones and birds ride.</summary>
    private static void WaypointChain()
    {
        var marker = GamePlayPalette.Lit("WaypointMarker", new Color(1f, 0f, 1f));
        var chain = new GameObject(WaypointRider.ChainName);
        chain.AddComponent<WaypointManager1>();
        // Riders rise from over the objective, where the player looks first, then circle the city once.
        Prims.Box("Waypoint0", chain.Transform, new Vector3(0f, 24f, 18f), Vector3.One, marker).AddComponent<Waypoint>();
        const int points = 14;
        for (int i = 0; i <= points; i++)
        {
            float a = i * MathF.PI * 2f / points;
            float r = 95f + 20f * MathF.Sin(a * 3f);
            var p = Prims.Box("Waypoint" + (i + 1), chain.Transform, new Vector3(MathF.Sin(a) * r, 32f + 8f * MathF.Cos(a * 2f), MathF.Cos(a) * r), new Vector3(1f, 1f, 1f), marker);
            p.AddComponent<Waypoint>();
        }
        var launcher = chain.AddComponent<RiderLauncher>();
        launcher.Templates.Add(Drone());
        launcher.Templates.Add(Birds());
        launcher.Templates.Add(Airship());
        launcher.Interval = RiderInterval;
    }

    private static GameObject Drone()
    {
        var body = GamePlayPalette.Lit("DroneBody", new Color(0.18f, 0.2f, 0.24f));
        var light = GamePlayPalette.Glow("DroneLight", new Color(1f, 0.2f, 0.15f), 2f);
        var blade = GamePlayPalette.Lit("DroneBlade", new Color(0.08f, 0.08f, 0.09f));
        var root = Prims.Group("PatrolDrone", null, Vector3.Zero, template: true);
        Prims.Box("DroneHull", root.Transform, Vector3.Zero, new Vector3(1.6f, 0.5f, 2.4f), body);
        Prims.Sphere("DroneEye", root.Transform, new Vector3(0, -0.1f, 1.25f), new Vector3(0.4f, 0.4f, 0.4f), light);
        for (int k = 0; k < 4; k++)
        {
            var rotor = Prims.Group("DroneRotor" + k, root.Transform, new Vector3(k % 2 == 0 ? -1.2f : 1.2f, 0.35f, k < 2 ? 1f : -1f));
            Prims.Box("DroneBlade", rotor.Transform, Vector3.Zero, new Vector3(1.6f, 0.03f, 0.16f), blade);
            rotor.AddComponent<Movewings>().speed = 900f;
        }
        var prop = Prims.Group("DronePusher", root.Transform, new Vector3(0, 0, -1.3f));
        Prims.Box("PusherBlade", prop.Transform, Vector3.Zero, new Vector3(0.9f, 0.1f, 0.03f), blade);
        prop.AddComponent<ObjectRotaion>();
        root.AddComponent<WaypointRider>().movementSpeed = 14f;
        root.AddComponent<PoolObject>();   // back to the pool at the end of the chain, ridden again later
        return root;
    }

    /// <summary>Slow traffic in the distance: an advertising airship.</summary>
    private static GameObject Airship()
    {
        var skin = GamePlayPalette.Lit("AirshipSkin", new Color(0.78f, 0.8f, 0.84f));
        var band = GamePlayPalette.Glow("AirshipBand", new Color(1f, 0.78f, 0.12f), 0.6f);
        var root = Prims.Group("Airship", null, Vector3.Zero, template: true);
        Prims.Sphere("Envelope", root.Transform, Vector3.Zero, new Vector3(5f, 5f, 16f), skin);
        Prims.Box("Band", root.Transform, Vector3.Zero, new Vector3(5.1f, 1f, 6f), band);
        Prims.Box("Gondola", root.Transform, new Vector3(0, -2.9f, 1f), new Vector3(1.4f, 1f, 3.4f), skin);
        Prims.Box("FinV", root.Transform, new Vector3(0, 1.6f, -7f), new Vector3(0.2f, 2.6f, 2.2f), band);
        Prims.Box("FinH", root.Transform, new Vector3(0, 0, -7f), new Vector3(5f, 0.2f, 2.2f), band);
        var prop = Prims.Group("AirshipProp", root.Transform, new Vector3(0, -2.9f, -0.9f));
        Prims.Box("AirshipBlade", prop.Transform, Vector3.Zero, new Vector3(1.6f, 0.12f, 0.04f), skin);
        prop.AddComponent<ObjectRotaion>();
        root.AddComponent<WaypointRider>().movementSpeed = 7f;
        root.AddComponent<PoolObject>();   // back to the pool at the end of the chain, ridden again later
        return root;
    }

    private static GameObject Birds()
    {
        var dark = GamePlayPalette.Lit("Bird", new Color(0.08f, 0.08f, 0.1f));
        var root = Prims.Group("Birds", null, Vector3.Zero, template: true);
        for (int b = 0; b < 5; b++)
        {
            var bird = Prims.Group("Bird" + b, root.Transform, new Vector3((b - 2) * 1.6f, (b % 2) * 0.8f, -MathF.Abs(b - 2) * 1.4f));
            Prims.Box("WingL", bird.Transform, new Vector3(-0.45f, 0.1f, 0), new Vector3(0.9f, 0.05f, 0.3f), dark, new Vector3(0, 0, 18f));
            Prims.Box("WingR", bird.Transform, new Vector3(0.45f, 0.1f, 0), new Vector3(0.9f, 0.05f, 0.3f), dark, new Vector3(0, 0, -18f));
        }
        root.AddComponent<WaypointRider>().movementSpeed = 9f;
        root.AddComponent<PoolObject>();   // back to the pool at the end of the chain, ridden again later
        return root;
    }
}
