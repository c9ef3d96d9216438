using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The frame-time readout: a smoothed frame duration (weight 0.1 for the newest frame) drawn as an immediate-mode
/// label across the top-left of the screen, its font a tenth of the screen height. The frame duration is the real
/// (unscaled) time of the frame: the game time of a paused frame is 0, which would make the figure sink towards 0 ms
/// and the frame rate climb without end ("Infinity fps"), while the window goes on drawing at its real rate.
/// </summary>
[FixedName]
public class fpsDisplay : Behaviour
{
    public float deltaTime;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.UpperLeft };
    private string _text = "";
    private int _shownTenthsMs = int.MinValue;
    private long _shownFps = long.MinValue;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        int w = Screen.Width, h = Screen.Height;
        var area = new Rect(0, 0, w, h * 2 / 100);
        _style.Alignment = TextAnchor.UpperLeft;
        _style.FontSize = h * 2 / 20;
        _style.Normal.TextColor = Engine.Rendering.Color.White;
        Gui.Label(area, Text, _style);
    }

    /// <summary>The readout's text: "{ms:0.0} ms ({fps:0.} fps)", with "--" for the rate before any frame has been
    /// measured. Made again only when a shown figure changes.</summary>
    public string Text
    {
        get
        {
            float msec = deltaTime * 1000f;
            float fps = deltaTime > 0f ? 1f / deltaTime : float.PositiveInfinity;
            bool measured = float.IsFinite(fps);
            int tenths = (int)MathF.Round(msec * 10f, MidpointRounding.AwayFromZero);
            long whole = measured ? (long)MathF.Round(fps, MidpointRounding.AwayFromZero) : long.MaxValue;
            if (tenths != _shownTenthsMs || whole != _shownFps)
            {
                _shownTenthsMs = tenths;
                _shownFps = whole;
                _text = measured
                    ? string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps)
                    : string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms (-- fps)", msec);
            }
            return _text;
        }
    }
}
