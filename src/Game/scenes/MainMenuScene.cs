using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Art;
using Ironshift.Game.Menus;
using static Ironshift.Game.Scenes.MenuKit;

namespace Ironshift.Game.Scenes;

/// <summary>The scene "MainMenu": a machine turning on its podium in the hall, the title, and play, gun shop,
/// rate, more games and exit (behind a yes/no dialog).</summary>
public static class MainMenuScene
{
    /// <summary>Canvas units along the bottom kept for the ad banner (96 high, its tag standing a little above it).</summary>
    public const float BannerRoom = 112f;

    public static void Build()
    {
        MenuStage.StudioLight(new Color(0.34f, 0.36f, 0.42f));
        MenuStage.Music();
        MenuStage.PointLight("RimLight", new Vector3(-5f, 7f, -4f), new Color(0.4f, 0.7f, 1f), 1.4f, 18f);
        MenuStage.PointLight("WarmLight", new Vector3(6f, 5f, -6f), new Color(1f, 0.7f, 0.35f), 1.2f, 16f);

        // The hall is copied into place by the environment placer.
        var env = MenuStage.Hall("MenuHall", 1, 14f);
        var placer = new GameObject("Environment");
        placer.Transform.Position = Vector3.Zero;
        placer.AddComponent<Env_ins>().Env = env;

        var table = new GameObject("Turntable");
        // The machine last chosen stands on the podium.
        int chosen = MachineKit.Valid(EngineContext.Require.Prefs.GetInt(Flow.ProgressKeys.SelectedHorse));
        var hero = MenuStage.Machine(chosen, table.Transform, new MachineKit(new GamePlayPalette()));
        hero.Transform.LocalRotation = Ironshift.Engine.Mathematics.Rotations.Euler(0f, 200f, 0f);
        var spin = table.AddComponent<CarRotate>();
        spin.car = table.Transform;
        spin.rotateSpeed = 14f;

        // The machine stands right of the buttons.
        MenuStage.MainCamera(new Vector3(-3.6f, 3f, -9.5f), new Vector3(-1.9f, 2.1f, 0f), 46f);

        var screen = new GameObject("MainMenu");
        screen.AddComponent<AudioSource>().PlayOnAwake = false;
        var menu = screen.AddComponent<MainMenu>();
        menu.buttonSound = Sounds.Click;
        var link = screen.AddComponent<SceneLink>();
        link.Scene = MenuData.GunShopScene;
        link.ClickSound = Sounds.Click;

        var canvas = UiKit.Canvas("MenuCanvas", 0).Transform;
        var shade = UiKit.Image("LeftShade", canvas, Left, new Vector2(560, 720), Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.78f));
        shade.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0, 0);
        shade.GetComponent<RectTransform>()!.AnchorMax = new Vector2(0, 1);
        shade.GetComponent<RectTransform>()!.SizeDelta = new Vector2(560, 0);
        shade.RaycastTarget = false;
        // The title and the buttons in one column kept clear of the ad banner along the bottom: a short window or a
        // large interface scale shrinks the column, never pushes EXIT under the banner or off the window.
        var area = UiKit.Group("MenuArea", canvas);
        area.OffsetMin = new Vector2(0, BannerRoom);
        var columnRect = UiKit.Group("MenuColumn", area.Transform);
        columnRect.Place(TopLeft, new Vector2(470, 608), Vector2.Zero, TopLeft);
        columnRect.FitInParent = true;
        columnRect.FitMargin = 0f;
        var menuColumn = columnRect.Transform;
        UiKit.Image("TitleBand", menuColumn, TopLeft, new Vector2(8, 120), new Vector2(60, -60), UiKit.Accent).RaycastTarget = false;
        menu.gamename = UiKit.Label("GameName", menuColumn, TopLeft, new Vector2(460, 90), new Vector2(86, -58), "IRONSHIFT", 76, TextAnchor.MiddleLeft, Color.White);
        UiKit.Label("Tagline", menuColumn, TopLeft, new Vector2(460, 36), new Vector2(90, -146), "TRANSFORM  \u2022  FLY  \u2022  FIGHT", 22, TextAnchor.MiddleLeft, UiKit.Accent);

        var coins = CoinBadge(canvas);
        canvas.GameObject.AddComponent<CoinReadout>().Label = coins;

        // Six buttons in a column under the title, 70 units apart, the last clear of the banner's room. The exit
        // dialog puts the whole column of buttons away (the play entry is the group), so it leaves no holes in it.
        var buttons = UiKit.Group("MenuButtons", menuColumn).Transform;
        var column = new Vector2(90, -196);
        var size = new Vector2(360, 62);
        const float step = 70f;
        var play = UiKit.Button("PlayButton", buttons, TopLeft, size, column, "PLAY", menu, nameof(MainMenu.Play), UiKit.GoodColor, fontSize: 32);
        var shop = UiKit.Button("GunShopButton", buttons, TopLeft, size, column + new Vector2(0, -1 * step), "GUN SHOP", link, nameof(SceneLink.Load));
        var rate = UiKit.Button("RateButton", buttons, TopLeft, size, column + new Vector2(0, -2 * step), "RATE US", menu, nameof(MainMenu.FeedBack));
        UiKit.Button("MoreGamesButton", buttons, TopLeft, size, column + new Vector2(0, -3 * step), "MORE GAMES", menu, nameof(MainMenu.moreapps));
        UiKit.Button("SettingsButton", buttons, TopLeft, size, column + new Vector2(0, -4 * step), "SETTINGS", Menus.SettingsScreen.Install(), nameof(Menus.SettingsScreen.Open), clickSound: Sounds.Click);
        var exit = UiKit.Button("ExitButton", buttons, TopLeft, size, column + new Vector2(0, -5 * step), "EXIT", menu, nameof(MainMenu.Exit), UiKit.DangerColor);
        menu.play = buttons.GameObject;
        menu.feedback = rate.GameObject;
        menu.exitbt = exit.GameObject;
        _ = shop;

        // The key hint on a dark plate of its own, readable over the podium's bright rim; above the banner's room and
        // short enough to stay clear of the column in a narrow window.
        var hint = UiKit.Image("Hint", canvas, BottomRight, new Vector2(440, 34), new Vector2(-16, BannerRoom + 4), new Color(0.03f, 0.04f, 0.07f, 0.85f));
        hint.RaycastTarget = false;
        UiKit.Label("HintText", hint.Transform, Centre, new Vector2(424, 30), Vector2.Zero,
            "Arrows / Tab: move  \u2022  Enter: choose  \u2022  Esc: back", 16, TextAnchor.MiddleCenter, new Color(0.86f, 0.9f, 0.96f));

        UiKit.Navigation(canvas.GameObject, menu, nameof(MainMenu.Exit), play);

        // The dialog has a canvas of its own over the menu, so nothing of the menu shows through it.
        var dialogCanvas = UiKit.Canvas("ExitCanvas", 5).Transform;
        var dialog = UiKit.Dialog("ExitDialog", dialogCanvas, new Vector2(560, 280), "EXIT GAME?", UiKit.DangerColor,
            "Your machines, coins and missions are saved.", out var box, UiKit.DangerTitle);
        UiKit.Button("ExitYesButton", box.Transform, Bottom, new Vector2(200, 64), new Vector2(-115, 34), "YES", menu, nameof(MainMenu.ButtonYes), UiKit.DangerColor);
        var no = UiKit.Button("ExitNoButton", box.Transform, Bottom, new Vector2(200, 64), new Vector2(115, 34), "NO", menu, nameof(MainMenu.ButtonNo), UiKit.GoodColor);
        UiKit.Navigation(dialog, menu, nameof(MainMenu.ButtonNo), no);
        menu.dialogexit = dialog;
        MenuAds.MainMenu(screen, canvas);
        SceneDressing.MainMenu(canvas, play.GameObject, table.Transform);
    }
}
