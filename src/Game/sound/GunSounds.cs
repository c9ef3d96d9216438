using Ironshift.Engine.Audio;
using Ironshift.Game.Art;

namespace Ironshift.Game.Sound;

/// <summary>The kinds of gun by how they sound.</summary>
public enum GunFamily { Rifle, Shotgun, Sniper, Beam, Launcher, Rockets }

/// <summary>
/// Which sound each of the shop's guns makes: one clip per family, and a shade of pitch per gun within its family
/// (the light guns a little higher, the heavy ones lower), so the shop and the fight sound alike.
/// </summary>
public static class GunSounds
{
    private static readonly (GunFamily Family, float Pitch)[] ByGun =
    {
        (GunFamily.Rifle, 1f),       // scout rifle
        (GunFamily.Rifle, 1.15f),    // sub-machine gun
        (GunFamily.Shotgun, 1f),
        (GunFamily.Sniper, 1f),
        (GunFamily.Beam, 1.12f),     // volt carbine
        (GunFamily.Rifle, 1.25f),    // minigun
        (GunFamily.Rifle, 1.06f),    // burst rifle
        (GunFamily.Launcher, 1f),
        (GunFamily.Rockets, 1f),
        (GunFamily.Beam, 0.8f),      // ion lance
    };

    public static GunFamily FamilyOf(int gun) => (uint)gun < (uint)ByGun.Length ? ByGun[gun].Family : GunFamily.Rifle;

    public static float PitchOf(int gun) => (uint)gun < (uint)ByGun.Length ? ByGun[gun].Pitch : 1f;

    public static AudioClip ClipOf(GunFamily family) => family switch
    {
        GunFamily.Shotgun => Sounds.Shotgun,
        GunFamily.Sniper => Sounds.Sniper,
        GunFamily.Beam => Sounds.Beam,
        GunFamily.Launcher => Sounds.Launcher,
        GunFamily.Rockets => Sounds.Rocket,
        _ => Sounds.Rifle,
    };

    public static AudioClip ClipOf(int gun) => ClipOf(FamilyOf(gun));
}
