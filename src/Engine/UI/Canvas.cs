using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one pixel.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow the reference resolution, blended between matching width and height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space overlay interface. Its children lay out in canvas units against
/// <see cref="ReferenceResolution"/> and are scaled to the window, so a layout made for 1280x720 fits any size.
/// Canvases draw and take the pointer in ascending <see cref="SortOrder"/> (higher is on top).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1280f, 720f);

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>0 matches the reference width, 1 the height, between blends the two (logarithmically).</summary>
    public float MatchWidthOrHeight = 0.5f;

    public int SortOrder;

    /// <summary>The least room, in canvas units, the interface is laid out for: however large the player's interface
    /// scale and however narrow or short the window, the canvas never has less, so nothing laid out inside it is
    /// pushed off the window (the scale gives way first). Zero in either direction leaves that direction free.</summary>
    public Vector2 MinCanvasSize = DefaultMinCanvasSize;

    public static readonly Vector2 DefaultMinCanvasSize = new(960f, 540f);

    internal int _registration; // ties between equal sort orders go to the canvas enabled first

    /// <summary>Canvas units to screen pixels for a screen of that size.</summary>
    public float ScaleFactor(int screenWidth, int screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
        float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : DefaultReferenceResolution.X;
        float rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : DefaultReferenceResolution.Y;
        float w = Math.Max(1, screenWidth), h = Math.Max(1, screenHeight);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(w / rw), logH = MathF.Log2(h / rh);
        float user = (Context ?? EngineContext.Current)?.TryGetService<UiSystem>()?.UserScale ?? 1f;
        float scale = MathF.Pow(2f, logW + (logH - logW) * match) * user;
        if (MinCanvasSize.X > 0f) scale = Math.Min(scale, w / MinCanvasSize.X);
        if (MinCanvasSize.Y > 0f) scale = Math.Min(scale, h / MinCanvasSize.Y);
        return scale;
    }

    /// <summary>The canvas's own size in canvas units.</summary>
    public Vector2 CanvasSize(int screenWidth, int screenHeight)
    {
        float s = ScaleFactor(screenWidth, screenHeight);
        return new Vector2(Math.Max(1, screenWidth) / s, Math.Max(1, screenHeight) / s);
    }

    /// <summary>True for a canvas with no canvas above it; nested canvases only group their children.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c && !c.IsRemoved) return false;
            return true;
        }
    }

    protected internal override void OnEnable() => UiSystem.Of(Context ?? EngineContext.Require).Register(this);

    protected internal override void OnDisable() => (Context ?? EngineContext.Current)?.TryGetService<UiSystem>()?.Unregister(this);
}
