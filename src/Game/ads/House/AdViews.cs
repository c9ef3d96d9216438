/*
 * Builds the element trees of the house ads and leaves showing, hiding and destroying them to the
 * callers. HouseAdsLayer passes in the roots of the banner and the full-window card,
 * HouseAdsService those of the native and icon ads. Each Fill method adds its children to that
 * root through the small factories Node, Image, Label and ActionButton, then positions them, and
 * adds the AD tag last. The class keeps no record of what it built, so whatever must be changed
 * later is handed back: the card's rectangle, its headline, or an IconParts.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Ads.House;

/// <summary>The house ads' views, built from interface elements: banner, full-window card, native panel, icon.
/// Sizes are canvas units; texts are interface labels, so they stay sharp at every window size.</summary>
internal static class AdViews
{
    public static readonly Color Card = new(0.06f, 0.07f, 0.1f, 0.97f);
    /// <summary>
    /// Shared beyond the tag: headlines, the icon caption, the notice band and the video progress
    /// bar take this colour too, so a change here shows in all of them.
    /// </summary>
    public static readonly Color Badge = new(1f, 0.78f, 0.12f);
    public static readonly Color Action = new(0.18f, 0.6f, 0.28f);

    /// <summary>
    /// Objects from Node already carry a RectTransform, so for them this only looks it up; adding
    /// one serves objects made elsewhere.
    /// </summary>
    public static RectTransform Rect(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    public static GameObject Node(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    public static Image Image(string name, Transform parent, Color color, Sprite? sprite = null)
    {
        var go = Node(name, parent);
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// With no colour given the text is white. The shadow is on for every label made here; a caller
    /// that wants none clears it afterwards, as AdTag does for its dark text.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, int size, TextAnchor align, Color? color = null)
    {
        var go = Node(name, parent);
        var t = go.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        t.Shadow = true;
        return t;
    }

    /// <summary>A small "AD" tag at the top-left corner of <paramref name="parent"/>, as every ad must carry.</summary>
    public static void AdTag(Transform parent, float scale = 1f)
    {
        var tag = Image("AdTag", parent, Badge);
        // Only the size scales; the inset from the corner stays 4 units. At 0.8 the tag is 35.2 by
        // 19.2 and its font size, 14.4, is cut to 14.
        Rect(tag.GameObject).Place(new Vector2(0, 1), new Vector2(44, 24) * scale, new Vector2(4, -4), new Vector2(0, 1));
        var t = Label("AdTagText", tag.Transform, "AD", (int)(18 * scale), TextAnchor.MiddleCenter, new Color(0.1f, 0.08f, 0f));
        t.Shadow = false;
        Rect(t.GameObject).Stretch();
    }

    /// <summary>
    /// The background image, the button and its click listener sit on one object, with the caption
    /// as a stretched child. That lets the layer recolour its close button through the Image beside
    /// the Button. The caller must still place the result.
    /// </summary>
    public static Button ActionButton(string name, Transform parent, string caption, int size, Action onClick)
    {
        var bg = Image(name, parent, Action);
        var b = bg.GameObject.AddComponent<Button>();
        b.TargetGraphic = bg;
        b.OnClick.AddListener(onClick);
        var t = Label(name + "Text", bg.Transform, caption, size, TextAnchor.MiddleCenter);
        Rect(t.GameObject).Stretch();
        return b;
    }

    /// <summary>A banner: picture at the left, headline and line of text, the action at the right.</summary>
    public static void FillBanner(GameObject banner, HouseCreative creative, Action onAction)
    {
        var bg = banner.GetComponent<Image>() ?? banner.AddComponent<Image>();
        bg.Color = Card;
        var pic = Image("BannerPicture", banner.Transform, Color.White, AdArt.Creative(creative.Id));
        // The fixed offsets below assume the 760 by 96 root that ShowBanner makes. Across, the
        // picture spans 4 to 180, the texts 192 to 572 and the button 578 to 748, so a longer text
        // box would run under the button.
        Rect(pic.GameObject).Place(new Vector2(0, 0.5f), new Vector2(176, 88), new Vector2(4, 0), new Vector2(0, 0.5f));
        var head = Label("BannerHeadline", banner.Transform, creative.Headline, 26, TextAnchor.MiddleLeft, Badge);
        Rect(head.GameObject).Place(new Vector2(0, 1), new Vector2(380, 40), new Vector2(192, -6), new Vector2(0, 1));
        var body = Label("BannerBody", banner.Transform, creative.Body, 17, TextAnchor.UpperLeft);
        Rect(body.GameObject).Place(new Vector2(0, 1), new Vector2(380, 44), new Vector2(192, -46), new Vector2(0, 1));
        var cta = ActionButton("BannerAction", banner.Transform, creative.CallToAction, 18, onAction);
        Rect(cta.GameObject).Place(new Vector2(1, 0.5f), new Vector2(170, 56), new Vector2(-12, 0), new Vector2(1, 0.5f));
        AdTag(banner.Transform, 0.8f);
    }

    /// <summary>A full-window card: the picture above, headline, text and action below.</summary>
    public static RectTransform FillCard(GameObject root, HouseCreative creative, Action onAction, out Text headline)
    {
        var card = Image("Card", root.Transform, Card);
        var rect = Rect(card.GameObject);
        // FitToWindow divides by this same 860 and 600 to shrink the card, so a new size must be
        // changed there too.
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(860, 600), Vector2.Zero);
        var pic = Image("CardPicture", card.Transform, Color.White, AdArt.Creative(creative.Id));
        Rect(pic.GameObject).Place(new Vector2(0.5f, 1), new Vector2(800, 400), new Vector2(0, -30), new Vector2(0.5f, 1));
        headline = Label("CardHeadline", card.Transform, creative.Headline, 44, TextAnchor.MiddleCenter, Badge);
        Rect(headline.GameObject).Place(new Vector2(0.5f, 0), new Vector2(800, 56), new Vector2(0, 110), new Vector2(0.5f, 0));
        var body = Label("CardBody", card.Transform, creative.Body, 26, TextAnchor.MiddleCenter);
        // Shifted left of centre to leave room for the action: on the 860 wide card the text spans
        // 40 to 600 and the button 610 to 830.
        Rect(body.GameObject).Place(new Vector2(0.5f, 0), new Vector2(560, 80), new Vector2(-110, 20), new Vector2(0.5f, 0));
        var cta = ActionButton("CardAction", card.Transform, creative.CallToAction, 26, onAction);
        Rect(cta.GameObject).Place(new Vector2(1, 0), new Vector2(220, 64), new Vector2(-30, 28), new Vector2(1, 0));
        AdTag(card.Transform, 1.3f);
        return rect;
    }

    /// <summary>A native ad filling its panel: the picture above, then headline, text and action.</summary>
    public static void FillNative(GameObject view, HouseCreative creative, Action onAction)
    {
        // Adds its background without looking for one, so the view must be new; ShowNativeAd makes
        // a fresh node each time.
        var bg = view.AddComponent<Image>();
        bg.Color = Card;
        var pic = Image("NativePicture", view.Transform, Color.White, AdArt.Creative(creative.Id));
        // The band takes its proportions from the panel, so the picture must keep its own.
        pic.PreserveAspect = true;
        Band(pic.GameObject, 0.46f, 1f, 8, 8);
        var head = Label("NativeHeadline", view.Transform, creative.Headline, 24, TextAnchor.MiddleCenter, Badge);
        Band(head.GameObject, 0.33f, 0.46f, 10, 0);
        var body = Label("NativeBody", view.Transform, creative.Body, 18, TextAnchor.UpperCenter);
        Band(body.GameObject, 0.17f, 0.33f, 14, 0);
        var cta = ActionButton("NativeAction", view.Transform, creative.CallToAction, 20, onAction);
        var cr = Rect(cta.GameObject);
        // Unlike the bands, the button has a fixed height and reaches 54 units up. The text band
        // starts at 17% of the height, so the two stay apart from about 318 units upward.
        cr.Place(new Vector2(0.5f, 0f), new Vector2(220, 44), new Vector2(0, 10), new Vector2(0.5f, 0f));
        AdTag(view.Transform, 0.8f);
    }

    /// <summary>Stretches across the parent between two heights (fractions from the bottom), with side and top margins.</summary>
    private static void Band(GameObject go, float bottom, float top, float side, float topMargin)
    {
        var r = Rect(go);
        r.AnchorMin = new Vector2(0, bottom);
        r.AnchorMax = new Vector2(1, top);
        // Offsets count from the anchors, so the far side and the top need negative values. In a
        // 300 by 400 panel, the picture's band (0.46 to 1, margins 8) comes out 284 wide and 208
        // high.
        r.OffsetMin = new Vector2(side, 0);
        r.OffsetMax = new Vector2(-side, -topMargin);
    }

    /// <summary>The parts of an icon ad that change from one showing to the next.</summary>
    public sealed class IconParts
    {
        public required GameObject View;
        public required Image Picture;
        public required Text Caption;
        /// <summary>The creative on show; the icon's button leads where it says.</summary>
        public required HouseCreative Creative;
    }

    /// <summary>An icon ad filling its frame: a square crop of the picture and a caption under it.</summary>
    public static IconParts FillIcon(GameObject view, HouseCreative creative, Action<HouseCreative> onAction)
    {
        var bg = view.AddComponent<Image>();
        bg.Color = Card;
        var b = view.AddComponent<Button>();
        b.TargetGraphic = bg;
        // Declared before the listener so that the lambda can capture it, and filled in at the
        // end. The click reads the creative from it at that moment, so it opens what the icon
        // shows now, not what it was built with.
        IconParts? parts = null;
        b.OnClick.AddListener(() => onAction(parts!.Creative));
        var pic = Image("IconPicture", view.Transform, Color.White, AdArt.CreativeSquare(creative.Id));
        // Lets clicks pass through the picture to the background, which is the button's target.
        pic.RaycastTarget = false;
        var pr = Rect(pic.GameObject);
        pr.AnchorMin = new Vector2(0, 0.28f);
        pr.AnchorMax = new Vector2(1, 1);
        pr.OffsetMin = new Vector2(4, 0);
        pr.OffsetMax = new Vector2(-4, -4);
        var cap = Label("IconCaption", view.Transform, creative.CallToAction, 14, TextAnchor.MiddleCenter, Badge);
        var cr = Rect(cap.GameObject);
        cr.AnchorMin = new Vector2(0, 0);
        cr.AnchorMax = new Vector2(1, 0.28f);
        cr.OffsetMin = Vector2.Zero;
        cr.OffsetMax = Vector2.Zero;
        AdTag(view.Transform, 0.6f);
        parts = new IconParts { View = view, Picture = pic, Caption = cap, Creative = creative };
        return parts;
    }

    /// <summary>Shows another creative in an icon built before (its refresh builds nothing).</summary>
    public static void RefillIcon(IconParts icon, HouseCreative creative)
    {
        // Picture, caption and creative must change together: the listener added in FillIcon stays
        // and follows the Creative field, so leaving that out would open the previous ad's screen.
        icon.Picture.Sprite = AdArt.CreativeSquare(creative.Id);
        icon.Caption.Value = creative.CallToAction;
        icon.Creative = creative;
    }
}
