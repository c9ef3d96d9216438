using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Dressing;

/// <summary>Fades the point light on its object out over <see cref="Seconds"/> of game time after each activation.</summary>
public class FadeLight : Behaviour
{
    public float Seconds = 0.5f;
    private Light? _light;
    private float _start = 1f, _left;

    protected override void OnEnable()
    {
        _light = _light.OrNull() ?? GetComponent<Light>();
        if (_light != null)
        {
            if (_left <= 0f && _start == 1f) _start = _light.Intensity;
            _light.Intensity = _start;
            _light.Enabled = true;
        }
        _left = Seconds;
    }

    protected override void Update()
    {
        if (_light == null || _left <= 0f) return;
        _left -= Time.DeltaTime;
        _light.Intensity = _start * MathF.Max(0f, _left / Seconds);
        if (_left <= 0f) _light.Enabled = false;
    }
}
