using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;

namespace Ironshift.Game.Scenes;

/// <summary>
/// Lights the enemies carry, glowing parts that need no light to be seen: so a gunship or a bike stands out against
/// the night sky and the dark streets as well as by day, and not only by its marker. A gunship has red and green
/// lights at its wing tips, a beacon on its fin, a glowing band round its cabin, glowing strips along its tail boom and a lamp under its belly; a
/// bike a head lamp and a tail light.
/// </summary>
public static class EnemyLights
{
    private static Material? _red, _green, _white, _amber;

    private static Material Red => _red ??= GamePlayPalette.Glow("EnemyLightRed", new Color(1f, 0.12f, 0.08f), 3f);
    private static Material Green => _green ??= GamePlayPalette.Glow("EnemyLightGreen", new Color(0.15f, 1f, 0.3f), 3f);
    private static Material White => _white ??= GamePlayPalette.Glow("EnemyLightWhite", new Color(1f, 0.95f, 0.85f), 3f);
    private static Material Amber => _amber ??= GamePlayPalette.Glow("EnemyLightAmber", new Color(1f, 0.55f, 0.12f), 2.5f);

    public static void OnGunship(GameObject root)
    {
        var t = Prims.Group("Lights", root.Transform, Vector3.Zero).Transform;
        Prims.Box("WingLightLeft", t, new Vector3(-1.85f, -0.2f, 0.2f), new Vector3(0.7f, 0.5f, 0.8f), Red);
        Prims.Box("WingLightRight", t, new Vector3(1.85f, -0.2f, 0.2f), new Vector3(0.7f, 0.5f, 0.8f), Green);
        Prims.Box("FinBeacon", t, new Vector3(0f, 1.65f, -4.9f), new Vector3(0.5f, 0.5f, 0.8f), Red);
        Prims.Box("CabinBand", t, new Vector3(0f, 0.1f, 0.3f), new Vector3(1.95f, 0.3f, 1.3f), Amber);
        Prims.Box("BoomStripLeft", t, new Vector3(-0.23f, 0.25f, -3f), new Vector3(0.06f, 0.2f, 3.8f), Amber);
        Prims.Box("BoomStripRight", t, new Vector3(0.23f, 0.25f, -3f), new Vector3(0.06f, 0.2f, 3.8f), Amber);
        Prims.Box("BellyLamp", t, new Vector3(0f, -0.72f, 0.6f), new Vector3(1.2f, 0.1f, 1.6f), White);
    }

    public static void OnBike(GameObject root)
    {
        var t = Prims.Group("Lights", root.Transform, Vector3.Zero).Transform;
        Prims.Box("HeadLamp", t, new Vector3(0f, 1.05f, 1.05f), new Vector3(0.34f, 0.26f, 0.12f), White);
        Prims.Box("TailLight", t, new Vector3(0f, 0.95f, -0.9f), new Vector3(0.3f, 0.16f, 0.1f), Red);
        Prims.Box("RiderStripe", t, new Vector3(0f, 1.5f, 0.08f), new Vector3(0.52f, 0.08f, 0.06f), Amber);
    }
}
