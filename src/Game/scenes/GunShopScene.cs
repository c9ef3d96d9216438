using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Art;
using Ironshift.Game.Flow;
using Ironshift.Game.Menus;
using static Ironshift.Game.Scenes.MenuKit;

namespace Ironshift.Game.Scenes;

/// <summary>The scene "GunShop": ten guns turning on the display stand, each with its name, price, stats
/// panel and firing sound; buy, lock, and the ten-second loading bar into play.</summary>
public static class GunShopScene
{
    /// <summary>Where the gun on show turns: over the middle of the space between the two arrows, above the gun card.</summary>
    public static readonly Vector3 DisplayAt = new(-0.8f, 2.0f, 0f);

    /// <summary>The gun on show turns about its own middle and reaches at most this far (metres) from the turning
    /// axis, so however long it is and wherever it points it stays clear of the arrows, the card and the stats.</summary>
    public const float ShowRadius = 1.45f;

    /// <summary>The largest scale a gun is shown at (short guns are not blown up past it).</summary>
    public const float ShowScale = 1.1f;

    public static void Build()
    {
        var guns = MenuData.Guns;
        MenuStage.StudioLight(new Color(0.34f, 0.36f, 0.42f), 1.15f);
        MenuStage.Music();
        MenuStage.PointLight("SpotLight", new Vector3(-1f, 5f, -3f), new Color(1f, 0.92f, 0.8f), 1.6f, 12f);
        MenuStage.PointLight("RimLight", new Vector3(-3f, 4f, 3f), new Color(0.35f, 0.7f, 1f), 1.4f, 10f);
        MenuStage.MainCamera(new Vector3(0.6f, 2.9f, -6.4f), new Vector3(0.6f, 1.7f, 0f), 40f);

        var screen = new GameObject("GunShop");
        var audio = screen.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var shop = screen.AddComponent<Flying_PlayerSelection>();
        shop.Myplayers = Showcase();
        shop.point = new GameObject("ShowcasePoint").Transform;
        shop.point.Position = DisplayAt;

        var display = new GameObject("GunDisplay");
        display.Transform.Position = DisplayAt;
        var spin = display.AddComponent<CarRotate>();
        spin.car = display.Transform;
        spin.rotateSpeed = 24f;
        for (int i = 0; i < guns.Length; i++)
        {
            var gun = GunModels.Build(i, display.Transform, "Gun" + i);
            FitToDisplay(gun, ShowRadius, ShowScale);
            gun.SetActive(i == 0);
            shop.GunList.Add(gun.Transform);
            shop.GunsPrice.Add(guns[i].Price);
            shop.NameofGun.Add(guns[i].Name);
            shop.FireAudioClip.Add(GunModels.FireSound("fire" + i, Sound.GunSounds.ClipOf(i), guns[i].Shots, guns[i].Gap, Sound.GunSounds.PitchOf(i)));
        }
        screen.AddComponent<GunShopOpening>().Shop = shop;

        BuildInterface(shop, guns);
    }

    /// <summary>Scales a gun (at most <paramref name="largest"/>) so that, turned about the middle of its footprint,
    /// no part of it lies further than <paramref name="radius"/> from its parent's vertical axis, and moves it so that
    /// its middle sits on that axis.</summary>
    public static void FitToDisplay(GameObject gun, float radius, float largest)
    {
        // The old pose is cleared first because the result is written as a plain scale and offset:
        // with no rotation left, the gun's axes are its parent's axes and the measured box can be
        // used directly in the parent's space.
        var t = gun.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        Matrix4x4.Invert(t.LocalToWorldMatrix, out var toGun);
        // Starts inside out, so the first corner replaces both ends. If no mesh is found the box
        // stays inverted, which the test after the loop relies on.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = gun.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var r in renderers)
        {
            if (r.Mesh == null) continue;
            // Row-vector order: the part's own space to world, then world to the gun's space. The
            // holder's position and current turn cancel out, so the measurement doesn't depend on
            // where the display stands.
            var m = r.Transform.LocalToWorldMatrix * toGun;
            var b = r.Mesh.Bounds;
            // The three low bits of c choose min or max for X, Y and Z: c = 5 is binary 101,
            // giving max X, min Y, max Z. All eight corners are needed because a rotated part can
            // have any of them outermost.
            for (int c = 0; c < 8; c++)
            {
                var p = Vector3.Transform(new Vector3((c & 1) == 0 ? b.Min.X : b.Max.X, (c & 2) == 0 ? b.Min.Y : b.Max.Y, (c & 4) == 0 ? b.Min.Z : b.Max.Z), m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // No part had a mesh, so there is nothing to measure: the gun takes the largest scale and
        // stays at its parent's origin.
        if (min.X > max.X) { t.LocalScale = new Vector3(largest); return; }
        var middle = (min + max) * 0.5f;
        // The footprint's corners are the farthest any part can be from its middle.
        float reach = new Vector2(max.X - middle.X, max.Z - middle.Z).Length();
        // Height plays no part, since turning about a vertical axis sweeps only X and Z. With
        // radius 1.45 and largest 1.1, a footprint of half sizes 2 and 0.1 has a reach of about
        // 2.0 and is scaled to about 0.72; half sizes 1 and 0.1 would allow 1.44 and are held at
        // 1.1. A zero reach skips the division.
        float scale = reach > 0f ? Math.Min(largest, radius / reach) : largest;
        t.LocalScale = new Vector3(scale);
        // A point p ends up at scale × p + offset, so the middle must be scaled too before it is
        // subtracted. With the middle at x = 1 and a scale of 0.72, the offset is -0.72 and the
        // middle lands on the axis.
        t.LocalPosition = -middle * scale;
    }

    /// <summary>The stand under the guns and the wall behind them.</summary>
    private static GameObject Showcase()
    {
        var root = Prims.Group("Showcase", null, Vector3.Zero, template: true);
        var floor = GamePlayPalette.Lit("ShopFloor", new Color(0.1f, 0.11f, 0.14f));
        var wall = GamePlayPalette.Lit("ShopWall", new Color(0.15f, 0.17f, 0.22f));
        var glow = GamePlayPalette.Glow("ShopGlow", new Color(0.12f, 0.3f, 0.42f), 0.3f);
        var blue = GamePlayPalette.Glow("ShopPanel", new Color(0.1f, 0.2f, 0.38f), 0.35f);
        Prims.Cylinder("Stand", root.Transform, new Vector3(0f, -1.3f, 0f), new Vector3(1.6f, 0.2f, 1.6f), wall);
        Prims.Cylinder("StandRing", root.Transform, new Vector3(0f, -1.08f, 0f), new Vector3(1.7f, 0.01f, 1.7f), glow);
        Prims.Box("Floor", root.Transform, new Vector3(1f, -2.2f, 2f), new Vector3(30f, 0.4f, 20f), floor);
        Prims.Box("Wall", root.Transform, new Vector3(1f, 2f, 5f), new Vector3(30f, 10f, 0.5f), wall);
        // Five panels three units apart, at x = -5, -2, 1, 4 and 7, which centres them on x = 1
        // like the wall. Their z of 4.6 keeps them on the camera's side of it.
        for (int i = 0; i < 5; i++)
            Prims.Box("Rack" + i, root.Transform, new Vector3(-5f + i * 3f, 1.5f, 4.6f), new Vector3(2.4f, 3.2f, 0.1f), blue);
        return root;
    }

    private static void BuildInterface(Flying_PlayerSelection shop, GunStats[] guns)
    {
        var shopCanvas = UiKit.Canvas("ShopCanvas", 0);
        // The gun card and the button block share the bottom edge: keep the canvas wide enough for both side by side
        // (a 5:4 window at a large interface scale would otherwise put RANK over PLAY).
        shopCanvas.MinCanvasSize = shopCanvas.MinCanvasSize with { X = 1100f };
        var canvas = shopCanvas.Transform;
        TopBar(canvas, "GUN SHOP", shop, nameof(Flying_PlayerSelection.Back));
        var badge = CoinBadge(canvas, "$ 0");
        shop.totalEarningTxt = badge;

        var shopPanel = UiKit.Group("Shop", canvas).GameObject;
        shop.Shop = shopPanel;
        var sp = shopPanel.Transform;

        shop.leftButton = Arrow("PreviousGunButton", sp, false, new Vector2(30, 20), shop, nameof(Flying_PlayerSelection.PreviousVehicle));
        shop.leftButton.Interactable = false;
        shop.rightButton = Arrow("NextGunButton", sp, true, new Vector2(-470, 20), shop, nameof(Flying_PlayerSelection.NextVehicle));

        // The gun card at the bottom left: name, price, lock, buy or play.
        var card = Card("GunCard", sp, BottomLeft, new Vector2(560, 170), new Vector2(150, 24));
        shop.GunNameText = UiKit.Label("GunName", card.Transform, TopLeft, new Vector2(520, 50), new Vector2(24, -12), guns[0].Name, 36, TextAnchor.MiddleLeft, Color.White);
        UiKit.Image("PriceCoin", card.Transform, TopLeft, new Vector2(30, 30), new Vector2(26, -76), CoinColor, MenuPictures.Coin).RaycastTarget = false;
        shop.GunPrice = UiKit.Label("GunPrice", card.Transform, TopLeft, new Vector2(200, 40), new Vector2(64, -70), "$" + NumberText.Of(guns[0].Price), 30, TextAnchor.MiddleLeft, CoinColor);
        var lockIcon = UiKit.Image("GunLock", card.Transform, TopRight, new Vector2(46, 46), new Vector2(-24, -14), new Color(1f, 0.55f, 0.45f), MenuPictures.Padlock);
        lockIcon.RaycastTarget = false;
        lockIcon.GameObject.SetActive(false);
        shop.Lock = lockIcon.GameObject;
        var buy = UiKit.Button("BuyGunButton", card.Transform, BottomRight, new Vector2(230, 62), new Vector2(-22, 18), "BUY", shop, nameof(Flying_PlayerSelection.ShowDialogs), new Color(0.85f, 0.55f, 0.1f), Sounds.Click, 30);
        buy.GameObject.SetActive(false);
        shop.BuyButton = buy.GameObject;
        var play = UiKit.Button("PlayGunButton", card.Transform, BottomRight, new Vector2(230, 62), new Vector2(-22, 18), "PLAY  \u2192", shop, nameof(Flying_PlayerSelection.Loading), UiKit.GoodColor, fontSize: 30);
        shop.playButton = play.GameObject;

        // One stats panel per gun, at the right.
        for (int i = 0; i < guns.Length; i++)
        {
            var g = guns[i];
            var panel = Card("Stats" + i, sp, Right, new Vector2(380, 300), new Vector2(-24, 40));
            UiKit.Label("StatsTitle", panel.Transform, TopLeft, new Vector2(340, 36), new Vector2(20, -14), "STATS", 22, TextAnchor.MiddleLeft, UiKit.Accent);
            UiKit.Label("StatsName", panel.Transform, TopLeft, new Vector2(340, 30), new Vector2(20, -48), g.Name, 20, TextAnchor.MiddleLeft, Color.White);
            StatBar("Damage", panel.Transform, new Vector2(20, -100), "DAMAGE", g.Damage, new Color(0.95f, 0.35f, 0.3f));
            StatBar("FireRate", panel.Transform, new Vector2(20, -144), "FIRE RATE", g.FireRate, new Color(1f, 0.75f, 0.2f));
            StatBar("Range", panel.Transform, new Vector2(20, -188), "RANGE", g.Range, new Color(0.35f, 0.8f, 1f));
            StatBar("Ammo", panel.Transform, new Vector2(20, -232), "AMMO", g.Ammo, new Color(0.45f, 0.9f, 0.45f));
            panel.GameObject.SetActive(i == 0);
            shop.Specifications.Add(panel.GameObject);
        }

        var levels = UiKit.Button("LevelsButton", sp, BottomRight, new Vector2(180, 54), new Vector2(-24, 24), "LEVELS", shop, nameof(Flying_PlayerSelection.gotomap), clickSound: Sounds.Click, fontSize: 22);
        UiKit.Button("RankButton", sp, BottomRight, new Vector2(150, 54), new Vector2(-216, 24), "RANK", shop, nameof(Flying_PlayerSelection.rank), clickSound: Sounds.Click, fontSize: 22);
        UiKit.Button("ShopMoreGamesButton", sp, BottomRight, new Vector2(180, 54), new Vector2(-24, 90), "MORE GAMES", shop, nameof(Flying_PlayerSelection.moreapps), new Color(0.22f, 0.25f, 0.32f), Sounds.Click, 20);
        UiKit.Button("ShopMainMenuButton", sp, BottomRight, new Vector2(150, 54), new Vector2(-216, 90), "MENU", shop, nameof(Flying_PlayerSelection.Bact_To_MainMenu), new Color(0.22f, 0.25f, 0.32f), Sounds.Click, 20);
        _ = levels;

        var cash = Toast("InsufficientCash", canvas, "NOT ENOUGH COINS", UiKit.DangerColor, new Vector2(0, 60));
        shop.insuficientCash = cash;

        // A purchase that cannot be made, and the rank panel.
        var penal = UiKit.Dialog("GunPanel", canvas, new Vector2(600, 300), "CANNOT BUY", UiKit.DangerColor,
            "You need more coins, or this gun is yours already. Win missions to earn coins.", out var penalBox, UiKit.DangerTitle);
        var ok = UiKit.Button("GunPanelOkButton", penalBox.Transform, Bottom, new Vector2(220, 62), new Vector2(0, 30), "OK", shop, nameof(Flying_PlayerSelection.nobuy), clickSound: Sounds.Click);
        UiKit.Navigation(penal, shop, nameof(Flying_PlayerSelection.nobuy), ok);
        shop.GunPenal = penal;

        var rank = UiKit.Dialog("RankPanel", canvas, new Vector2(600, 330), "YOUR RANK", UiKit.Accent, "", out var rankBox);
        var summary = UiKit.Label("RankSummary", rankBox.Transform, Top, new Vector2(540, 140), new Vector2(0, -84), "", 24);
        rank.AddComponent<RankSummary>().Label = summary;
        var resume = UiKit.Button("RankBackButton", rankBox.Transform, Bottom, new Vector2(220, 62), new Vector2(0, 30), "BACK", shop, nameof(Flying_PlayerSelection.resume), clickSound: Sounds.Click);
        UiKit.Navigation(rank, shop, nameof(Flying_PlayerSelection.resume), resume);
        shop.rankpanel = rank;

        var loading = LoadingPanel("GunLoadingPanel", canvas, "LOADING", "Arming your machine...", 1f, out var bar, out var percent);
        shop.LoadingPanel = loading;
        MenuAds.Selection(canvas.GameObject, loading);
        // Under the top bar, left of the stats card (which rises into the top in a short window).
        MenuAds.NoticeRoom(canvas, left: 150, right: 420, top: 96, height: 68);
        SceneDressing.GunShop(DisplayAt);
        shop.loadingslider = bar;
        shop.loadingtext = percent;

        var nav = UiKit.Navigation(canvas.GameObject, shop, nameof(Flying_PlayerSelection.Back));
        nav.Preferred.Add(play);
        nav.Preferred.Add(buy);
    }
}
