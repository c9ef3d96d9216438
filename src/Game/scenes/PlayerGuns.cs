using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Flow;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The guns of the shop as the machine carries them. Each gun's launcher follows the figures its shop panel
/// shows (damage, fire rate, range, 0 to 100) and its kind: rounds, a spread of pellets, a hitscan beam, or
/// explosive grenades and rockets. The gun the player took into play ("Gun" = shop index + 2, if owned) is the
/// one mounted; anything else gives the starting rifle.
/// </summary>
public static class PlayerGuns
{
    public const string EnemyTag = "Enemy";

    private enum Kind { Rounds, Pellets, Beam, Grenades, Rockets }

    private static readonly Kind[] Kinds =
    {
        Kind.Rounds, Kind.Rounds, Kind.Pellets, Kind.Beam, Kind.Rounds,
        Kind.Rounds, Kind.Rounds, Kind.Grenades, Kind.Rockets, Kind.Beam,
    };

    /// <summary>The shop index of the gun to carry: from "Gun" when that gun is owned, else 0.</summary>
    public static int Chosen()
    {
        int k = Prefs.GetInt(ProgressKeys.Gun) - 2;
        if (k <= 0 || k >= MenuData.Guns.Length) return 0;
        return Prefs.GetInt(ProgressKeys.GunOwned(k)) == 1 ? k : 0;
    }

    /// <summary>Mounts gun <paramref name="gun"/> under <paramref name="mount"/> (its muzzle along the mount's
    /// forward) and returns its launcher.</summary>
    public static WeaponLauncher Mount(Transform mount, int gun, CombatArt art, GameObject owner, Vector3 localPosition)
    {
        if ((uint)gun >= (uint)MenuData.Guns.Length) gun = 0;
        var stats = MenuData.Guns[gun];
        var kind = Kinds[gun];
        var go = new GameObject("Gun" + (gun + 1), mount);
        go.Transform.LocalPosition = localPosition;
        var l = go.AddComponent<WeaponLauncher>();
        l.Owner = owner;
        l.AimWithCamera = true;
        l.AssistTag = EnemyTag;
        l.AssistAngle = 11f;
        l.AssistPitch = 70f;
        l.InfiniteAmmo = true;
        l.Range = 70f + stats.Range * 1.3f;
        l.FireInterval = Lerp(0.75f, 0.07f, stats.FireRate / 100f);
        l.Damage = (int)MathF.Round(10f + stats.Damage * 0.45f);
        l.Shake = 0.05f + stats.Damage * 0.0015f;
        l.ShotSound = Sound.GunSounds.ClipOf(gun);
        l.ShotVolume = 0.5f;
        l.Impact = art.Sparks;
        l.Seed = gun * 7919 + 17;
        switch (kind)
        {
            case Kind.Rounds:
                l.Kind = LauncherKind.Projectile;
                l.Projectile = art.PlayerRound;
                l.ProjectileSpeed = 170f;
                l.Spread = gun == 5 ? 2.2f : 0.8f;
                l.Shell = art.Casing;
                break;
            case Kind.Pellets:
                l.Kind = LauncherKind.Projectile;
                l.Projectile = art.PlayerRound;
                l.ProjectileSpeed = 150f;
                l.Volley = 7;
                l.Spread = 5f;
                l.Damage = Math.Max(6, l.Damage / 3);
                l.Shell = art.Casing;
                break;
            case Kind.Beam:
                l.Kind = LauncherKind.Ray;
                l.Tracer = gun == 9 ? art.IonTracerBar : art.PlayerTracerBar;
                l.RayPush = 80f;
                break;
            case Kind.Grenades:
                l.Kind = LauncherKind.Projectile;
                l.Projectile = art.PlayerGrenade;
                l.ProjectileSpeed = 55f;
                l.Impact = null;
                break;
            case Kind.Rockets:
                l.Kind = LauncherKind.Projectile;
                l.Projectile = art.PlayerRocket;
                l.ProjectileSpeed = 85f;
                l.Volley = 2;
                l.Spread = 2f;
                l.Impact = null;
                break;
        }
        var audio = Sound.MachineSounds.World(go.AddComponent<AudioSource>(), 10f);
        audio.PlayOnAwake = false;
        audio.Pitch = Sound.GunSounds.PitchOf(gun);
        var muzzle = new GameObject("Muzzle", go.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        l.Muzzle = muzzle.Transform;
        l.Flash = art.Flash(muzzle.Transform, kind == Kind.Beam ? 0.5f : 0.8f, new Color(1f, 0.75f, 0.35f));
        return l;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
