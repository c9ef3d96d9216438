using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>
/// The look of the whole scene in one context: sky, fog and ambient light. Each scene sets its own; loading
/// another scene puts the defaults back.
/// </summary>
public sealed class RenderSettingsState : EngineService
{
    public RenderSettingsState() { Reset(); }

    /// <summary>The sky drawn behind everything (a "Skybox" material: "_SkyTint" at the zenith, "_HorizonColor",
    /// "_GroundColor" below the horizon, "_Exposure"); null draws the camera's background colour.</summary>
    public Material? Skybox { get; set; }
    public bool Fog { get; set; }
    public Color FogColor { get; set; }
    public FogMode FogMode { get; set; }
    public float FogDensity { get; set; }
    public float FogStartDistance { get; set; }
    public float FogEndDistance { get; set; }
    /// <summary>Light that reaches every surface from all around.</summary>
    public Color AmbientLight { get; set; }
    public float AmbientIntensity { get; set; }

    public void Reset()
    {
        Skybox = DefaultSky;
        Fog = false;
        FogColor = new Color(0.62f, 0.72f, 0.82f);
        FogMode = FogMode.Exponential;
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Color(0.36f, 0.38f, 0.42f);
        AmbientIntensity = 1f;
    }

    private static Material DefaultSky => Material.CreateSky("Default Sky",
        new Color(0.24f, 0.45f, 0.78f), new Color(0.72f, 0.82f, 0.9f), new Color(0.34f, 0.33f, 0.31f));

    protected internal override void SceneUnloaded() => Reset();
}

/// <summary>Sky, fog and ambient light of the current context.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => EngineContext.Require.GetService<RenderSettingsState>();

    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static FogMode FogMode { get => S.FogMode; set => S.FogMode = value; }
    public static float FogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static float AmbientIntensity { get => S.AmbientIntensity; set => S.AmbientIntensity = value; }
}
