using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes.StandIns;
using static Ironshift.Game.Scenes.GamePlayData;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The gameplay scene "GamePlay_New": the city arena, the mission spine (mission manager, dialogs, timer),
/// the HUD and dialogs, the cameras, and stand-ins for the player's machine and the enemies.
/// </summary>
public static class GamePlayScene
{

    /// <summary>The player's robot stands about 3.4 m tall.</summary>
    public const float RobotScale = 1.6f;

    /// <summary>The follow camera: metres behind the robot, metres above its feet, and the point it looks at in
    /// the robot's own axes.</summary>
    public const float FollowDistanceBehind = 13f, FollowHeight = 6f;
    public static readonly Vector3 FollowLookOffset = new(0f, 2f, 6f);

    public static void Build()
    {
        var city = new CityLooks();
        var palette = new GamePlayPalette();

        // Light and air.
        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = Rotations.Euler(50f, -35f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        RenderSettings.Skybox = city.SkyDay;
        RenderSettings.Fog = true;

        CityBuilder.Build(city, palette, out var lampLights);

        // Traffic on the city's roads.
        var traffic = TrafficBuilder.Build(palette);

        // The player's stand-in.
        var player = Prims.Group("Player", null, PlayerSpawn);
        player.Tag = "Player";
        var model = RobotModel.Build("RobotModel", player.Transform, palette, RobotScale);
        var animator = model.AddComponent<Animator>();
        animator.ApplyRootMotion = false;   // the walker moves the robot; the animator only poses it
        animator.Controller = StandardControllers.Robot();
        var body = player.AddComponent<Ironshift.Engine.Physics.CharacterController>();
        body.Height = 3.4f;
        body.Radius = 0.8f;
        body.Center = new Vector3(0f, 1.7f, 0f);
        var walker = player.AddComponent<StandInWalker>();
        walker.Animator = animator;
        walker.ModelScale = RobotScale;
        player.AddComponent<AudioSource>().PlayOnAwake = false;

        // Falling snow carried over the player's head; shown in snow mode only.
        var snow = new GameObject("Snowfall");
        snow.AddComponent<FollowPlayer>().Offset = new Vector3(0f, 22f, 10f);
        var flakes = snow.AddComponent<ParticleEmitter>();
        flakes.Shape = EmitterShape.Box;
        flakes.ShapeBoxSize = new Vector3(90f, 1f, 90f);
        flakes.RateOverTime = 260f;
        flakes.MaxParticles = 1400;
        flakes.StartLifetime = 5f;
        flakes.StartSpeed = 0.5f;
        flakes.GravityModifier = 0.09f;
        flakes.StartSize = 0.22f;
        flakes.EndSize = 0.18f;
        flakes.StartColor = Color.White;
        flakes.EndColor = new Color(1f, 1f, 1f, 0.6f);
        flakes.SimulationSpace = ParticleSpace.World;
        snow.SetActive(false);

        var atmosphere = new GameObject("Atmosphere").AddComponent<ModeAtmosphere>();
        atmosphere.Sun = sun;
        atmosphere.LampLights = lampLights;
        atmosphere.Snowfall = snow;
        atmosphere.Looks = new List<AtmosphereLook>(GamePlayAtmosphere.Looks);

        // Cameras: the main camera follows the player and carries the music; the intro camera shows the
        // plaza until play starts.
        var mainCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        mainCamera.AddComponent<Camera>().FarClip = 600f;
        var music = mainCamera.AddComponent<AudioSource>();
        music.Clip = Sounds.Music;
        music.Bus = AudioBus.Music;
        music.Loop = true;
        music.Volume = 0.5f;
        // The rig looks at a point ahead of the robot's chest, so the robot sits low in the view with the way
        // ahead above it: 13 m behind the robot and 6 m above its feet.
        var lookPoint = new GameObject("CameraTarget", player.Transform);
        lookPoint.Transform.LocalPosition = FollowLookOffset;
        var follow = mainCamera.AddComponent<SmoothFollow>();
        follow.Target = lookPoint.Transform;
        follow.Distance = FollowDistanceBehind + FollowLookOffset.Z;
        follow.Height = FollowHeight - FollowLookOffset.Y;
        follow.HeightDamping = 5f;
        follow.RotationDamping = 4f;
        // In place from the first frame, so the rig does not swing in from the scene's origin.
        var start = player.Transform.Position - player.Transform.Forward * FollowDistanceBehind + new Vector3(0f, FollowHeight, 0f);
        mainCamera.Transform.Position = start;
        mainCamera.Transform.Rotation = Rotations.LookRotation(lookPoint.Transform.Position - start);

        var intro = new GameObject("IntroCamera");
        intro.Transform.Position = IntroCameraPosition;
        intro.Transform.Rotation = Rotations.LookRotation(IntroCameraLookAt - IntroCameraPosition);
        var introCamera = intro.AddComponent<Camera>();
        introCamera.Depth = 1f;
        introCamera.FarClip = 600f;

        // The mission spine.
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.cam = intro;

        var dialogsObject = new GameObject("GameDialogs");
        var stings = dialogsObject.AddComponent<AudioSource>();
        stings.PlayOnAwake = false;
        var dialogs = dialogsObject.AddComponent<FlyingGameDialogs>();
        dialogs.lvlComplete = Sounds.Success;
        dialogs.lvlFail = Sounds.Failure;
        dialogs.buttonSound = Sounds.Click;
        dialogs.totalenemy = new List<int>(KillGoals);
        dialogs.Mylevel = LevelSetPieces.Build(city, palette);
        var levelSpawn = new GameObject("LevelSpawnPoint");
        levelSpawn.Transform.Position = LevelSpawn;
        dialogs.spawnpointlevel = levelSpawn.Transform;
        dialogs.MainEnvMaterial = city.Shared;
        dialogs.Day = city.Day;
        dialogs.Night = city.Night;
        dialogs.Snow = city.Snow;
        dialogs.SkyDay = city.SkyDay;
        dialogs.SkyNight = city.SkyNight;
        dialogs.SkySnow = city.SkySnow;
        dialogs.robot = player;

        var timer = new GameObject("MissionTimer").AddComponent<FlyingTimeController>();
        timer.timeToCompleteLevels = new List<int>(TimeLimits);

        var controlsPanel = GamePlayHud.Build(manager, dialogs, timer);

        // The fight: enemies, their spawner, traffic as targets, the player's guns and hit points, the combat HUD.
        var armory = EnemyBuilder.Build(palette, traffic, mainCamera);
        CombatHud.Build(armory, intro);
    }
}
