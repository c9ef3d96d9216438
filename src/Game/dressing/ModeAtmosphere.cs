using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Dressing;

/// <summary>The light, fog and air of one mode.</summary>
public sealed record AtmosphereLook(Color SunColor, float SunIntensity, Color Ambient, Color FogColor, float FogDensity, bool LampsOn, bool Snowing);

/// <summary>
/// Sets the sun, ambient light, fog, street lamps and snowfall for the mode read from "selectmode" when the
/// scene starts, beside the sky and the shared materials that the dialogs controller applies. An unknown
/// mode keeps the scene as built.
/// </summary>
public class ModeAtmosphere : Behaviour
{
    public Light? Sun;
    public List<GameObject> LampLights = new();
    public GameObject? Snowfall;
    public List<AtmosphereLook> Looks = new();

    protected override void Start()
    {
        int mode = Prefs.GetInt(ProgressKeys.SelectMode);
        if ((uint)mode >= (uint)Looks.Count) return;
        var look = Looks[mode];
        if (Sun != null)
        {
            Sun.Color = look.SunColor;
            Sun.Intensity = look.SunIntensity;
        }
        RenderSettings.AmbientLight = look.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = look.FogColor;
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = look.FogDensity;
        for (int i = 0; i < LampLights.Count; i++) if (LampLights[i] != null) LampLights[i].SetActive(look.LampsOn);
        if (Snowfall != null) Snowfall.SetActive(look.Snowing);
    }
}
