/*
 * Builds the interface pieces the menu screens have in common out of UiKit calls, each under the
 * parent transform it is given. A method hands back the part a screen goes on to change, such as a
 * text, a button or a fill image, and the rest is reached only through the hierarchy. Nothing is
 * remembered between calls, so they can come in any order, but a second call adds a second copy.
 * Toasts and loading panels come back inactive, and the caller must activate them.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;

namespace Ironshift.Game.Scenes;

/// <summary>The pieces every menu screen shares: the top bar, the coin badge, arrows, toasts and loading panels.</summary>
public static class MenuKit
{
    /// <summary>
    /// Points as fractions of the parent, with x running left to right and y bottom to top. Offsets
    /// from them grow rightwards and upwards, so a piece at TopRight needs two negative figures to
    /// move in from the corner, as the coin badge's (-20, -14) does.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1), Centre = new(0.5f, 0.5f),
        Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static readonly Color BarColor = new(0.04f, 0.05f, 0.08f, 0.82f);
    public static readonly Color CoinColor = new(1f, 0.8f, 0.2f);
    public static readonly Color LockTint = new(0.05f, 0.06f, 0.08f, 0.72f);

    /// <summary>A dark bar across the top with the screen's title, and a back button at its left when given.</summary>
    public static Button? TopBar(Transform canvas, string title, Component? backTarget, string? backOperation)
    {
        var bar = UiKit.Image("TopBar", canvas, Top, new Vector2(1280, 84), Vector2.Zero, BarColor);
        // Once the anchors sit on both top corners, the width in SizeDelta is added to the
        // parent's width. Zero therefore spans a canvas of any width, and the 1280 given above no
        // longer counts.
        bar.GetComponent<RectTransform>()!.AnchorMin = new Vector2(0, 1);
        bar.GetComponent<RectTransform>()!.AnchorMax = new Vector2(1, 1);
        bar.GetComponent<RectTransform>()!.SizeDelta = new Vector2(0, 84);
        UiKit.Image("TopBarLine", bar.Transform, Bottom, new Vector2(0, 3), Vector2.Zero, UiKit.Accent).GetComponent<RectTransform>()!.Stretch(0, 0, 0, 81);
        UiKit.Label("Title", bar.Transform, Centre, new Vector2(700, 60), Vector2.Zero, title, 38, TextAnchor.MiddleCenter, Color.White);
        // Without both a target and an operation there is only the title, and the caller gets
        // null.
        if (backTarget == null || backOperation == null) return null;
        var back = UiKit.Button("BackButton", bar.Transform, Left, new Vector2(170, 56), new Vector2(20, 0), "\u2190  BACK", backTarget, backOperation, new Color(0.22f, 0.25f, 0.32f), Sounds.Click, 24);
        return back;
    }

    /// <summary>The coin total at the top right: a coin and a figure.</summary>
    public static Text CoinBadge(Transform canvas, string initial = "0")
    {
        var badge = UiKit.Image("CoinBadge", canvas, TopRight, new Vector2(230, 56), new Vector2(-20, -14), new Color(0.1f, 0.11f, 0.15f, 0.95f), MenuPictures.Panel);
        UiKit.Image("CoinIcon", badge.Transform, Left, new Vector2(38, 38), new Vector2(12, 0), CoinColor, MenuPictures.Coin);
        // Ends 16 from the right edge and is 160 wide, so in the 230 badge it starts at 54, just
        // clear of the coin, which ends at 50.
        return UiKit.Label("CoinText", badge.Transform, Right, new Vector2(160, 50), new Vector2(-16, 0), initial, 30, TextAnchor.MiddleRight, CoinColor);
    }

    /// <summary>A big round arrow button at one side of the screen.</summary>
    public static Button Arrow(string name, Transform parent, bool right, Vector2 position, Component target, string operation)
    {
        // The side picks only the anchor and the chevron; the caller's position must carry its own
        // sign, negative x to move in from the right.
        var anchor = right ? Right : Left;
        var button = UiKit.Button(name, parent, anchor, new Vector2(96, 96), position, "", target, operation, new Color(0.12f, 0.14f, 0.2f, 0.9f), Sounds.Click);
        button.GetComponent<Image>()!.Sprite = Pictures.Disc;
        var icon = UiKit.Image(name + "Icon", button.Transform, Centre, new Vector2(52, 52), new Vector2(right ? 4 : -4, 0), UiKit.Accent, right ? MenuPictures.ChevronRight : MenuPictures.ChevronLeft);
        // Lets clicks on the chevron reach the button under it.
        icon.RaycastTarget = false;
        var dim = button.GameObject.AddComponent<Ironshift.Game.Menus.DimWhenDisabled>();
        dim.Button = button;
        dim.Icon = icon;
        // The same colour the icon was made with; change both together.
        dim.Bright = UiKit.Accent;
        return button;
    }

    /// <summary>A message box in the middle of the screen (hidden).</summary>
    public static GameObject Toast(string name, Transform parent, string text, Color band, Vector2 position)
    {
        var box = UiKit.Image(name, parent, Centre, new Vector2(560, 86), position, UiKit.PanelColor);
        UiKit.Image(name + "Band", box.Transform, Left, new Vector2(10, 70), new Vector2(12, 0), band);
        UiKit.Label(name + "Text", box.Transform, Centre, new Vector2(500, 80), new Vector2(10, 0), text, 26);
        box.RaycastTarget = false;
        // Hides the band and the text along with the box, since they are its children.
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>A full-screen loading panel with a title, a bar and optionally a percent label (hidden).</summary>
    public static GameObject LoadingPanel(string name, Transform parent, string title, string tip, float maxValue, out Slider bar, out Text percent)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var back = root.AddComponent<Image>();
        back.Color = new Color(0.03f, 0.04f, 0.07f, 0.96f);
        UiKit.Label(name + "Title", root.Transform, Centre, new Vector2(900, 70), new Vector2(0, 90), title, 48, TextAnchor.MiddleCenter, UiKit.Accent);
        UiKit.Label(name + "Tip", root.Transform, Centre, new Vector2(900, 60), new Vector2(0, 30), tip, 22, TextAnchor.MiddleCenter, new Color(0.8f, 0.84f, 0.9f));
        var barObject = new GameObject(name + "Bar", root.Transform);
        barObject.AddComponent<RectTransform>().Place(Centre, new Vector2(760, 34), new Vector2(0, -40));
        bar = barObject.AddComponent<Slider>();
        bar.MinValue = 0f;
        // The caller moves the bar in these units and writes the percent text itself, as nothing
        // links the two. With a maximum of 0.9, a value of 0.45 fills half the bar.
        bar.MaxValue = maxValue;
        bar.Interactable = false;
        bar.Navigable = false;
        bar.BackgroundColor = new Color(0.15f, 0.17f, 0.22f);
        bar.FillColor = UiKit.Accent;
        // A slider that is not interactable shows its Disabled tint; white leaves the bar's own
        // colours unchanged.
        bar.Colors = new ColorBlock { Normal = Color.White, Highlighted = Color.White, Pressed = Color.White, Disabled = Color.White };
        percent = UiKit.Label(name + "Percent", root.Transform, Centre, new Vector2(300, 40), new Vector2(0, -90), "0%", 26);
        root.SetActive(false);
        return root;
    }

    /// <summary>A wide panel band under the top bar, for a screen's main content.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color? color = null)
    {
        var card = UiKit.Image(name, parent, anchor, size, position, color ?? UiKit.PanelColor);
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>A bar of a stats panel: a caption, a track and a fill of 0 to 100.</summary>
    public static Image StatBar(string name, Transform parent, Vector2 position, string caption, int value, Color fill)
    {
        UiKit.Label(name + "Caption", parent, TopLeft, new Vector2(140, 28), position, caption, 19, TextAnchor.MiddleLeft, new Color(0.8f, 0.84f, 0.9f));
        // The track starts 2 past the 140 wide caption, and 7 down centres its height of 14 on the
        // caption's 28.
        var track = UiKit.Image(name + "Track", parent, TopLeft, new Vector2(190, 14), position + new Vector2(142, -7), new Color(0.18f, 0.2f, 0.26f));
        track.RaycastTarget = false;
        var bar = UiKit.Image(name + "Fill", track.Transform, Left, new Vector2(190, 14), Vector2.Zero, fill);
        bar.RaycastTarget = false;
        bar.FillMethod = ImageFill.Horizontal;
        // The fill is as large as the track and is cut, not resized: 45 gives 0.45, and 120 is
        // held at a full bar. A caller that changes the returned image later must set a fraction
        // from 0 to 1, not a figure out of 100.
        bar.FillAmount = Math.Clamp(value, 0, 100) / 100f;
        return bar;
    }
}
