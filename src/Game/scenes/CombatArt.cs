/*
 * Builds the object templates the fight copies from, and the materials they share. The constructor
 * makes impacts and blasts first, then the rounds that refer to them, then tracers, the casing and
 * the wrecks. Burst, Blast, Round, TracerBar and MakeCasing mark their templates through Pooled,
 * while Wreck leaves its own unmarked. Prewarm tells the caller how many copies of certain
 * templates to prepare. Flash works differently: it makes no template but fits a flash straight
 * onto an existing muzzle.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The fight's templates: rounds, rockets and grenades, impacts, blasts, muzzle flashes, tracers, casings and
/// wrecks. Everything fired or burst many times a second carries the pool marker, so the shared pool hands it
/// out again instead of copying it.
/// </summary>
public sealed class CombatArt
{
    /// <summary>
    /// These materials are field initialisers, which C# runs before the constructor body, so the
    /// templates built there can already use them. One instance is shared by whatever is built from
    /// it, so changing its colour changes them together.
    /// </summary>
    public readonly Material PlayerTracer = GamePlayPalette.Glow("PlayerTracer", new Color(1f, 0.85f, 0.35f), 2.2f);
    public readonly Material EnemyTracer = GamePlayPalette.Glow("EnemyTracer", new Color(1f, 0.25f, 0.2f), 2.4f);
    public readonly Material IonGlow = GamePlayPalette.Glow("IonGlow", new Color(0.4f, 0.85f, 1f), 2.6f);
    public readonly Material Brass = GamePlayPalette.Lit("Brass", new Color(0.8f, 0.62f, 0.22f));
    public readonly Material Charred = GamePlayPalette.Lit("Charred", new Color(0.12f, 0.11f, 0.1f));
    public readonly Material FlashGlow = GamePlayPalette.Glow("MuzzleFlash", new Color(1f, 0.8f, 0.3f), 3f);

    public readonly GameObject Sparks, Puff, Fireball, BigFireball, RocketBlast, GrenadeBlast;
    public readonly GameObject PlayerRound, PlayerRocket, PlayerGrenade, EnemyRound, EnemyRocket;
    public readonly GameObject PlayerTracerBar, IonTracerBar, Casing;
    /// <summary>
    /// Wrecks carry no pool marker, so whoever creates a copy must also remove it.
    /// </summary>
    public readonly GameObject HelicopterWreck, CarWreck, RobotWreck, BikeWreck, VehicleWreck;

    public CombatArt(GamePlayPalette p)
    {
        // Order matters from here: the rounds below store references to Sparks, RocketBlast and
        // GrenadeBlast. Moving a round above its effect would store null, and it would have
        // nothing to show when it hits.
        Sparks = Burst("Sparks", 14, 0.35f, 9f, 0.22f, new Color(1f, 0.85f, 0.4f), new Color(1f, 0.4f, 0.1f, 0f), 0.5f, additive: true);
        Puff = Burst("Puff", 8, 0.6f, 2.5f, 0.7f, new Color(0.55f, 0.52f, 0.5f, 0.8f), new Color(0.4f, 0.4f, 0.4f, 0f), 0.8f, additive: false);
        // The zero is the damage: these two fireballs are for show, while the rocket and grenade
        // blasts below carry 70 and 60.
        Fireball = Blast("Fireball", 50, 1.4f, 2.6f, 0, 5f, 0.45f);
        BigFireball = Blast("BigFireball", 90, 2.4f, 4.2f, 0, 9f, 0.8f);
        RocketBlast = Blast("RocketBlast", 60, 1.6f, 3f, 70, 6f, 0.55f);
        GrenadeBlast = Blast("GrenadeBlast", 55, 1.5f, 2.8f, 60, 5.5f, 0.5f);

        // Each round names either an impact or an explosion and leaves the other null. The last
        // figure is gravity, which is zero except for the grenade, so that one flies in an arc.
        PlayerRound = Round("PlayerRound", PlayerTracer, 1.6f, 0.12f, 1.2f, 0.15f, Sparks, null, 0f);
        PlayerRocket = Round("PlayerRocket", p.Fire, 1.2f, 0.3f, 3f, 0.25f, null, RocketBlast, 0f);
        PlayerGrenade = Round("PlayerGrenade", p.Fire, 0.5f, 0.5f, 3f, 0.25f, null, GrenadeBlast, 14f);
        EnemyRound = Round("EnemyRound", EnemyTracer, 1.4f, 0.16f, 2.2f, 0.2f, Sparks, null, 0f);
        EnemyRocket = Round("EnemyRocket", EnemyTracer, 1.1f, 0.3f, 4f, 0.3f, null, RocketBlast, 0f);

        PlayerTracerBar = TracerBar("PlayerTracerBar", PlayerTracer, 0.06f);
        IonTracerBar = TracerBar("IonTracerBar", IonGlow, 0.16f);
        Casing = MakeCasing();

        HelicopterWreck = Wreck("HelicopterWreck", new[]
        {
            (new Vector3(0, 0, 0.3f), new Vector3(1.8f, 1.6f, 3.6f), Charred),
            (new Vector3(0, 0.2f, -3f), new Vector3(0.4f, 0.45f, 4.2f), p.EnemyBody),
            (new Vector3(0, 1.3f, 0.3f), new Vector3(5f, 0.08f, 0.35f), p.Rotor),
        }, 700f);
        CarWreck = Wreck("CarWreck", new[]
        {
            (new Vector3(0, 0.6f, 0), new Vector3(1.9f, 0.8f, 4.2f), Charred),
            (new Vector3(0, 1.3f, -0.2f), new Vector3(1.6f, 0.5f, 2f), p.Glass),
        }, 900f);
        RobotWreck = Wreck("RobotWreck", new[]
        {
            (new Vector3(0, 1.6f, 0), new Vector3(1.4f, 1.1f, 0.8f), Charred),
            (new Vector3(0, 2.6f, 0), new Vector3(0.6f, 0.45f, 0.6f), p.EnemyStripe),
            (new Vector3(0.9f, 1.5f, 0), new Vector3(0.3f, 1.2f, 0.35f), p.EnemyBody),
        }, 500f);
        BikeWreck = Wreck("BikeWreck", new[]
        {
            (new Vector3(0, 0.6f, 0), new Vector3(0.5f, 0.6f, 2f), Charred),
            (new Vector3(0, 0.45f, 0.9f), new Vector3(0.15f, 0.9f, 0.9f), p.Tyre),
        }, 250f);
        VehicleWreck = Wreck("EnemyVehicleWreck", new[]
        {
            (new Vector3(0, 0.7f, 0), new Vector3(2.2f, 1f, 4.4f), Charred),
            (new Vector3(0, 1.5f, 0.4f), new Vector3(1.6f, 0.5f, 1.5f), p.EnemyStripe),
        }, 1000f);
    }

    /// <summary>Every pooled template, with the number to have ready before the fight.</summary>
    public IEnumerable<(GameObject Template, int Count)> Prewarm()
    {
        // Counts follow how many may be in flight at once, so rounds have far more than blasts.
        // Rockets, grenades, Puff, BigFireball and IonTracerBar are pooled as well but are not
        // prepared here.
        yield return (PlayerRound, 40);
        yield return (EnemyRound, 60);
        yield return (Sparks, 30);
        yield return (Fireball, 4);
        yield return (RocketBlast, 4);
        yield return (PlayerTracerBar, 8);
        yield return (Casing, 20);
    }

    private static PoolObject Pooled(GameObject go, float lifetime)
    {
        // The marker's lifetime is separate from that of the particles or projectile. Round passes
        // 0 here and sets its flight time on PooledProjectile instead.
        var marker = go.AddComponent<PoolObject>();
        marker.Lifetime = lifetime;
        return marker;
    }

    private static GameObject Burst(string name, int count, float life, float speed, float size, Color start, Color end, float lifetime, bool additive)
    {
        // Here life belongs to the particles and lifetime to the pooled object: Sparks live about
        // 0.35 s inside an object kept for 0.5 s.
        var root = GameObject.CreateTemplate(name);
        var e = root.AddComponent<ParticleEmitter>();
        e.Looping = false;
        e.Duration = 0.1f;
        // With no steady rate, the particles come from the single burst at time 0.
        e.RateOverTime = 0f;
        e.AddBurst(0f, count);
        e.StartLifetime = life;
        e.LifetimeVariation = life * 0.4f;
        e.StartSpeed = speed;
        e.SpeedVariation = speed * 0.4f;
        e.StartSize = size;
        e.EndSize = size * 0.4f;
        e.StartColor = start;
        e.EndColor = end;
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 40f;
        e.SimulationSpace = ParticleSpace.World;
        e.GravityModifier = 0.6f;
        e.Additive = additive;
        // The cap must stay at or above the burst count or particles would be lost; Sparks emits
        // 14 under a cap of 18.
        e.MaxParticles = count + 4;
        Pooled(root, lifetime);
        return root;
    }

    /// <summary>Fire and smoke; with damage it is a weapon's blast, without it a wreck's fireball.</summary>
    private static GameObject Blast(string name, int count, float size, float endSize, int damage, float radius, float shake)
    {
        var root = GameObject.CreateTemplate(name);
        var fire = root.AddComponent<ParticleEmitter>();
        fire.Looping = false;
        fire.Duration = 0.6f;
        fire.RateOverTime = 0f;
        fire.AddBurst(0f, count);
        fire.StartLifetime = 0.9f;
        fire.LifetimeVariation = 0.4f;
        // Speed, spawn size and light range scale with the blast radius, so the picture grows with
        // the reach. Radius 5 gives speed 6.5, a spawn sphere of 0.75 and a light range of 20.
        fire.StartSpeed = radius * 1.3f;
        fire.SpeedVariation = radius * 0.5f;
        fire.StartSize = size;
        fire.EndSize = endSize;
        fire.StartColor = new Color(1f, 0.72f, 0.2f);
        fire.EndColor = new Color(0.25f, 0.22f, 0.2f, 0f);
        fire.Shape = EmitterShape.Sphere;
        fire.ShapeRadius = radius * 0.15f;
        fire.SimulationSpace = ParticleSpace.World;
        fire.GravityModifier = -0.1f;
        fire.Drag = 2f;
        fire.Additive = true;
        fire.MaxParticles = count + 10;
        var smokeObject = new GameObject("Smoke", root.Transform);
        var smoke = smokeObject.AddComponent<ParticleEmitter>();
        smoke.Looping = false;
        smoke.Duration = 0.8f;
        smoke.RateOverTime = 0f;
        // Smoke follows the fire by 0.15 s with a third as many particles, rounded down: 50 gives
        // 16.
        smoke.AddBurst(0.15f, count / 3);
        smoke.StartLifetime = 1.8f;
        smoke.StartSpeed = radius * 0.4f;
        smoke.StartSize = size * 1.4f;
        smoke.EndSize = endSize * 1.6f;
        smoke.StartColor = new Color(0.2f, 0.19f, 0.18f, 0.75f);
        smoke.EndColor = new Color(0.35f, 0.35f, 0.35f, 0f);
        smoke.Shape = EmitterShape.Sphere;
        smoke.ShapeRadius = radius * 0.2f;
        smoke.SimulationSpace = ParticleSpace.World;
        smoke.GravityModifier = -0.15f;
        smoke.MaxParticles = count / 3 + 4;
        var light = root.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.6f, 0.25f);
        light.Intensity = 3f;
        light.Range = radius * 4f;
        root.AddComponent<FadeLight>().Seconds = 0.5f;
        var audio = Sound.MachineSounds.World(root.AddComponent<AudioSource>(), 18f, 500f);
        audio.PlayOnAwake = false;
        var blast = root.AddComponent<Explosion>();
        blast.Radius = radius;
        blast.Damage = damage;
        // Damage also selects the push and loudness: a weapon's blast gets force 500 at volume
        // 0.8, a harmless fireball 150 at full volume.
        blast.Force = damage > 0 ? 500f : 150f;
        blast.Shake = shake;
        blast.Sound = Sounds.Explosion;
        blast.Volume = damage > 0 ? 0.8f : 1f;
        // Long enough for the smoke to finish: born at 0.15 s and living 1.8 s, it is gone by
        // about 1.95 s.
        Pooled(root, 2.4f);
        return root;
    }

    private static GameObject Round(string name, Material glow, float length, float thickness, float lifetime, float radius, GameObject? impact, GameObject? explosion, float gravity)
    {
        var root = GameObject.CreateTemplate(name);
        // The bar lies along Z, the direction of flight. Its thickness is only the look; the
        // projectile's own Radius is set apart, as with PlayerRound's 0.12 bar and 0.15 radius.
        Prims.Box("Glow", root.Transform, Vector3.Zero, new Vector3(thickness, thickness, length), glow);
        var p = root.AddComponent<PooledProjectile>();
        p.Lifetime = lifetime;
        p.Radius = radius;
        p.Impact = impact;
        p.Explosion = explosion;
        p.Gravity = gravity;
        Pooled(root, 0f);
        return root;
    }

    private static GameObject TracerBar(string name, Material glow, float thickness)
    {
        var root = GameObject.CreateTemplate(name);
        // A unit cube, because the thickness goes to Tracer rather than into the mesh.
        Prims.Box("Bar", root.Transform, Vector3.Zero, Vector3.One, glow);
        root.AddComponent<Tracer>().Thickness = thickness;
        Pooled(root, 0.07f);
        return root;
    }

    private GameObject MakeCasing()
    {
        var root = GameObject.CreateTemplate("Casing");
        // The cylinder stands along Y, so a quarter turn about X lays the casing along Z.
        Prims.Cylinder("Brass", root.Transform, Vector3.Zero, new Vector3(0.06f, 0.08f, 0.06f), Brass, new Vector3(90, 0, 0));
        root.AddComponent<ShellCasing>();
        Pooled(root, 0.9f);
        return root;
    }

    /// <summary>Burnt parts that fly apart on their own bodies, with a smoke trail; removed by whoever makes it.</summary>
    private static GameObject Wreck(string name, (Vector3 At, Vector3 Size, Material Look)[] parts, float mass)
    {
        var root = GameObject.CreateTemplate(name);
        for (int i = 0; i < parts.Length; i++)
        {
            var (at, size, look) = parts[i];
            var part = new GameObject("Part" + i, root.Transform);
            part.Transform.LocalPosition = at;
            // The tilt is on the drawn piece alone, growing with the index from none on part 0;
            // the collider added to the part keeps the untilted box.
            Prims.Box("Piece", part.Transform, Vector3.Zero, size, look, new Vector3(i * 17f, i * 31f, i * 11f));
            part.AddComponent<BoxCollider>().Size = size;
            var body = part.AddComponent<Rigidbody>();
            // The mass is split evenly, so the helicopter's 700 over three parts gives each about
            // 233.
            body.Mass = mass / parts.Length;
            body.Drag = 0.1f;
            // The index varies the spin so the parts tumble apart differently: part 0 gets (1.5,
            // 2, 0) and part 2 gets (3.5, 0, 1).
            body.AngularVelocity = new Vector3(1.5f + i, 2f - i, 0.5f * i);
        }
        // The smoke sits on the root, which has no body of its own, so it does not follow the
        // flying parts. At 18 a second living 1.6 s, about 29 particles are alive, under the cap
        // of 40.
        var smoke = root.AddComponent<ParticleEmitter>();
        smoke.RateOverTime = 18f;
        smoke.StartLifetime = 1.6f;
        smoke.StartSpeed = 1.5f;
        smoke.StartSize = 1.2f;
        smoke.EndSize = 3f;
        smoke.StartColor = new Color(0.15f, 0.14f, 0.13f, 0.7f);
        smoke.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
        smoke.SimulationSpace = ParticleSpace.World;
        smoke.GravityModifier = -0.2f;
        smoke.MaxParticles = 40;
        return root;
    }

    /// <summary>A muzzle flash under <paramref name="muzzle"/>: a glowing star shown for a moment, a point light and sparks.</summary>
    public MuzzleFlash Flash(Transform muzzle, float size, Color light)
    {
        // Call this once per muzzle: it adds a child, a MuzzleFlash and a Light to the live
        // object, and a second call would add another set.
        var visual = new GameObject("FlashVisual", muzzle);
        Prims.Box("StarA", visual.Transform, new Vector3(0, 0, size * 0.5f), new Vector3(size * 0.5f, size * 0.5f, size * 1.4f), FlashGlow, new Vector3(0, 0, 45));
        Prims.Box("StarB", visual.Transform, new Vector3(0, 0, size * 0.3f), new Vector3(size, size * 0.2f, size * 0.2f), FlashGlow);
        var flash = muzzle.GameObject.AddComponent<MuzzleFlash>();
        flash.Visual = visual;
        var l = muzzle.GameObject.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = light;
        l.Intensity = 2.5f;
        l.Range = 9f;
        // The light starts off and is handed to MuzzleFlash, which holds both it and the visual.
        l.Enabled = false;
        flash.FlashLight = l;
        return flash;
    }
}
