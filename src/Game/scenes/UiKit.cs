using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Scenes;

/// <summary>Builders for interface elements, in canvas units of the 1280x720 reference (y grows upwards).</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.12f, 0.88f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.78f, 0.12f);
    public static readonly Color ButtonColor = new(0.16f, 0.42f, 0.78f);
    public static readonly Color DangerColor = new(0.72f, 0.18f, 0.16f);
    public static readonly Color GoodColor = new(0.18f, 0.6f, 0.28f);
    /// <summary>Title tints bright enough to read on the dark panel.</summary>
    public static readonly Color GoodTitle = new(0.45f, 0.92f, 0.52f);
    public static readonly Color DangerTitle = new(1f, 0.45f, 0.4f);

    /// <summary>Button tints: brighter under the pointer or the focus, darker while pressed, grey when off.</summary>
    public static readonly ColorBlock ButtonTints = new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.32f, 1.32f, 1.32f),
        Pressed = new Color(0.62f, 0.62f, 0.62f),
        Disabled = new Color(0.42f, 0.42f, 0.45f, 0.8f),
    };

    /// <summary>Lets the keyboard and the pad walk the buttons under <paramref name="root"/>; going back (Esc, pad B)
    /// calls <paramref name="cancelOperation"/> of <paramref name="cancelTarget"/> when given.</summary>
    public static NavigationGroup Navigation(GameObject root, Component? cancelTarget = null, string? cancelOperation = null, Selectable? first = null)
    {
        var group = root.AddComponent<NavigationGroup>();
        if (cancelTarget != null && cancelOperation != null) group.OnCancel.AddBinding(cancelTarget, cancelOperation);
        group.FirstSelected = first;
        return group;
    }

    public static Canvas Canvas(string name, int sortOrder)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty rect (a group to show and hide).</summary>
    public static RectTransform Group(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch();
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, Sprite? sprite = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, size, position);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string text, int fontSize,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Place(anchor, size, position);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Color.White;
        label.Shadow = true;
        return label;
    }

    /// <summary>A button with a caption, bound by name to an operation of <paramref name="target"/>.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, string caption,
        Component? target, string? operation, Color? color = null, AudioClip? clickSound = null, int fontSize = 26)
    {
        var background = Image(name, parent, anchor, size, position, color ?? ButtonColor);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = ButtonTints;
        if (target != null && operation != null) button.OnClick.AddBinding(target, operation);
        button.ClickSound = clickSound;
        var text = Label(name + "Text", background.Transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, caption, fontSize);
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A dialog: a dimmed backdrop over the screen and a centred box with a title and a body text.</summary>
    public static GameObject Dialog(string name, Transform parent, Vector2 size, string title, Color titleColor, string body, out RectTransform box,
        Color? titleText = null)
    {
        var root = new GameObject(name, parent);
        root.AddComponent<RectTransform>().Stretch();
        var dim = root.AddComponent<Image>();
        dim.Color = Backdrop;
        var boxImage = Image(name + "Box", root.Transform, new Vector2(0.5f, 0.5f), size, Vector2.Zero, PanelColor);
        box = boxImage.GetComponent<RectTransform>()!;
        // Whole at any window size and interface scale: a box too large for the window is drawn smaller.
        box.FitInParent = true;
        Image(name + "Band", boxImage.Transform, new Vector2(0.5f, 1f), new Vector2(size.X, 6f), Vector2.Zero, titleColor);
        Label(name + "Title", boxImage.Transform, new Vector2(0.5f, 1f), new Vector2(size.X - 40f, 60f), new Vector2(0f, -22f), title, 40,
            TextAnchor.MiddleCenter, titleText ?? titleColor);
        if (body.Length > 0)
            Label(name + "Body", boxImage.Transform, new Vector2(0.5f, 1f), new Vector2(size.X - 60f, 90f), new Vector2(0f, -90f), body, 24);
        root.SetActive(false);
        return root;
    }
}
