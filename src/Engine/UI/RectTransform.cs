using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.UI;

/// <summary>
/// Places an interface element inside its parent's rectangle (the nearest parent with a rect, or the canvas).
/// Units are canvas units with y growing upwards: anchor (0,0) is the parent's lower-left corner and (1,1) its
/// upper-right. Anchors that differ stretch the element with the parent; <see cref="SizeDelta"/> is added to the
/// anchored span; <see cref="AnchoredPosition"/> moves the pivot away from its anchor point. The object's local
/// scale (x, y) scales the element and its children about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>
    /// Shrinks the element (about its pivot, children and all) when it would not fit inside its parent with
    /// <see cref="FitMargin"/> to spare: a dialog box or a column of buttons laid out for the reference window
    /// stays whole in a small window or at a large interface scale. It never grows.
    /// </summary>
    public bool FitInParent;

    /// <summary>Canvas units kept free between a fitted element and its parent's edges.</summary>
    public float FitMargin = 8f;

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (0..1 each), with a fixed size, moved by position.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>The canvas this element belongs to (the nearest root canvas above or on it), or null.</summary>
    public Canvas? Canvas => UiLayout.RootCanvasOf(GameObject);

    /// <summary>The element's rectangle in canvas units (y up), after the scales of it and its parents.</summary>
    public Rect GetCanvasRect(int screenWidth, int screenHeight) => UiLayout.Compute(GameObject, screenWidth, screenHeight).CanvasRect;

    /// <summary>The element's rectangle on a screen of that size, in pixels from the top-left corner.</summary>
    public Rect GetScreenRect(int screenWidth, int screenHeight) => UiLayout.ScreenRectOf(GameObject, screenWidth, screenHeight);

    /// <summary>The element's rectangle on the current screen.</summary>
    public Rect ScreenRect
    {
        get
        {
            var s = EngineContext.Require.Screen;
            return GetScreenRect(s.Width, s.Height);
        }
    }
}

/// <summary>Rect layout: walks from an element up to its canvas and back down, without allocating.</summary>
public static class UiLayout
{
    /// <summary>An element's rect in its parent's local space, and the map from that space to canvas space
    /// (canvas = Offset + Scale * local, per axis).</summary>
    internal readonly record struct Frame(Rect Local, Vector2 Offset, Vector2 Scale, Vector2 CanvasSize)
    {
        public Rect CanvasRect => new(Offset.X + Scale.X * Local.X, Offset.Y + Scale.Y * Local.Y, Scale.X * Local.Width, Scale.Y * Local.Height);
    }

    public static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsRemoved) found = c;
        return found;
    }

    /// <summary>The element's rect in screen pixels (top-left origin). An object outside any canvas lays out
    /// against the whole screen at scale 1.</summary>
    public static Rect ScreenRectOf(GameObject go, int screenWidth, int screenHeight)
    {
        var f = Compute(go, screenWidth, screenHeight);
        var r = f.CanvasRect;
        float s = Math.Max(1, screenHeight) / f.CanvasSize.Y;
        return new Rect(r.X * s, (f.CanvasSize.Y - r.YMax) * s, r.Width * s, r.Height * s);
    }

    internal static Frame Compute(GameObject go, int screenWidth, int screenHeight)
    {
        var canvas = RootCanvasOf(go);
        Vector2 canvasSize = canvas != null ? canvas.CanvasSize(screenWidth, screenHeight) : new Vector2(Math.Max(1, screenWidth), Math.Max(1, screenHeight));
        return ComputeIn(go.Transform, canvas?.Transform, canvasSize);
    }

    private static Frame ComputeIn(Transform t, Transform? canvasTransform, Vector2 canvasSize)
    {
        // The canvas (or, outside any canvas, the root) spans the whole canvas area.
        if (t == canvasTransform || t.Parent == null)
            return new Frame(new Rect(0f, 0f, canvasSize.X, canvasSize.Y), Vector2.Zero, Vector2.One, canvasSize);

        var parent = ComputeIn(t.Parent, canvasTransform, canvasSize);
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null) return parent; // a plain object passes its parent's rect on

        var p = parent.Local;
        float axMin = p.X + rt.AnchorMin.X * p.Width, ayMin = p.Y + rt.AnchorMin.Y * p.Height;
        float axMax = p.X + rt.AnchorMax.X * p.Width, ayMax = p.Y + rt.AnchorMax.Y * p.Height;
        float w = axMax - axMin + rt.SizeDelta.X, h = ayMax - ayMin + rt.SizeDelta.Y;
        float pivotX = axMin + (axMax - axMin) * rt.Pivot.X + rt.AnchoredPosition.X;
        float pivotY = ayMin + (ayMax - ayMin) * rt.Pivot.Y + rt.AnchoredPosition.Y;
        var local = new Rect(pivotX - rt.Pivot.X * w, pivotY - rt.Pivot.Y * h, w, h);

        // Scaling about the pivot: canvas = parentMap(pivot + scale * (x - pivot)).
        var ls = t.LocalScale;
        float sx = ls.X, sy = ls.Y;
        if (rt.FitInParent)
        {
            float k = FitFactor(p, pivotX, pivotY, w * sx, h * sy, rt.Pivot, rt.FitMargin);
            sx *= k;
            sy *= k;
        }
        var scale = new Vector2(parent.Scale.X * sx, parent.Scale.Y * sy);
        var offset = new Vector2(
            parent.Offset.X + parent.Scale.X * (pivotX - sx * pivotX),
            parent.Offset.Y + parent.Scale.Y * (pivotY - sy * pivotY));
        return new Frame(local, offset, scale, canvasSize);
    }

    /// <summary>The largest shrink (at most 1) that keeps a w by h rect around its pivot inside the parent, less the margin.</summary>
    private static float FitFactor(Rect parent, float pivotX, float pivotY, float w, float h, Vector2 pivot, float margin)
    {
        float k = 1f;
        float left = pivotX - (parent.X + margin), right = parent.X + parent.Width - margin - pivotX;
        float bottom = pivotY - (parent.Y + margin), top = parent.Y + parent.Height - margin - pivotY;
        if (pivot.X > 0f && w > 0f) k = Math.Min(k, left / (w * pivot.X));
        if (pivot.X < 1f && w > 0f) k = Math.Min(k, right / (w * (1f - pivot.X)));
        if (pivot.Y > 0f && h > 0f) k = Math.Min(k, bottom / (h * pivot.Y));
        if (pivot.Y < 1f && h > 0f) k = Math.Min(k, top / (h * (1f - pivot.Y)));
        // A pivot outside the parent cannot be helped by shrinking; an element is never shrunk to nothing.
        return float.IsFinite(k) ? Math.Clamp(k, 0.25f, 1f) : 1f;
    }

    /// <summary>How many screen pixels one canvas unit of the element is, its own and its parents' scales
    /// included (texts are drawn at their font size times this).</summary>
    public static float PixelScaleOf(GameObject go, int screenWidth, int screenHeight)
    {
        var f = Compute(go, screenWidth, screenHeight);
        float s = Math.Max(1, screenHeight) / f.CanvasSize.Y;
        return s * Math.Abs(f.Scale.Y);
    }
}
