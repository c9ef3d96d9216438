/*
 * Assembles the machine selection screen in code: a row of turning machines with a viewpoint for
 * each, a camera with its own lights, and the canvas over them. Build makes the
 * FlyingMonster_Selection component first and fills its lists machine by machine, then passes it
 * with the ShowroomForms to BuildInterface, which hangs the buttons, labels and overlays on it.
 * Buttons reach that component through handler names taken with nameof. The lists are tied
 * together only by position, so the order of MenuData.Machines decides which turntable, price,
 * viewpoint and caption belong together.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.Placing;
using Ironshift.Game.Art;
using Ironshift.Game.Menus;
using static Ironshift.Game.Scenes.MenuKit;

namespace Ironshift.Game.Scenes;

/// <summary>The scene "PlayerSelection": the seven machines on turntables in the lit showroom, the store camera
/// gliding from one to the next, the price, lock and buy button, the coin total and the way on.</summary>
public static class PlayerSelectionScene
{
    /// <summary>Metres between two machines' podiums along x.</summary>
    public const float Spacing = 14f;

    /// <summary>Where the camera looks at a machine from, relative to its podium, and the point it looks at.</summary>
    public static readonly Vector3 ViewOffset = new(-2.2f, 3.2f, -12.5f), LookOffset = new(0f, 0.6f, 0f);

    /// <summary>
    /// Creates the objects in dependency order: the selection component before the loop that fills
    /// its lists, the form list before the dressing that takes it, and the interface last because
    /// it binds to both components.
    /// </summary>
    public static void Build()
    {
        var machines = MenuData.Machines;
        int count = machines.Length;
        MenuStage.StudioLight(new Color(0.3f, 0.32f, 0.38f), 1.0f);
        MenuStage.Music();

        var screen = new GameObject("PlayerSelection");
        screen.AddComponent<AudioSource>().PlayOnAwake = false;
        var selection = screen.AddComponent<FlyingMonster_Selection>();
        selection.buttonSound = Sounds.Click;

        // The hall is copied in when the screen starts.
        selection.Myplayers = MenuStage.Hall("Showroom", count, Spacing);
        selection.point = new GameObject("ShowroomPoint").Transform;

        // One kit and palette are shared by the models of all machines and forms.
        var kit = new MachineKit(new GamePlayPalette());
        var forms = screen.AddComponent<ShowroomForms>();
        var views = new GameObject("Viewpoints");
        for (int i = 0; i < count; i++)
        {
            // Podiums run along x from the origin, so machine 2 stands at (28, 0.5, 0). The hall
            // is given the same count and spacing, and must keep matching this formula.
            var podium = new Vector3(i * Spacing, 0.5f, 0f);
            var turntable = new GameObject("Machine" + i);
            turntable.Transform.Position = podium;
            // The three forms stand on the same turntable; the form buttons choose which one shows.
            for (int f = 0; f < 3; f++)
            {
                // Models are added form by form within a machine, so the flat list holds machine i
                // in form f at index i * 3 + f; machine 2 in form 1 is entry 7. Changing the
                // nesting or the number of forms breaks that indexing.
                var model = MenuStage.Machine(i, turntable.Transform, kit, (MachineForm)f);
                model.Transform.LocalRotation = Rotations.Euler(0f, 200f, 0f);
                // Only the helicopter form is scaled, evenly to 62 percent; the other two keep the
                // size they are built with.
                if (f == (int)MachineForm.Helicopter) model.Transform.LocalScale = new Vector3(0.62f);
                // Form 0 starts visible on each turntable and the other two start hidden, so the
                // forms do not overlap on the podium.
                model.SetActive(f == 0);
                forms.Forms.Add(model);
            }
            // The turntable turns rather than the model, so the three forms share one angle and a
            // change of form does not jump in rotation.
            var spin = turntable.AddComponent<CarRotate>();
            spin.car = turntable.Transform;
            spin.rotateSpeed = 18f;
            // GOList, PlayerPrices and transforms each gain exactly one entry per pass, which
            // keeps index i the same machine in all three.
            selection.GOList.Add(turntable);
            selection.PlayerPrices.Add(machines[i].Price);

            // Viewpoints hang under their own parent, not the turntable, so the spin leaves them
            // still. For machine 1 the eye is at (11.8, 3.7, -12.5), looking at (14, 1.1, 0).
            var view = new GameObject("View" + i, views.Transform);
            var eye = podium + ViewOffset;
            view.Transform.Position = eye;
            view.Transform.Rotation = Rotations.LookRotation(podium + LookOffset - eye);
            selection.transforms.Add(view.Transform);
        }

        // The camera starts back from the first machine and glides in; its lights go with it.
        var camera = MenuStage.MainCamera(new Vector3(-10f, 9f, -26f), LookOffset + new Vector3(0f, 0.5f, 0f), 44f);
        camera.GameObject.AddComponent<StoreCamera>();
        selection.mainCamera = camera.GameObject;
        var fill = MenuStage.PointLight("FillLight", Vector3.Zero, new Color(0.85f, 0.9f, 1f), 1.2f, 22f);
        fill.Transform.SetParent(camera.Transform, false);
        fill.Transform.LocalPosition = new Vector3(3f, 2f, 4f);
        // A viewpoint is about 13 from the point it looks at, so 19 along the camera's z puts this
        // light some 6 beyond the machine, lighting it from behind, while the fill light stays
        // near the camera.
        var rim = MenuStage.PointLight("RimLight", Vector3.Zero, new Color(0.35f, 0.7f, 1f), 1.6f, 16f);
        rim.Transform.SetParent(camera.Transform, false);
        rim.Transform.LocalPosition = new Vector3(-2f, 3f, 19f);

        SceneDressing.Showroom(forms.Forms, count, Spacing);
        BuildInterface(selection, machines, forms);
    }

    /// <summary>
    /// Expects the selection's machine lists to be filled already; it adds only the widgets and the
    /// handlers bound to them.
    /// </summary>
    private static void BuildInterface(FlyingMonster_Selection selection, MachineInfo[] machines, ShowroomForms forms)
    {
        var canvas = UiKit.Canvas("SelectionCanvas", 0).Transform;
        var back = TopBar(canvas, "SELECT YOUR MACHINE", selection, nameof(FlyingMonster_Selection.ButtonBack));
        selection.totalprice = CoinBadge(canvas);

        Arrow("PreviousButton", canvas, false, new Vector2(40, -60), selection, nameof(FlyingMonster_Selection.ShowPrevious));
        Arrow("NextButton", canvas, true, new Vector2(-40, -60), selection, nameof(FlyingMonster_Selection.ShowNext));

        // The card at the bottom: name, line, position, then the price or the way on.
        var card = Card("MachineCard", canvas, Bottom, new Vector2(680, 196), new Vector2(0, 22));
        var caption = canvas.GameObject.AddComponent<ShowroomCaption>();
        caption.Screen = selection;
        caption.Title = UiKit.Label("MachineName", card.Transform, Top, new Vector2(600, 48), new Vector2(0, -14), "", 36, TextAnchor.MiddleCenter, Color.White);
        caption.Blurb = UiKit.Label("MachineBlurb", card.Transform, Top, new Vector2(620, 30), new Vector2(0, -62), "", 20, TextAnchor.MiddleCenter, new Color(0.78f, 0.82f, 0.9f));
        caption.Index = UiKit.Label("MachineIndex", card.Transform, TopRight, new Vector2(90, 30), new Vector2(-14, -10), "", 18, TextAnchor.MiddleRight, UiKit.Accent);
        // Filled in the same machine order as the selection's lists, so one index serves both.
        foreach (var m in machines) { caption.Names.Add(m.Name); caption.Blurbs.Add(m.Blurb); caption.Stats.Add(m.Stats); }

        // What the machine on show is worth in a fight, against the best of the fleet.
        var stats = Card("MachineStats", canvas, TopLeft, new Vector2(470, 150), new Vector2(24, -104));
        UiKit.Label("MachineStatsTitle", stats.Transform, TopLeft, new Vector2(380, 30), new Vector2(16, -8), "IN THE FIGHT", 19, TextAnchor.MiddleLeft, UiKit.Accent);
        string[] statNames = { "ARMOUR", "SPEED", "FIREPOWER" };
        Color[] statColors = { new(0.45f, 0.75f, 1f), new(0.45f, 0.92f, 0.52f), new(1f, 0.5f, 0.35f) };
        for (int s = 0; s < 3; s++)
        {
            // Rows step down by 32, giving y of -46, -78 and -110 inside the 150 high card. Bars
            // and Figures are added in pairs, so index 0 is armour, 1 speed and 2 firepower in
            // both.
            var at = new Vector2(16, -46 - s * 32);
            caption.Bars.Add(StatBar("Stat" + statNames[s], stats.Transform, at, statNames[s], 0, statColors[s]));
            caption.Figures.Add(UiKit.Label("Stat" + statNames[s] + "Figure", stats.Transform, TopLeft, new Vector2(70, 28), at + new Vector2(340, 0), "", 19, TextAnchor.MiddleRight, Color.White));
        }

        // Padlock, coin and price share this parent, so switching lockImage off hides all three at
        // once.
        var locked = UiKit.Group("LockedRow", card.Transform).GameObject;
        var lockRect = locked.GetComponent<RectTransform>()!;
        lockRect.Place(BottomLeft, new Vector2(300, 70), new Vector2(28, 20));
        UiKit.Image("LockIcon", locked.Transform, Left, new Vector2(44, 44), new Vector2(0, 0), new Color(1f, 0.5f, 0.4f), MenuPictures.Padlock).RaycastTarget = false;
        UiKit.Image("PriceCoin", locked.Transform, Left, new Vector2(32, 32), new Vector2(64, 0), CoinColor, MenuPictures.Coin).RaycastTarget = false;
        selection.PlayerPrice = UiKit.Label("PriceText", locked.Transform, Left, new Vector2(200, 50), new Vector2(104, 0), "", 34, TextAnchor.MiddleLeft, CoinColor);
        selection.lockImage = locked;

        var buy = UiKit.Button("BuyButton", card.Transform, BottomRight, new Vector2(250, 68), new Vector2(-24, 20), "BUY", selection, nameof(FlyingMonster_Selection.Buy), new Color(0.85f, 0.55f, 0.1f), Sounds.Click, 32);
        // Centred at 320 wide, this spans 180 to 500 of the 680 wide card and so runs into both
        // the locked row (28 to 328) and the buy button (406 to 656). It must not be shown
        // together with them.
        var play = UiKit.Button("SelectButton", card.Transform, Bottom, new Vector2(320, 68), new Vector2(0, 20), "SELECT  \u2192", selection, nameof(FlyingMonster_Selection.ButtonNexLevel), UiKit.GoodColor, fontSize: 32);
        selection.BuyButton = buy.GameObject;
        selection.PlayButton = play.GameObject;

        // The three forms in a column at the top right, under the bar; the column shrinks rather than leave a short window.
        string[] formNames = { "ROBOT", "VEHICLE", "HELI" };
        var formColumn = UiKit.Group("FormButtons", canvas);
        formColumn.Place(TopRight, new Vector2(150, 174), new Vector2(-30, -85), TopRight);
        formColumn.FitInParent = true;
        for (int f = 0; f < 3; f++)
        {
            // Button tops fall at 0, -62 and -124, and the last ends at 174, the column's height;
            // a fourth form needs a taller column. The names must follow the order of the
            // MachineForm values, since f is what ShowForm receives.
            var formButton = UiKit.Button("Form" + formNames[f] + "Button", formColumn.Transform, Top, new Vector2(150, 50), new Vector2(0, -f * 62), formNames[f], null, null,
                new Color(0.16f, 0.2f, 0.3f, 0.92f), Sounds.Click, 20);
            formButton.OnClick.AddBinding(forms, nameof(ShowroomForms.ShowForm), f);
        }

        // No click target is given here or for the next button; what they do is left to the
        // component added to the same object.
        var rate = UiKit.Button("StoreRateButton", canvas, BottomLeft, new Vector2(150, 46), new Vector2(20, 20), "RATE US", null, null, new Color(0.22f, 0.25f, 0.32f), Sounds.Click, 20);
        rate.GameObject.AddComponent<RateUS>();
        var more = UiKit.Button("StoreMoreButton", canvas, BottomRight, new Vector2(170, 46), new Vector2(-20, 20), "MORE GAMES", null, null, new Color(0.22f, 0.25f, 0.32f), Sounds.Click, 20);
        more.GameObject.AddComponent<MoreGames>();

        UiKit.Label("Hint", canvas, Top, new Vector2(700, 26), new Vector2(0, -92), "\u2190 / \u2192 to browse  \u2022  Enter to choose  \u2022  Esc to go back", 17, TextAnchor.MiddleCenter, new Color(0.75f, 0.8f, 0.88f));

        selection.message = Toast("NotEnoughCoins", canvas, "NOT ENOUGH COINS", UiKit.DangerColor, new Vector2(0, 40));

        // Stretched over the whole canvas and kept inactive until loading begins. It has to exist
        // before MenuAds.Selection, which takes it as an argument.
        var loading = new GameObject("LoadingOverlay", canvas);
        loading.AddComponent<RectTransform>().Stretch();
        loading.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.07f, 0.92f);
        UiKit.Label("LoadingText", loading.Transform, Centre, new Vector2(600, 80), Vector2.Zero, "LOADING...", 48, TextAnchor.MiddleCenter, UiKit.Accent);
        loading.SetActive(false);
        selection.loading = loading;
        MenuAds.Selection(canvas.GameObject, loading);
        // Between the stats card and the form buttons, under the hint.
        MenuAds.NoticeRoom(canvas, left: 510, right: 196, top: 124, height: 72);

        var nav = UiKit.Navigation(canvas.GameObject, selection, nameof(FlyingMonster_Selection.ButtonBack));
        // Select is listed ahead of buy as the preferred button.
        nav.Preferred.Add(play);
        nav.Preferred.Add(buy);
        // Left and right are kept out of button navigation because, as the hint says, they browse
        // the machines.
        nav.HorizontalKeys = false;
        canvas.GameObject.AddComponent<ShowroomPadInput>().Screen = selection;
        _ = back;
    }
}
