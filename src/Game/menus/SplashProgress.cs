using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>Fills its image from left to right over <see cref="Seconds"/> of game time.</summary>
public class SplashProgress : Behaviour
{
    public float Seconds = 6f;
    private Image? _image;
    private float _t;

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_image != null) _image.FillAmount = Seconds > 0f ? _t / Seconds : 1f;
    }
}
