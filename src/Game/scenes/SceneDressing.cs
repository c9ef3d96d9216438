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
    /// <summary>Seconds between two typed characters: a short word is whole in about a second, long before the
    /// screen it is on goes (the splash stays six seconds, the mission's loading bar five).</summary>
    public const float TypingPace = 0.15f;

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
        loading.GameObject.SetActive(false);
        textTyper.Attach(loading.GameObject, TypingPace);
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
        var ready = UiKit.Label("LoadingReady", loadingPanel.Transform, new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(0, 190), "READY", 44, TextAnchor.MiddleCenter, UiKit.Accent);
        textTyper.Attach(ready.GameObject, TypingPace);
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
