using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The flying form's own arms, beside the shop gun its weapon list carries: two rocket pods of eight tubes under
/// the stubs (a <see cref="TurretController"/> that fires them in turn, its rockets timed out by
/// <see cref="Projectile"/>), and a chin gun whose sound, flash and light keep a steady cadence
/// (<see cref="GunController"/>) while the fire action is held.
/// </summary>
public static class HeliArms
{
    /// <summary>How fast a rocket leaves the pods, in units a second.</summary>
    public const float RocketLaunchSpeed = 60f;
    public const float RocketMass = 1f;

    /// <summary>The turret's one push on a rocket (newton-seconds): the push that gives it <see cref="RocketLaunchSpeed"/>.</summary>
    public const float RocketPush = RocketLaunchSpeed * RocketMass;
    public const float RocketDelay = 0.4f, ChinGunDelay = 0.12f;
    public const int RocketDamage = 45;

    public static TurretController Fit(GameObject heli, CombatArt art, GameObject owner)
    {
        var pods = new GameObject("RocketTurret", heli.Transform);
        // The turret fires towards its own left: turned a quarter to the right, its left is the helicopter's nose.
        var aim = new GameObject("RocketAim", pods.Transform);
        aim.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var turret = aim.AddComponent<TurretController>();
        turret.rocket = Rocket(art, owner);
        turret.rocketSpeed = RocketPush;
        turret.delay = RocketDelay;
        turret.LaunchSound = Sounds.Rocket;
        Sound.MachineSounds.World(aim.AddComponent<AudioSource>(), 14f).PlayOnAwake = false;
        for (int i = 0; i < TurretController.MuzzleCount; i++)
        {
            float side = (i & 1) == 0 ? -1.7f : 1.7f;
            int tube = i >> 1;
            var tubeGo = new GameObject("RocketSpawn" + (i + 1), pods.Transform);
            tubeGo.Transform.LocalPosition = new Vector3(side + ((tube & 1) == 0 ? -0.12f : 0.12f), 0.55f + ((tube >> 1) & 1) * 0.22f, 0.6f + (tube >> 2) * 0.05f);
            turret.rocketSpawn.Add(tubeGo.Transform);
        }
        Prims.Cylinder("PodLeft", pods.Transform, new Vector3(-1.7f, 0.66f, 0.4f), new Vector3(0.55f, 0.7f, 0.55f), art.Charred, new Vector3(90, 0, 0));
        Prims.Cylinder("PodRight", pods.Transform, new Vector3(1.7f, 0.66f, 0.4f), new Vector3(0.55f, 0.7f, 0.55f), art.Charred, new Vector3(90, 0, 0));

        var chin = new GameObject("ChinGun", heli.Transform);
        chin.Transform.LocalPosition = new Vector3(0f, 0.35f, 3.3f);
        Prims.Cylinder("Barrel", chin.Transform, Vector3.Zero, new Vector3(0.16f, 0.5f, 0.16f), art.Charred, new Vector3(90, 0, 0));
        var gun = chin.AddComponent<GunController>();
        var audio = Sound.MachineSounds.World(chin.AddComponent<AudioSource>(), 14f);
        audio.PlayOnAwake = false;
        audio.Volume = 0.4f;
        audio.Pitch = 1.2f;
        gun.audio = audio;
        gun.shoot = Sounds.Rifle;
        gun.delay = ChinGunDelay;
        var flash = new GameObject("FireParticle", chin.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.7f);
        Prims.Box("StarA", flash.Transform, Vector3.Zero, new Vector3(0.35f, 0.35f, 0.9f), art.FlashGlow, new Vector3(0, 0, 45));
        Prims.Box("StarB", flash.Transform, Vector3.Zero, new Vector3(0.7f, 0.14f, 0.14f), art.FlashGlow);
        flash.SetActive(false);
        gun.FireParticle = flash;
        var light = chin.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.75f, 0.35f);
        light.Intensity = 2.5f;
        light.Range = 8f;
        light.Enabled = false;
        gun.fireLight = light;
        // Each shot leaves a puff of smoke that creeps on ahead of the barrel and is gone two seconds later.
        var smoke = chin.AddComponent<GunSmoke>();
        smoke.Gun = gun;
        smoke.Puff = SmokePuff(art);
        smoke.At = flash.Transform;
        return turret;
    }

    private static GameObject SmokePuff(CombatArt art)
    {
        var root = GameObject.CreateTemplate("GunSmoke");
        Prims.Sphere("Puff", root.Transform, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), art.Charred);
        root.AddComponent<Bullet>();
        root.AddComponent<PoolObject>();   // handed out by the weapon pool, back there after its two seconds
        return root;
    }

    private static Rigidbody Rocket(CombatArt art, GameObject owner)
    {
        var root = GameObject.CreateTemplate("HeliRocket");
        Prims.Cylinder("Body", root.Transform, Vector3.Zero, new Vector3(0.16f, 0.45f, 0.16f), art.PlayerTracer, new Vector3(0, 0, 90));
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.15f;
        trigger.IsTrigger = true;
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = RocketMass;
        body.Drag = 0f;
        root.AddComponent<Projectile>();
        root.AddComponent<PoolObject>();   // handed out by the weapon pool, back there when it bursts or times out
        var fuse = root.AddComponent<RocketFuse>();
        fuse.Owner = owner;
        fuse.Blast = art.RocketBlast;
        fuse.Damage = RocketDamage;
        return body;
    }
}
