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

/// <summary>The scene "LevelSelection_New": the three mode cards (night and snow locked until earned), then the
/// mode's ten mission tiles sliding in five at a time, and the five-second loading bar into the mission.</summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// Indexed by mode: 0 day, 1 night, 2 snow. ModeCard and Tile read it without a range check, so
    /// another mode needs an entry here first.
    /// </summary>
    public static readonly Color[] ModeColors =
    {
        new(0.95f, 0.62f, 0.12f),
        new(0.3f, 0.32f, 0.78f),
        new(0.35f, 0.72f, 0.9f),
    };

    /// <summary>A tile's size and the gap between two slots.</summary>
    public static readonly Vector2 TileSize = new(184, 236);
    /// <summary>
    /// Measured from centre to centre: with tiles 184 wide, 206 leaves 22 between neighbours.
    /// </summary>
    public const float SlotStep = 206f;

    public static void Build()
    {
        MenuStage.StudioLight(new Color(0.3f, 0.32f, 0.38f), 0.9f);
        MenuStage.Music();
        var env = MenuStage.Hall("LevelHall", 1, 14f);
        new GameObject("Environment").AddComponent<Env_ins>().Env = env;
        var table = new GameObject("Turntable");
        // The machine the player chose stands behind the cards.
        int chosen = MachineKit.Valid(EngineContext.Require.Prefs.GetInt(ProgressKeys.SelectedHorse));
        MenuStage.Machine(chosen, table.Transform, new MachineKit(new GamePlayPalette())).Transform.LocalRotation = Rotations.Euler(0f, 160f, 0f);
        var spin = table.AddComponent<CarRotate>();
        spin.car = table.Transform;
        MenuStage.MainCamera(new Vector3(2.5f, 4f, -13f), new Vector3(2.5f, 2.2f, 0f), 50f);
        MenuStage.PointLight("RimLight", new Vector3(-4f, 6f, 3f), new Color(0.4f, 0.7f, 1f), 1.3f, 14f);

        var screen = new GameObject("LevelSelection");
        screen.AddComponent<AudioSource>().PlayOnAwake = false;
        var selector = screen.AddComponent<Level_Selectors>();

        var canvas = UiKit.Canvas("LevelCanvas", 0).Transform;
        var dim = UiKit.Image("Dim", canvas, Centre, Vector2.Zero, Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        dim.GetComponent<RectTransform>()!.Stretch();
        dim.RaycastTarget = false;

        var pages = canvas.GameObject.AddComponent<PageSwitch>();
        pages.OnLeave.AddBinding(selector, nameof(Level_Selectors.Back));
        var back = TopBar(canvas, "SELECT MODE", pages, nameof(PageSwitch.Back));
        pages.Title = canvas.Find("TopBar/Title")?.GameObject.GetComponent<Text>();
        pages.Titles.Add("SELECT MODE");
        var coins = CoinBadge(canvas);
        canvas.GameObject.AddComponent<CoinReadout>().Label = coins;

        // The mode page.
        // The three cards side by side; the row shrinks rather than leave a narrow window or a large interface scale.
        // The room between the top bar and the ad banner.
        var modeArea = UiKit.Group("ModeArea", canvas);
        modeArea.OffsetMin = new Vector2(0, MainMenuScene.BannerRoom);
        modeArea.OffsetMax = new Vector2(0, -84);
        var modeRow = UiKit.Group("ModePage", modeArea.Transform);
        modeRow.Place(Centre, new Vector2(1100, 400), Vector2.Zero);
        modeRow.FitInParent = true;
        var modePage = modeRow.GameObject;
        pages.Pages.Add(modePage);
        var modeButtons = new Button[3];
        for (int m = 0; m < 3; m++)
            modeButtons[m] = ModeCard(modePage.Transform, m, selector, pages);
        selector.Lock1 = ModeLock(modeButtons[1], MenuData.NightLockText);
        selector.Lock2 = ModeLock(modeButtons[2], MenuData.SnowLockText);

        // The level pages, one per mode, inside the level panel.
        var levelPanel = UiKit.Group("LevelPanel", canvas).GameObject;
        selector.LevelPanel = levelPanel;
        var firstTiles = new List<Selectable>();
        for (int m = 0; m < 3; m++)
        {
            var page = LevelPage(levelPanel.Transform, m, selector, out var tiles);
            pages.Pages.Add(page);
            pages.Titles.Add(MenuData.ModeNames[m] + " MISSIONS");
            var list = m == 0 ? selector.LevelNumDay : m == 1 ? selector.LevelNumNight : selector.LevelNumSnow;
            list.AddRange(tiles);
            firstTiles.Add(tiles[0]);
            firstTiles.Add(tiles[5]);
            if (m == 1) selector.msg1 = Message(page.Transform, MenuData.NightMessage);
            if (m == 2) selector.msg2 = Message(page.Transform, MenuData.SnowMessage);
        }

        var loading = LoadingPanel("LoadingPanel", canvas, "", "Get ready: the mission briefing comes first.", Level_Selectors.LoadingEnd, out var bar, out var percent);
        percent.GameObject.SetActive(false);
        var caption = loading.AddComponent<MissionCaption>();
        caption.Label = loading.Transform.Find("LoadingPanelTitle")?.GameObject.GetComponent<Text>();
        caption.ModeNames.AddRange(MenuData.ModeNames);
        selector.LoadingPanel = loading;
        MenuAds.Selection(canvas.GameObject, loading, interstitial: false);
        SceneDressing.LevelSelection(loading, table.Transform);
        selector.loadingbar = bar;

        pages.ShowPage(0);
        var arrival = canvas.GameObject.AddComponent<ModeOnArrival>();
        arrival.Selector = selector;
        arrival.Pages = pages;
        var nav = UiKit.Navigation(canvas.GameObject, pages, nameof(PageSwitch.Back));
        nav.Preferred.Add(modeButtons[0]);
        nav.Preferred.AddRange(firstTiles);
        // With no open tile in view, the arrows come next.
        foreach (var arrow in levelPanel.GetComponentsInChildren<Button>(true))
            if (arrow.Name.StartsWith("LevelsForwardButton", StringComparison.Ordinal) || arrow.Name.StartsWith("LevelsBackButton", StringComparison.Ordinal))
                nav.Preferred.Add(arrow);
        _ = back;
    }

    private static Button ModeCard(Transform parent, int mode, Level_Selectors selector, PageSwitch pages)
    {
        var colour = ModeColors[mode];
        var card = UiKit.Button("Mode" + MenuData.ModeNames[mode] + "Button", parent, Centre, new Vector2(340, 400), new Vector2((mode - 1) * 380f, 0f),
            "", selector, nameof(Level_Selectors.ModeSelect), new Color(0.09f, 0.11f, 0.16f, 0.94f), Sounds.Click);
        card.OnClick.RemoveAllBindings();
        card.OnClick.AddBinding(selector, nameof(Level_Selectors.ModeSelect), mode);
        card.OnClick.AddBinding(pages, nameof(PageSwitch.ShowPage), mode + 1);
        UiKit.Image("Band", card.Transform, Top, new Vector2(340, 150), Vector2.Zero, colour * new Color(1f, 1f, 1f, 0.9f)).RaycastTarget = false;
        UiKit.Image("Emblem", card.Transform, Top, new Vector2(96, 96), new Vector2(0, -28), Color.White, mode == 0 ? Pictures.Disc : mode == 1 ? MenuPictures.Star : Pictures.Ring).RaycastTarget = false;
        UiKit.Label("ModeName", card.Transform, Top, new Vector2(320, 56), new Vector2(0, -170), MenuData.ModeNames[mode], 44, TextAnchor.MiddleCenter, Color.White);
        UiKit.Label("ModeBlurb", card.Transform, Top, new Vector2(290, 80), new Vector2(0, -232), MenuData.ModeBlurbs[mode], 21, TextAnchor.UpperCenter, new Color(0.8f, 0.84f, 0.9f));
        var progress = UiKit.Label("ModeProgress", card.Transform, Bottom, new Vector2(300, 40), new Vector2(0, 24), "", 24, TextAnchor.MiddleCenter, colour);
        var readout = card.GameObject.AddComponent<ModeProgress>();
        readout.Label = progress;
        readout.Mode = mode;
        return card;
    }

    /// <summary>The lock over a mode card: a dark cover, a padlock and what opens it; the card takes no press under it.</summary>
    private static GameObject ModeLock(Button card, string text)
    {
        // The padlock takes the emblem's place in the band and the way to open the mode sits under the blurb, so the
        // mode's name stays readable.
        var cover = UiKit.Image("ModeLock", card.Transform, Centre, new Vector2(340, 400), Vector2.Zero, LockTint);
        UiKit.Image("ModeLockPlate", cover.Transform, Top, new Vector2(118, 118), new Vector2(0, -17), new Color(0.06f, 0.07f, 0.11f, 0.96f), Pictures.Disc).RaycastTarget = false;
        UiKit.Image("ModeLockIcon", cover.Transform, Top, new Vector2(96, 96), new Vector2(0, -28), new Color(1f, 0.55f, 0.45f), MenuPictures.Padlock).RaycastTarget = false;
        UiKit.Label("ModeLockText", cover.Transform, Bottom, new Vector2(320, 36), new Vector2(0, 66), text, 23, TextAnchor.MiddleCenter, Color.White);
        cover.GameObject.AddComponent<LockCover>().Covered = card;
        return cover.GameObject;
    }

    private static GameObject LevelPage(Transform parent, int mode, Level_Selectors selector, out List<Button> tiles)
    {
        var page = UiKit.Group("LevelPage" + MenuData.ModeNames[mode], parent).GameObject;
        var handler = page.AddComponent<LevelSelectionHandler>();
        handler.startdelay = MenuData.SlideStart;
        handler.Delay = MenuData.SlideGap;
        handler.firsHalfLevel = 4;
        handler.lenghtoflevels = ProgressKeys.LevelCount;
        page.AddComponent<AudioSource>().PlayOnAwake = false;

        tiles = new List<Button>();
        var row = UiKit.Group("Slots", page.Transform);
        row.Place(Centre, new Vector2(SlotStep * 5, TileSize.Y), new Vector2(0, -10));
        for (int i = 0; i < ProgressKeys.LevelCount; i++)
        {
            var slot = UiKit.Group("Slot" + i, row.Transform);
            slot.Place(new Vector2(0.5f, 0.5f), TileSize, new Vector2(((i % 5) - 2) * SlotStep, 0));
            var tile = Tile(slot.Transform, mode, i, selector);
            tile.GetComponent<RectTransform>()!.AnchoredPosition = LevelSelectionHandler.OutRight;
            tiles.Add(tile);
            handler.levels.Add(tile.GameObject);
        }

        // The arrows: on to levels 6-10 while the first half shows, back while the second does.
        var forward = Arrow("LevelsForwardButton" + mode, page.Transform, true, new Vector2(-24, -10), handler, nameof(LevelSelectionHandler.SecondAnimation));
        var backward = Arrow("LevelsBackButton" + mode, page.Transform, false, new Vector2(24, -10), handler, nameof(LevelSelectionHandler.FirstAnimation));
        backward.GameObject.SetActive(false);
        handler.leftbutton = forward.GameObject;
        handler.Rightbutton = backward.GameObject;

        // No button opens missions early: each mission opens by winning the one before, and pays on its first win.
        page.SetActive(false);
        return page;
    }

    /// <summary>A mission tile in the layout the unlock expects: the tile is a button whose child 2 is the play
    /// strip (a button), and the strip's child 2 is the lock mark.</summary>
    private static Button Tile(Transform slot, int mode, int level, Level_Selectors selector)
    {
        var colour = ModeColors[mode];
        string number = NumberText.Of(level + 1);
        // The caption counts from 1 but the bindings below pass the level from 0, so the tile
        // marked 10 reports level 9.
        var tile = UiKit.Button("Level" + MenuData.ModeNames[mode] + number, slot, Centre, TileSize, Vector2.Zero, number, selector,
            nameof(Level_Selectors.LevelSelection), new Color(0.1f, 0.12f, 0.18f, 0.96f), Sounds.Click, 76);
        // Drops the binding made without an argument, so that a press makes a single call that
        // carries the level.
        tile.OnClick.RemoveAllBindings();
        tile.OnClick.AddBinding(selector, nameof(Level_Selectors.LevelSelection), level);
        // Tile and strip both start disabled; a mission can be pressed only after it has been
        // unlocked.
        tile.Interactable = false;
        // child 0: the number (made by the button); child 1: the goal
        var numberLabel = tile.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        numberLabel.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 26);
        // The unsigned comparison tests both ends at once: a negative level turns into a huge
        // number and fails too. A level with no entry in KillGoals shows a goal of 0 rather than
        // throwing.
        int goal = (uint)level < (uint)GamePlayData.KillGoals.Length ? GamePlayData.KillGoals[level] : 0;
        // Must be created between the number and the strip: it takes child place 1, which leaves 2
        // for the strip.
        UiKit.Label("Goal", tile.Transform, Top, new Vector2(170, 30), new Vector2(0, -10), "DESTROY " + NumberText.Of(goal), 17, TextAnchor.MiddleCenter, colour);
        // child 2: the play strip
        var strip = UiKit.Button("Play", tile.Transform, Bottom, new Vector2(160, 46), new Vector2(0, 12), "PLAY", selector,
            nameof(Level_Selectors.LevelSelection), colour * new Color(0.8f, 0.8f, 0.8f), Sounds.Click, 22);
        strip.OnClick.RemoveAllBindings();
        // Passes the same level as the tile, so pressing either the strip or the tile around it
        // picks the same mission.
        strip.OnClick.AddBinding(selector, nameof(Level_Selectors.LevelSelection), level);
        strip.Interactable = false;
        // strip child 1: a thin light; child 2: the lock mark over the tile
        UiKit.Image("Shine", strip.Transform, Top, new Vector2(160, 3), Vector2.Zero, new Color(1f, 1f, 1f, 0.35f)).RaycastTarget = false;
        // Must stay the strip's third child, after its caption and the light, because the unlock
        // finds it by position. The offset of 92 lifts it off the strip and onto the tile.
        var lockMark = UiKit.Image("LockMark", strip.Transform, Bottom, new Vector2(84, 84), new Vector2(0, 92), new Color(1f, 0.55f, 0.45f), MenuPictures.Padlock);
        lockMark.RaycastTarget = false;

        var follow = tile.GameObject.AddComponent<LevelTile>();
        follow.Outer = tile;
        follow.Inner = strip;
        follow.LockMark = lockMark.GameObject;
        follow.Number = numberLabel;
        return tile;
    }

    /// <summary>
    /// Returns the object rather than the text, so the selector can show or hide the whole line.
    /// Only the night and snow pages have one.
    /// </summary>
    private static GameObject Message(Transform page, string text) =>
        UiKit.Label("ModeMessage", page, Top, new Vector2(900, 36), new Vector2(0, -104), text, 22, TextAnchor.MiddleCenter, UiKit.Accent).GameObject;
}
