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
    // Made for each template (a scene builds each once), so no material is shared between scenes or contexts.
    private static Material Red() => GamePlayPalette.Glow("EnemyLightRed", new Color(1f, 0.12f, 0.08f), 3f);
    private static Material Green() => GamePlayPalette.Glow("EnemyLightGreen", new Color(0.15f, 1f, 0.3f), 3f);
    private static Material White() => GamePlayPalette.Glow("EnemyLightWhite", new Color(1f, 0.95f, 0.85f), 3f);
    private static Material Amber() => GamePlayPalette.Glow("EnemyLightAmber", new Color(1f, 0.55f, 0.12f), 2.5f);

    public static void OnGunship(GameObject root)
    {
        var t = Prims.Group("Lights", root.Transform, Vector3.Zero).Transform;
        Material red = Red(), green = Green(), white = White(), amber = Amber();
        Prims.Box("WingLightLeft", t, new Vector3(-1.85f, -0.2f, 0.2f), new Vector3(0.7f, 0.5f, 0.8f), red);
        Prims.Box("WingLightRight", t, new Vector3(1.85f, -0.2f, 0.2f), new Vector3(0.7f, 0.5f, 0.8f), green);
        Prims.Box("FinBeacon", t, new Vector3(0f, 1.65f, -4.9f), new Vector3(0.5f, 0.5f, 0.8f), red);
        Prims.Box("CabinBand", t, new Vector3(0f, 0.1f, 0.3f), new Vector3(1.95f, 0.3f, 1.3f), amber);
        Prims.Box("BoomStripLeft", t, new Vector3(-0.23f, 0.25f, -3f), new Vector3(0.06f, 0.2f, 3.8f), amber);
        Prims.Box("BoomStripRight", t, new Vector3(0.23f, 0.25f, -3f), new Vector3(0.06f, 0.2f, 3.8f), amber);
        Prims.Box("BellyLamp", t, new Vector3(0f, -0.72f, 0.6f), new Vector3(1.2f, 0.1f, 1.6f), white);
    }

    public static void OnBike(GameObject root)
    {
        var t = Prims.Group("Lights", root.Transform, Vector3.Zero).Transform;
        Material red = Red(), white = White(), amber = Amber();
        Prims.Box("HeadLamp", t, new Vector3(0f, 1.05f, 1.05f), new Vector3(0.34f, 0.26f, 0.12f), white);
        Prims.Box("TailLight", t, new Vector3(0f, 0.95f, -0.9f), new Vector3(0.3f, 0.16f, 0.1f), red);
        Prims.Box("RiderStripe", t, new Vector3(0f, 1.5f, 0.08f), new Vector3(0.52f, 0.08f, 0.06f), amber);
    }
}
