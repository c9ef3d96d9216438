using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>
/// The test room's materials and skies, one instance each, so recolouring one recolours every prop using it. The
/// gameplay scene does not use them: its city takes <see cref="CityLooks"/> (recoloured per mode) and its machines
/// and props <see cref="GamePlayPalette"/>.
/// </summary>
public sealed class SandboxPalette
{
    public Material Ground { get; } = new("Ground", Color.FromHex("#6F8A4E"));
    public Material Concrete { get; } = new("Concrete", Color.FromHex("#A7A39A"));
    public Material DarkMetal { get; } = new("DarkMetal", Color.FromHex("#3C4148"));
    public Material Steel { get; } = new("Steel", Color.FromHex("#8E99A6"));
    public Material Wood { get; } = new("Wood", Color.FromHex("#9A6A3C"));
    public Material Bark { get; } = new("Bark", Color.FromHex("#5B4030"));
    public Material Leaves { get; } = new("Leaves", Color.FromHex("#3F7A3A"));
    public Material Rock { get; } = new("Rock", Color.FromHex("#7D7872"));
    public Material HazardPaint { get; } = new("HazardPaint", Color.FromHex("#E8A623"));
    public Material ArmyPaint { get; } = new("ArmyPaint", Color.FromHex("#56633E"));
    public Material RedPaint { get; } = new("RedPaint", Color.FromHex("#B7332C"));
    public Material BluePaint { get; } = new("BluePaint", Color.FromHex("#2F5FA8"));
    public Material White { get; } = new("White", Color.FromHex("#E9E6DF"));
    public Material Glow { get; }
    public Material Glass { get; } = new("Glass", new Color(0.55f, 0.75f, 0.9f, 0.45f), Material.TransparentShader);

    public SandboxPalette()
    {
        Glow = new Material("Glow", Color.FromHex("#FFD27A"), Material.UnlitShader);
        Glow.SetColor(Material.EmissionProperty, new Color(0.4f, 0.25f, 0.05f));
    }

    public static Material DaySky() => Material.CreateSky("SkyDay", Color.FromHex("#3D6FB8"), Color.FromHex("#C9DCEB"), Color.FromHex("#6B6A5E"));
    public static Material NightSky() => Material.CreateSky("SkyNight", Color.FromHex("#070B1A"), Color.FromHex("#27314D"), Color.FromHex("#15161C"));
    public static Material SnowSky() => Material.CreateSky("SkySnow", Color.FromHex("#8D9BAA"), Color.FromHex("#DDE3E8"), Color.FromHex("#BFC6CC"));
}
