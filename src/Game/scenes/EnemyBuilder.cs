/*
 * Prepares the fight without starting it: Build makes the weapon pool, one template for each enemy
 * kind, the bike spawner and the player's combat object, and gives city cars hit points. Templates
 * are assembled from shared helpers, Body for the collider and EnemyGun for the weapon, and then
 * wired to their own brain, movement and wreck. They are handed to MissionEnemies and AISpawner,
 * which hold them for later use. A single CombatArt supplies effects, rounds and wrecks to all of
 * these. Build must run once the traffic and parked cars exist, since it arms the cars it finds at
 * that moment.
 */
using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Combat;
using Ironshift.Game.Dressing;
using Ironshift.Game.Platform;
using Ironshift.Game.Platform.Enemies;
using Ironshift.Game.Platform.Traffic;
using Ironshift.Game.Platform.Waypoints;
using Ironshift.Game.Platform.Weapons;
using C = Ironshift.Engine.Animation.AnimatorConditionMode;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The fight in "GamePlay_New": the shared weapon pool, the enemy templates (gunships, transforming robots,
/// bikes), the mission's enemies put up for the level when it starts, the bike spawner, traffic cars as
/// targets, the player's guns and hit points, the camera shake, and the combat HUD.
/// </summary>
public static class EnemyBuilder
{
    public const string EnemyTag = "Enemy";

    /// <summary>
    /// One template for each enemy kind. Gunship and Hunter come from the same method and differ in
    /// brain and movement.
    /// </summary>
    public sealed class Templates
    {
        public GameObject Gunship = null!, Hunter = null!, Robot = null!, Bike = null!;
    }

    /// <summary>
    /// Both traffic and mainCamera may be null: without them the traffic cars stay unarmed and no
    /// shake is added, while the rest is built as usual. The returned object already has the art,
    /// hit points and death effect set.
    /// </summary>
    public static PlayerCombat Build(GamePlayPalette palette, TrafficSystem? traffic, GameObject? mainCamera)
    {
        // Comes before the templates, because Body and EnemyGun take their layer and hit mask from
        // GameLayers.
        GameLayers.Register();
        var art = new CombatArt(palette);

        var poolObject = new GameObject("WeaponPool");
        var pool = poolObject.AddComponent<WeaponPool>();
        poolObject.AddComponent<PoolWarmUp>().Art = art;

        // A camera that already has a shake keeps it, so two never run on the same camera.
        if (mainCamera != null && mainCamera.GetComponent<CameraShake>() == null) mainCamera.AddComponent<CameraShake>();

        var t = MakeTemplates(palette, art);
        var mission = new GameObject("MissionEnemies").AddComponent<MissionEnemies>();
        mission.Templates = t;

        var spawner = new GameObject("AISpawner").AddComponent<AISpawner>();
        // The spawner's field is called RobotTemplate, but what it receives here is the bike.
        spawner.RobotTemplate = t.Bike;
        spawner.MinDist = CombatData.BikeMinDistance;
        spawner.MaxDist = CombatData.BikeMaxDistance;
        foreach (var p in BikePoints())
        {
            var point = new GameObject("BikeSpawnPoint", spawner.Transform);
            // Set in world coordinates after parenting, so the point lies on its crossing wherever
            // the spawner stands.
            point.Transform.Position = p;
            spawner.SpawnPoints.Add(point.Transform);
        }
        mission.Spawner = spawner;

        if (traffic != null) ArmTraffic(traffic, art);
        ArmParkedCars(art);

        var armory = new GameObject("PlayerCombat").AddComponent<PlayerCombat>();
        armory.Art = art;
        armory.HitPoints = CombatData.PlayerHP;
        armory.DeathEffect = art.BigFireball;
        return armory;
    }

    /// <summary>Traffic cars count as mission targets: hit points, a burnt wreck and a fireball when they die;
    /// a dead car leaves the traffic before it is removed.</summary>
    private static void ArmTraffic(TrafficSystem traffic, CombatArt art)
    {
        for (int i = 0; i < traffic.Cars.Count; i++)
        {
            var car = traffic.Cars[i];
            var hp = car.GameObject.AddComponent<DamageManager>();
            hp.HP = CombatData.TrafficCarHP;
            // The starting value has to follow HP; changing one alone would leave the car's full
            // and current hit points apart.
            hp.StartHP = hp.HP;
            hp.Effect = art.Fireball;
            var leave = car.GameObject.AddComponent<LeaveTrafficOnDeath>();
            leave.System = traffic;
            leave.Wreck = art.CarWreck;
        }
    }

    /// <summary>
    /// Parked cars are recognised by this name prefix alone, with case respected. A parked car
    /// named otherwise gets no hit points, and any other object whose name starts this way is armed
    /// too.
    /// </summary>
    public const string ParkedCarPrefix = "ParkedCar";

    /// <summary>The cars parked round the city are plain destructibles: shot up they go in a fireball and count
    /// for nothing.</summary>
    private static void ArmParkedCars(CombatArt art)
    {
        EngineContext.Require.World.Walk(go =>
        {
            // The component check keeps a second pass from stacking another DamageManager1 on a
            // car. Parked cars use that class, while traffic and enemies use DamageManager.
            if (!go.Name.StartsWith(ParkedCarPrefix, StringComparison.Ordinal) || go.GetComponent<DamageManager1>() != null) return;
            var hp = go.AddComponent<DamageManager1>();
            hp.HP = CombatData.ParkedCarHP;
            hp.Effect = art.Fireball;
        }, false);
    }

    // ---- templates ----

    private static Templates MakeTemplates(GamePlayPalette p, CombatArt art)
    {
        return new Templates
        {
            Gunship = Gunship("EnemyGunship", p, art, hunter: false),
            Hunter = Gunship("EnemyHunter", p, art, hunter: true),
            Robot = TransformingRobot(p, art),
            Bike = Bike(p, art),
        };
    }

    /// <summary>
    /// Hangs a launcher on the parent at a local position and returns it. The caller must still add
    /// its GameObject to the shooter's WeaponLists, or the brain does not know the gun.
    /// </summary>
    private static WeaponLauncher EnemyGun(Transform parent, Vector3 at, CombatArt art, GameObject projectile, float speed)
    {
        var go = new GameObject("EnemyGun", parent);
        go.Transform.LocalPosition = at;
        var l = go.AddComponent<WeaponLauncher>();
        l.Kind = LauncherKind.Projectile;
        l.Projectile = projectile;
        l.ProjectileSpeed = speed;
        l.AimTag = PlayerCombat.PlayerTag;
        // Raises the aim 1.6 above the player's origin, so rounds are not sent at the ground under
        // the feet.
        l.AimOffset = new Vector3(0f, 1.6f, 0f);
        // The muzzles sit inside their owners' body boxes: the gunship's is at z 2.8 in a box
        // reaching from -5.0 to 3.8. With the Enemy layer in this mask, rounds could hit their own
        // shooter.
        l.HitMask = GameLayers.EnemyShotMask;
        l.InfiniteAmmo = true;
        // Incoming fire carries over the player's own: louder, and heard at full level from further off.
        l.ShotSound = Sounds.Rifle;
        l.ShotVolume = 0.95f;
        l.Shake = 0f;
        var audio = Sound.MachineSounds.World(go.AddComponent<AudioSource>(), 30f, 320f);
        audio.Rolloff = 0.6f;
        audio.PlayOnAwake = false;
        audio.Pitch = 0.82f;
        l.Flash = art.Flash(go.Transform, 0.9f, new Color(1f, 0.4f, 0.25f));
        return l;
    }

    /// <summary>
    /// Gives an enemy root its tag, layer, hit box and body. The body is kinematic and without
    /// gravity, so movement scripts place the enemy and collisions do not push it. Centre and size
    /// are in the root's space: the robot's centre of 1.8 and height of 3.6 put its feet at 0.
    /// </summary>
    private static void Body(GameObject root, Vector3 centre, Vector3 size)
    {
        root.Tag = EnemyTag;
        root.Layer = GameLayers.Enemy;
        var box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
    }

    /// <summary>
    /// Builds both gunship kinds. A patrolling one gets EnemyShoot1 and follows waypoints only; a
    /// hunter gets EnemyShoot, a height floor and a Pursuer as well. No hit points are set here, as
    /// CombatData keeps them by level and mode.
    /// </summary>
    private static GameObject Gunship(string name, GamePlayPalette p, CombatArt art, bool hunter)
    {
        var root = Models.Helicopter(name, null, p, out var rotor, template: true);
        rotor.GameObject.AddComponent<Spinner>().DegreesPerSecond = 1100f;
        Body(root, new Vector3(0, 0, -0.6f), new Vector3(3.6f, 2.6f, 8.8f));
        var hp = root.AddComponent<DamageManager>();
        hp.Effect = art.BigFireball;
        var gun = EnemyGun(root.Transform, new Vector3(0, -0.7f, 2.8f), art, art.EnemyRound, 75f);
        // Typed as the common base because the two branches use different shooter classes, and
        // EnemyHooks below takes either.
        Behaviour shooter;
        if (hunter)
        {
            var s = root.AddComponent<EnemyShoot>();
            s.WeaponLists.Add(gun.GameObject);
            s.DeadAI = art.HelicopterWreck;
            s.shoot1 = rotor.GameObject;
            shooter = s;
            // It dives at the player but not into the street, and comes after the player at its own pace.
            root.AddComponent<HeightLimit>().Min = 4f;
            var chase = root.AddComponent<Pursuer>();
            chase.Flies = true;
            chase.Speed = CombatData.HunterSpeed;
            chase.Standoff = 7.5f;
            chase.HoverAbove = 4f;
            // The hunter also carries the WaypointFollower added below, so it has a patrol to fly
            // until the player is within 70 metres.
            chase.EngageDistance = CombatData.HunterEngageDistance;
            chase.KeepApartFrom = EnemyTag;
        }
        else
        {
            var s = root.AddComponent<EnemyShoot1>();
            s.WeaponLists.Add(gun.GameObject);
            s.DeadAI = art.HelicopterWreck;
            s.shoot1 = rotor.GameObject;
            shooter = s;
        }
        root.AddComponent<EnemyHooks>().Shooter = shooter;
        // Speed and turning are set here, but no path: whoever puts the gunship up must supply
        // one.
        var follower = root.AddComponent<WaypointFollower>();
        follower.Speed = CombatData.PatrolSpeed;
        follower.TurnSpeed = 45f;
        follower.Reach = 6f;
        root.AddComponent<EnemyHealthTag>();
        return root;
    }

    /// <summary>
    /// Plays the vehicle's change into a robot. The trigger cuts from Drive to Unfold without a
    /// blend, and an event near the end of Unfold calls TransformationComplete. Unfold does not
    /// loop and has no transition back, so the change runs one way.
    /// </summary>
    private static AnimatorController MorphController()
    {
        var c = new AnimatorController("EnemyMorph").AddTrigger(TransformingRobotAI.TransformTrigger);
        var l = c.AddLayer("Base");
        l.AddState("Drive", 1f);
        l.AddState("Unfold", 1.2f, loop: false).AddEvent(0.98f, nameof(TransformableAI.TransformationComplete));
        l.AddTransition("Drive", "Unfold").When(TransformingRobotAI.TransformTrigger, C.If).Over(0f);
        return c;
    }

    /// <summary>
    /// One root carries two bodies, VehicleForm and RobotForm, with the brain, hit points and gun
    /// on the root so they outlast the change. A single hit box serves both: 4.4 long for the hull
    /// and 3.6 high for the robot.
    /// </summary>
    private static GameObject TransformingRobot(GamePlayPalette p, CombatArt art)
    {
        var root = GameObject.CreateTemplate("EnemyRobot");
        Body(root, new Vector3(0, 1.8f, 0), new Vector3(2.4f, 3.6f, 4.4f));
        // The robot's brain hears the hits first, so a vehicle shot down leaves the vehicle's wreck.
        var ai = root.AddComponent<TransformingRobotAI>();
        var hp = root.AddComponent<DamageManager>();
        hp.Effect = art.Fireball;
        var shooter = root.AddComponent<EnemyShoot>();
        // Off while it drives. The Pursuer below runs only while this shooter is enabled, so
        // switching it on starts both the firing and the walk towards the player.
        shooter.Enabled = false;
        shooter.DeadAI = art.RobotWreck;
        root.AddComponent<EnemyHooks>().Shooter = shooter;
        root.AddComponent<EnemyHealthTag>().Height = 4.6f;
        root.AddComponent<WaypointFollower>();
        // Unfolded, it walks after the player to fight at close range.
        var walk = root.AddComponent<Pursuer>();
        walk.Speed = CombatData.RobotWalkSpeed;
        walk.Standoff = 8f;
        walk.OrbitDegreesPerSecond = 15f;
        walk.OnlyWhile = shooter;
        walk.KeepApartFrom = EnemyTag;

        // Vehicle form: an armoured car in the enemy's colours, with the morph's timing on its animator.
        var vehicle = Prims.Group("VehicleForm", root.Transform, Vector3.Zero);
        Prims.Box("Hull", vehicle.Transform, new Vector3(0, 0.8f, 0), new Vector3(2.2f, 1f, 4.4f), p.EnemyBody);
        Prims.Box("Turret", vehicle.Transform, new Vector3(0, 1.55f, -0.3f), new Vector3(1.5f, 0.55f, 1.8f), p.EnemyStripe);
        Prims.Box("Barrel", vehicle.Transform, new Vector3(0, 1.55f, 1.2f), new Vector3(0.18f, 0.18f, 1.6f), p.Steel);
        // Turned 90 degrees about z so the axle lies across the car. At 0.9 across and 0.45 up,
        // the wheels just touch the ground.
        Prims.Cylinder("WheelsFront", vehicle.Transform, new Vector3(0, 0.45f, 1.4f), new Vector3(0.9f, 1.15f, 0.9f), p.Tyre, new Vector3(0, 0, 90));
        Prims.Cylinder("WheelsBack", vehicle.Transform, new Vector3(0, 0.45f, -1.4f), new Vector3(0.9f, 1.15f, 0.9f), p.Tyre, new Vector3(0, 0, 90));
        var morph = vehicle.AddComponent<Animator>();
        morph.Controller = MorphController();
        morph.ApplyRootMotion = false;
        // Sits on the same object as the morph's Animator, whose event names its method, and
        // passes the news on to the robot's brain through RoboParent.
        vehicle.AddComponent<TransformableAI>().RoboParent = ai;

        // Robot form: a robot in the enemy's colours with the enemy's animator.
        var look = new RobotLook(p.EnemyBody, p.EnemyStripe, p.RobotJoint, p.Beacon);
        var robot = RobotModel.Build("RobotForm", root.Transform, look, p, 1.7f);
        var anim = robot.AddComponent<Animator>();
        anim.Controller = StandardControllers.Enemy();
        // Animation must not move the model; the movement scripts move the root, and the model
        // would drift away from its hit box and gun.
        anim.ApplyRootMotion = false;
        shooter.anim = anim;
        // Parented to the root and not to RobotForm, so the muzzle keeps its place whatever the
        // model's animation does.
        var gun = EnemyGun(root.Transform, new Vector3(0.9f, 2.3f, 0.9f), art, art.EnemyRound, 70f);
        shooter.WeaponLists.Add(gun.GameObject);

        // Wired last because the brain was added before these parts existed. Neither form is
        // hidden in this method; the brain is given both.
        ai.VehicleModel = vehicle;
        ai.RobotBody = robot;
        ai.MorphAnimator = morph;
        ai.RobotAnimator = anim;
        ai.RobotBrain = shooter;
        ai.VehicleWreck = art.VehicleWreck;
        ai.TransformDistance = 28f;
        ai.DriveSpeed = 10f;
        return root;
    }

    /// <summary>
    /// Has one form and no patrol: the Pursuer alone moves it, with no engage distance or OnlyWhile
    /// condition set. RobotBikeController is the brain, holds the gun and is what EnemyHooks points
    /// at.
    /// </summary>
    private static GameObject Bike(GamePlayPalette p, CombatArt art)
    {
        var root = GameObject.CreateTemplate("EnemyBike");
        Body(root, new Vector3(0, 0.9f, 0), new Vector3(1f, 1.8f, 2.3f));
        var hp = root.AddComponent<DamageManager>();
        hp.Effect = art.Fireball;
        var bike = root.AddComponent<RobotBikeController>();
        bike.DeadAI = art.BikeWreck;
        root.AddComponent<EnemyHooks>().Shooter = bike;
        // Holds the bike down at street level, the opposite of the hunter's floor of 4.
        root.AddComponent<HeightLimit>().Max = 0f;
        // The bike rides in at bike speed and circles the player close enough to fire.
        var ride = root.AddComponent<Pursuer>();
        ride.Speed = CombatData.BikeSpeed;
        ride.Standoff = 8.5f;
        ride.OrbitDegreesPerSecond = 14f;
        ride.KeepApartFrom = EnemyTag;
        root.AddComponent<EnemyHealthTag>().Height = 2.6f;
        Prims.Cylinder("FrontWheel", root.Transform, new Vector3(0, 0.42f, 0.85f), new Vector3(0.84f, 0.1f, 0.84f), p.Tyre, new Vector3(0, 0, 90));
        Prims.Cylinder("BackWheel", root.Transform, new Vector3(0, 0.42f, -0.85f), new Vector3(0.84f, 0.1f, 0.84f), p.Tyre, new Vector3(0, 0, 90));
        Prims.Box("Frame", root.Transform, new Vector3(0, 0.75f, 0), new Vector3(0.4f, 0.45f, 1.6f), p.EnemyBody);
        Prims.Box("Tank", root.Transform, new Vector3(0, 1f, 0.35f), new Vector3(0.5f, 0.3f, 0.6f), p.EnemyStripe);
        Prims.Box("Rider", root.Transform, new Vector3(0, 1.45f, -0.1f), new Vector3(0.5f, 0.7f, 0.35f), p.RobotJoint);
        Prims.Sphere("Helmet", root.Transform, new Vector3(0, 1.95f, -0.05f), new Vector3(0.35f, 0.35f, 0.35f), p.EnemyStripe);
        var gun = EnemyGun(root.Transform, new Vector3(0.3f, 1.2f, 1f), art, art.EnemyRound, 70f);
        bike.WeaponLists.Add(gun.GameObject);
        return root;
    }

    /// <summary>Points round the plaza on the roads, where bikes may come in.</summary>
    private static IEnumerable<Vector3> BikePoints()
    {
        // Pairs each road line with each other one and itself, keeping crossings up to and
        // including 90 on both axes. Lines at -90, -30, 30 and 90 would give 4 x 4 = 16 points,
        // the corners about 127 from the centre.
        foreach (var x in GamePlayData.RoadLines)
        foreach (var z in GamePlayData.RoadLines)
            if (MathF.Abs(x) <= 90f && MathF.Abs(z) <= 90f) yield return new Vector3(x, 0f, z);
    }
}
