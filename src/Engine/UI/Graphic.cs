using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.UI;

/// <summary>Something drawn on a canvas. Drawn in hierarchy order, parents before children, when enabled on an
/// active object; a raycast target also takes the pointer (and hides what lies under it from the pointer).</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    /// <summary>The state colour of a selectable that drives this graphic (white when none); multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with this frame.</summary>
    public Color DrawColor => Color * Tint;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    public Rect GetScreenRect(int screenWidth, int screenHeight) => UiLayout.ScreenRectOf(GameObject, screenWidth, screenHeight);
}

public enum ImageFill { None, Horizontal, Vertical }

/// <summary>A coloured rectangle, optionally showing a sprite. Panels are images with children.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;

    /// <summary>Keep the sprite's proportions inside the rect (centred).</summary>
    public bool PreserveAspect;

    /// <summary>Show only part of the image, from the left (horizontal) or the bottom (vertical).</summary>
    public ImageFill FillMethod = ImageFill.None;

    private float _fillAmount = 1f;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
}

/// <summary>A text label: wraps within its rect at word boundaries and aligns at one of nine anchors.</summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() { RaycastTarget = false; }

    /// <summary>The label's text (null reads as empty).</summary>
    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool WordWrap = true;

    /// <summary>Draws a dark copy one unit down-right behind the text, for legibility over the scene.</summary>
    public bool Shadow;

    public override string ToString() => _value;
}
