using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.Tweening;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Where the small dressing behaviours go to work in each scene: turning tyres, rotors and fans, weapons turning on
/// their stands, typed texts and hints that hide or remove themselves, markers that face the camera over the
/// objective, and riders that follow the scene's waypoint chain. Each scene builder calls its method once.
/// </summary>
public static class SceneDressing
{
    /// <summary>Degrees a second for a tyre on show, and for a rotor on show.</summary>
    public const float ShowTyreSpeed = 220f, ShowRotorSpeed = 540f;

    /// <summary>Degrees a frame for a tail rotor or a ceiling fan (fans ignore the time scale).</summary>
    public const float TailRotorStep = 14f, CeilingFanStep = 3f;

    private static Material Lit(string name, Color c) => GamePlayPalette.Lit(name, c);

    /// <summary>A machine model on show: its wheels turn, its rotors spin.</summary>
    public static void Machine(GameObject model, float tyreSpeed = ShowTyreSpeed, float rotorSpeed = ShowRotorSpeed)
    {
        foreach (var wheel in new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" })
            if (FindDeep(model.Transform, wheel) is { } w) w.GameObject.AddComponent<tirerotate1>().Tirespeed = tyreSpeed;
        if (FindDeep(model.Transform, "MainRotor") is { } rotor) rotor.GameObject.AddComponent<Movewings>().speed = rotorSpeed;
        if (FindDeep(model.Transform, "TailRotor") is { } tail)
        {
            var fan = tail.GameObject.AddComponent<FanRotate>();
            fan.speed = TailRotorStep;
            fan.RotateAxis = FanRotate.Axis.X;
        }
    }

    /// <summary>A ceiling fan hanging at <paramref name="at"/>: a hub with four blades, turning every frame.</summary>
    public static GameObject CeilingFan(string name, Vector3 at, float span = 3.2f)
    {
        var steel = Lit("FanSteel", new Color(0.35f, 0.37f, 0.42f));
        var root = Prims.Group(name, null, at);
        Prims.Cylinder("FanRod", root.Transform, new Vector3(0, 0.6f, 0), new Vector3(0.08f, 0.6f, 0.08f), steel);
        var hub = Prims.Group("FanHub", root.Transform, Vector3.Zero);
        Prims.Cylinder("FanCap", hub.Transform, Vector3.Zero, new Vector3(0.4f, 0.1f, 0.4f), steel);
        for (int b = 0; b < 4; b++)
            Prims.Box("FanBlade" + b, hub.Transform, Vector3.Zero, new Vector3(span, 0.04f, 0.32f), steel, new Vector3(8f, b * 45f, 0f));
        var fan = hub.AddComponent<FanRotate>();
        fan.speed = CeilingFanStep;
        fan.RotateAxis = FanRotate.Axis.Y;
        return root;
    }

    // ---- the start-up screen ----

    /// <summary>The splash: the title grows in, and "LOADING" types itself over the six seconds.</summary>
    public static void Startup(Transform splash)
    {
        if (splash.Find("SplashTitle") is { } title)
        {
            var grow = title.GameObject.AddComponent<ScaleTween>();
            grow.From = new Vector3(0.6f, 0.6f, 1f);
            grow.To = Vector3.One;
            grow.Duration = 0.8f;
            grow.Enabled = false;
            title.GameObject.AddComponent<Script_For_Tween>();
        }
        // The typer wakes with the splash's first frame on screen, as the bar under it starts filling: woken with the
        // scene, it would type while the window is still opening, and on a first run the consent panel (which hides
        // the splash) would stop it after the first letter for good.
        var loading = UiKit.Label("SplashLoading", splash, new Vector2(0.5f, 0f), new Vector2(520, 30), new Vector2(0, 150), "LOADING", 22, TextAnchor.MiddleLeft, UiKit.Accent);
        loading.GameObject.AddComponent<textTyper>();
        loading.GameObject.SetActive(false);
        splash.GameObject.AddComponent<ShowOnFirstFrame>().Target = loading.GameObject;
    }

    // ---- menus ----

    /// <summary>The main menu: a glow behind play that the scene starts pulsing, fans in the hall, a slow halo
    /// over the machine on show.</summary>
    public static void MainMenu(Transform canvas, GameObject? playButton, Transform turntable)
    {
        if (playButton != null)
        {
            // A glowing frame around the play button, named "Play" for the tween starter to find.
            var glow = new GameObject(TweenGetter.TargetName, playButton.Transform);
            glow.AddComponent<RectTransform>().Stretch(-8f, -8f, -8f, -8f);
            var glowColor = new Color(0.4f, 1f, 0.5f, 0.8f);
            foreach (var (min, max) in new[] { (new Vector2(0, 1), new Vector2(1, 1)), (new Vector2(0, 0), new Vector2(1, 0)), (new Vector2(0, 0), new Vector2(0, 1)), (new Vector2(1, 0), new Vector2(1, 1)) })
            {
                var bar = UiKit.Image("PlayGlowEdge", glow.Transform, min, new Vector2(4, 4), Vector2.Zero, glowColor);
                bar.RaycastTarget = false;
                var r = bar.GetComponent<RectTransform>()!;
                r.AnchorMin = min;
                r.AnchorMax = max;
                r.SizeDelta = new Vector2(min.X == max.X ? 4f : 0f, min.Y == max.Y ? 4f : 0f);
                r.AnchoredPosition = Vector2.Zero;
            }
            var pulse = glow.AddComponent<ScaleTween>();
            pulse.From = Vector3.One;
            pulse.To = new Vector3(1.04f, 1.12f, 1f);
            pulse.Duration = 0.7f;
            pulse.Ease = Ease.InOutSine;
            pulse.Loop = TweenLoop.PingPong;
            pulse.Enabled = false;
            canvas.GameObject.AddComponent<TweenGetter>();
        }
        CeilingFan("HallFanL", new Vector3(-7f, 7.4f, 9f), 4f);
        CeilingFan("HallFanR", new Vector3(5f, 7.4f, 9f), 4f);
        Halo("Halo", turntable.Position + new Vector3(0, 5.2f, 0));
    }

    /// <summary>The showroom: every machine's tyres and rotors turn, and fans turn over the podiums.</summary>
    public static void Showroom(IEnumerable<GameObject> forms, int podiums, float spacing)
    {
        foreach (var f in forms) Machine(f);
        for (int i = 0; i < podiums; i++) CeilingFan("ShowroomFan" + i, new Vector3(i * spacing, 11f, 3f), 4f);
    }

    /// <summary>The gun shop: guns turning on stands either side of the counter, and a fan above. The stands stand
    /// on the floor in the clear corners below the two arrows (the left one beside the gun card, the right one
    /// between the card and the shop's buttons), their guns fitted to a small turning circle.</summary>
    public static void GunShop(Vector3 displayAt)
    {
        var stand = Lit("StandMetal", new Color(0.2f, 0.22f, 0.26f));
        var glow = GamePlayPalette.Glow("StandGlow", new Color(1f, 0.7f, 0.2f), 0.8f);
        for (int side = -1; side <= 1; side += 2)
        {
            var pos = displayAt + (side < 0 ? new Vector3(-3.23f, -2.04f, 1.6f) : new Vector3(2.74f, -2.13f, 1.6f));
            Prims.Cylinder("WeaponStand" + (side < 0 ? "L" : "R"), null, pos, new Vector3(0.7f, 0.45f, 0.7f), stand);
            Prims.Cylinder("WeaponStandRing" + (side < 0 ? "L" : "R"), null, pos + new Vector3(0, 0.46f, 0), new Vector3(0.74f, 0.02f, 0.74f), glow);
            var turn = Prims.Group("WeaponTurn" + (side < 0 ? "L" : "R"), null, pos + new Vector3(0, 0.66f, 0));
            var gun = GunModels.Build(side < 0 ? 3 : 6, turn.Transform, "StandGun" + (side < 0 ? "L" : "R"));
            GunShopScene.FitToDisplay(gun, 0.45f, 0.7f);
            turn.AddComponent<Weapn_Rotator>();
        }
        CeilingFan("ShopFan", displayAt + new Vector3(0, 3.4f, 2.4f), 2.4f);
    }

    /// <summary>The level selection: "READY" types itself on the loading panel while the mission loads.</summary>
    public static void LevelSelection(GameObject loadingPanel, Transform turntable)
    {
        UiKit.Label("LoadingReady", loadingPanel.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(0, 190), "READY", 44, TextAnchor.MiddleCenter, UiKit.Accent)
            .GameObject.AddComponent<textTyper>();
        Halo("Halo", turntable.Position + new Vector3(0, 5.2f, 0));
    }

    /// <summary>A ring turning slowly above a podium, its inner ring tilted and turning fast.</summary>
    private static void Halo(string name, Vector3 at)
    {
        var glow = GamePlayPalette.Glow("HaloGlow", new Color(0.35f, 0.75f, 1f), 1.2f);
        var ring = Prims.Group(name, null, at);
        for (int k = 0; k < 8; k++)
            Prims.Box("HaloSeg" + k, ring.Transform, Rotations_Round(k, 8, 1.6f), new Vector3(1.2f, 0.08f, 0.14f), glow, new Vector3(0, k * 45f + 90f, 0));
        ring.AddComponent<SciFiCity_RotationScript>().RotationSpeed = 12f;
        var inner = Prims.Group(name + "Inner", null, at);
        inner.Transform.Rotation = Engine.Mathematics.Rotations.Euler(30f, 0f, 0f);
        for (int k = 0; k < 6; k++)
            Prims.Box("InnerSeg" + k, inner.Transform, Rotations_Round(k, 6, 0.9f), new Vector3(0.8f, 0.06f, 0.1f), glow, new Vector3(0, k * 60f + 90f, 0));
        inner.AddComponent<Rotate>();
    }

    private static Vector3 Rotations_Round(int k, int n, float r)
    {
        float a = k * MathF.PI * 2f / n;
        return new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }
}

/// <summary>The gameplay scene's dressing: typed and self-hiding hints, the kill popup, the objective marker, a
/// flare that burns out, wind turbines, and drones, birds and an airship riding the waypoint chain around the city.</summary>
public static class GamePlayDressing
{
    public const string HuntHint = "HUNT THEM DOWN";
    public const string KeysHint = "F1  CONTROLS      F3  FRAME PROFILE";

    /// <summary>Seconds between riders set off along the chain.</summary>
    public const float RiderInterval = 9f;

    public static void Build(GameManager manager, FlyingGameDialogs dialogs)
    {
        var inPlay = manager.obj2?.Transform;
        if (inPlay != null)
        {
            // Both wake when play starts (the in-play group is shown then).
            var hunt = UiKit.Label("HuntHint", inPlay, new Vector2(0.5f, 1f), new Vector2(600, 50), new Vector2(0, -92), HuntHint, 34, TextAnchor.MiddleCenter, UiKit.Accent);
            hunt.GameObject.AddComponent<textTyper>();
            hunt.GameObject.AddComponent<DestroyObject>().lifeTime = HuntHint.Length + 4f;
            var keys = UiKit.Label("KeysHint", inPlay, new Vector2(0.5f, 0f), new Vector2(700, 30), new Vector2(0, 124), KeysHint, 20, TextAnchor.MiddleCenter);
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

/// <summary>Keeps one marker over each mission target (tagged "Enemy") that is in the scene, up to
/// <see cref="Capacity"/>; spare markers hide. Reads the tag index, so it walks no tree and allocates nothing.</summary>
public class TargetMarkers : Behaviour
{
    public const int Capacity = 16;
    public const float Height = 5.5f;

    public List<GameObject> Markers = new();
    private readonly Ironshift.Game.Platform.TaggedObjects _targets = new(EnemyBuilder.EnemyTag);

    protected override void LateUpdate()
    {
        var found = _targets.Refresh();
        int shown = 0;
        for (int i = 0; i < found.Count && shown < Markers.Count; i++)
        {
            var target = found[i];
            if (target == null) continue;
            var m = Markers[shown++];
            m.Transform.Position = target.Transform.Position + new Vector3(0f, Height, 0f);
            if (!m.ActiveSelf) m.SetActive(true);
        }
        for (int i = shown; i < Markers.Count; i++)
            if (Markers[i].ActiveSelf) Markers[i].SetActive(false);
    }
}

/// <summary>Shows the kill popup each time the mission's kill counter rises (the popup hides itself).</summary>
public class KillPopup : Behaviour
{
    public GameObject? Popup;
    private int _seen;

    protected override void Update()
    {
        var d = FlyingGameDialogs.instance;
        if (d == null || Popup == null) return;
        if (d.count > _seen)
        {
            Popup.SetActive(false);
            Popup.SetActive(true);
        }
        _seen = d.count;
    }
}

/// <summary>Sets riders off from the first waypoint of its chain, one every <see cref="Interval"/> seconds of game
/// time, taking its templates in turn; each rider removes itself at the end of the chain (riders whose template
/// carries the pool marker come from the shared pool and go back there instead).</summary>
public class RiderLauncher : Behaviour
{
    public List<GameObject> Templates = new();
    public float Interval = 9f;
    public float FirstAfter = 1f;

    private int _next;

    protected override void Start() => InvokeRepeating(nameof(Launch), FirstAfter, Interval);

    public void Launch()
    {
        if (Templates.Count == 0 || Transform.ChildCount < 2) return;
        var start = Transform.GetChild(0).Position;
        var ahead = Transform.GetChild(1).Position - start;
        var template = Templates[_next++ % Templates.Count];
        WeaponPool.Spawn(template, start, Engine.Mathematics.Rotations.LookRotation(ahead));
    }
}

/// <summary>Shows <see cref="Target"/> on the first frame its own object runs, once.</summary>
public sealed class ShowOnFirstFrame : Behaviour
{
    public GameObject? Target;

    private bool _shown;

    protected override void Update()
    {
        if (_shown) return;
        _shown = true;
        if (Target != null) Target.SetActive(true);
    }
}
