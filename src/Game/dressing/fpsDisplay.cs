using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The frame-time readout: a smoothed frame duration (weight 0.1 for the newest frame) drawn as an immediate-mode
/// label across the top-left of the screen, its font a tenth of the screen height. The frame duration is the game
/// time of the frame, so during a pause the figure sinks towards 0 ms and the frames-per-second figure rises.
/// </summary>
public class fpsDisplay : Behaviour
{
    public float deltaTime;

    private readonly GuiStyle _style = new() { Alignment = TextAnchor.UpperLeft };
    private string _text = "";
    private int _shownTenthsMs = int.MinValue;
    private long _shownFps = long.MinValue;

    protected override void Update() => deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;

    protected override void OnGUI()
    {
        int w = Screen.Width, h = Screen.Height;
        var area = new Rect(0, 0, w, h * 2 / 100);
        _style.Alignment = TextAnchor.UpperLeft;
        _style.FontSize = h * 2 / 20;
        _style.Normal.TextColor = Engine.Rendering.Color.White;
        Gui.Label(area, Text, _style);
    }

    /// <summary>The readout's text: "{ms:0.0} ms ({fps:0.} fps)". Made again only when a shown figure changes.</summary>
    public string Text
    {
        get
        {
            float msec = deltaTime * 1000f;
            float fps = 1f / deltaTime;
            int tenths = (int)MathF.Round(msec * 10f, MidpointRounding.AwayFromZero);
            long whole = float.IsFinite(fps) ? (long)MathF.Round(fps, MidpointRounding.AwayFromZero) : long.MaxValue;
            if (tenths != _shownTenthsMs || whole != _shownFps)
            {
                _shownTenthsMs = tenths;
                _shownFps = whole;
                _text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
            }
            return _text;
        }
    }
}
