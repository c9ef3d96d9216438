using System.Globalization;
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Input;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The frame profile on screen: F3 (the "Profile" button) shows and hides a small panel with the frame time split
/// into logic, physics and drawing, and the draw calls and triangles of a frame, averaged over half a second from
/// <see cref="FrameProfile"/>. It lives across scene loads, on its own canvas above the game's interface. The
/// frame-time readout of the scene dressing (the large figure in the top-left corner) shows the frame time the game
/// steps by; in a run with a fixed frame time that is the fixed step, not the real frame, so the panel's first line
/// then names both. This panel leaves the top-left corner to the HUD and sits below it.
/// </summary>
public sealed class FrameProfileOverlay : Behaviour
{
    public const string ObjectName = "FrameProfileOverlay";

    /// <summary>The panel's width; a run on a fixed frame time widens it for the longer first line.</summary>
    public const float PanelWidth = 470f, FixedStepPanelWidth = 600f;

    public GameObject? Panel;
    public Text? FrameLine, SplitLine, DrawLine;

    private int _shownVersion = -1;

    /// <summary>Makes the panel for this run (once), hidden; call before the first scene loads.</summary>
    public static FrameProfileOverlay Install()
    {
        var existing = EngineObject.FindObjectOfType<FrameProfileOverlay>(includeInactive: true);
        if (existing != null) return existing;

        var canvas = UiKit.Canvas(ObjectName, sortOrder: 990);
        var overlay = canvas.GameObject.AddComponent<FrameProfileOverlay>();
        EngineObject.DontDestroyOnLoad(canvas.GameObject);

        var topLeft = new Vector2(0, 1);
        var panel = UiKit.Image("ProfilePanel", canvas.Transform, topLeft, new Vector2(PanelWidth, 96), new Vector2(16, -140), UiKit.PanelColor);
        var t = panel.Transform;
        overlay.FrameLine = UiKit.Label("ProfileFrame", t, topLeft, new Vector2(580, 28), new Vector2(10, -4), "frame", 20, TextAnchor.MiddleLeft, UiKit.Accent);
        overlay.SplitLine = UiKit.Label("ProfileSplit", t, topLeft, new Vector2(580, 28), new Vector2(10, -34), "", 18, TextAnchor.MiddleLeft);
        overlay.DrawLine = UiKit.Label("ProfileDraw", t, topLeft, new Vector2(580, 28), new Vector2(10, -62), "", 18, TextAnchor.MiddleLeft);
        overlay.Panel = panel.GameObject;
        panel.GameObject.SetActive(false);
        return overlay;
    }

    public bool IsShown => Panel != null && Panel.ActiveSelf;

    public void Toggle()
    {
        if (Panel == null) return;
        Panel.SetActive(!Panel.ActiveSelf);
        _shownVersion = -1;
    }

    protected override void Update()
    {
        if (Keyboard.GetButtonDown(GameBindings.Profile)) Toggle();
        if (!IsShown) return;
        var profile = FrameProfile.Of(EngineContext.Require);
        // texts change twice a second, not every frame
        if (profile.Version == _shownVersion) return;
        _shownVersion = profile.Version;
        Show(profile.Figures, profile.FixedFrameSeconds);
        if (Panel!.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = profile.FixedFrameSeconds != null ? FixedStepPanelWidth : PanelWidth };
    }

    /// <summary>The panel's first line: the real frame time, and the game's step beside it when that is fixed.</summary>
    public static string FrameText(in FrameFigures f, double? fixedStepSeconds) => fixedStepSeconds is double step
        ? string.Create(CultureInfo.InvariantCulture, $"real frame {f.FrameMs:0.00} ms ({f.Fps:0} fps), game step {step * 1000:0.0} ms")
        : string.Create(CultureInfo.InvariantCulture, $"frame {f.FrameMs:0.00} ms  ({f.Fps:0} fps)");

    private void Show(in FrameFigures f, double? fixedStepSeconds)
    {
        var inv = CultureInfo.InvariantCulture;
        if (FrameLine != null) FrameLine.Value = FrameText(f, fixedStepSeconds);
        if (SplitLine != null) SplitLine.Value = string.Create(inv, $"logic {f.LogicMs:0.00}   physics {f.PhysicsMs:0.00}   drawing {f.DrawMs:0.00} ms");
        if (DrawLine != null) DrawLine.Value = string.Create(inv, $"{f.DrawCalls} draw calls (at most {f.MostDrawCalls})   {f.Triangles:#,0} triangles");
    }
}
