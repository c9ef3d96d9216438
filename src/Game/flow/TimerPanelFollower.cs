using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Flow;

/// <summary>Shows the countdown's panel exactly while its label is shown (untimed levels hide the label).</summary>
public class TimerPanelFollower : Behaviour
{
    public Text? Label;
    private Image? _image;

    protected override void LateUpdate()
    {
        _image = _image.OrNull() ?? GetComponent<Image>();
        if (_image != null && Label != null) _image.Enabled = Label.GameObject.ActiveSelf;
    }
}
