using System.Numerics;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Cameras;
using Ironshift.Engine.Core;
using Ironshift.Engine.Mathematics;
using Ironshift.Engine.Rendering;
using Ironshift.Game.Art;
using Ironshift.Game.Combat;
using Ironshift.Game.Sound;
using Ironshift.Game.Dressing;
using Ironshift.Game.Flow;
using static Ironshift.Game.Scenes.GamePlayData;

namespace Ironshift.Game.Scenes;

/// <summary>
/// The gameplay scene "GamePlay_New": the city arena, the mission spine (mission manager, dialogs, timer),
/// the HUD and dialogs, the player's machine with its cameras, the traffic, and stand-ins for the enemies.
/// </summary>
public static class GamePlayScene
{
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

        // The intro camera shows the plaza until play starts.
        var intro = new GameObject("IntroCamera");
        intro.Transform.Position = IntroCameraPosition;
        intro.Transform.Rotation = Rotations.LookRotation(IntroCameraLookAt - IntroCameraPosition);
        var introCamera = intro.AddComponent<Camera>();
        introCamera.Depth = 1f;
        introCamera.FarClip = 600f;

        // The player's machine in its three forms, with the camera of each form.
        var machine = PlayerMachineBuilder.Build(palette, PlayerSpawn, 0f, traffic.CarObjects, intro);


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

        // The mission's own music, crossfaded in from the menus'.
        MissionMusic.Mission();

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
        dialogs.robot = machine.Robots[machine.Selected];
        dialogs.helicopter = machine.Helicopter;

        var timer = new GameObject("MissionTimer").AddComponent<FlyingTimeController>();
        timer.timeToCompleteLevels = new List<int>(TimeLimits);

        var controlsPanel = GamePlayHud.Build(manager, dialogs, timer);
        machine.Wire(controlsPanel, dialogs.flyui1);
        // The robot's buttons follow what the robot is doing.
        RobotButtonPanel.Attach(machine.Robots, controlsPanel);

        // The fight: enemies, their spawner, traffic as targets, the player's guns and hit points, the combat HUD.
        var armory = EnemyBuilder.Build(palette, traffic, machine.RoboCam.GameObject);
        // The machine's own worth: its armour and firepower in the fight, its speed on its forms.
        var stats = MenuData.Machines[machine.Selected].Stats;
        armory.HitPoints = stats.Armour;
        armory.Firepower = stats.Firepower;
        MachineSpeed.Apply(machine, stats);
        CombatHud.Build(armory, intro);
        CombatSounds.Build(armory);
    }
}
