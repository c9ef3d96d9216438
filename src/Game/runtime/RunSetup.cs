using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Scenes;

namespace Ironshift.Game.Runtime;

/// <summary>
/// What <see cref="GameRuntime.Create"/> makes a run with. Start from a preset (<see cref="Player"/>,
/// <see cref="Throwaway"/>, <see cref="Test"/>) and change what differs with <c>with { ... }</c>.
/// </summary>
public sealed record RunSetup
{
    /// <summary>Folder of the stores, the log and the analytics; null keeps them in memory.</summary>
    public string? DataFolder { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>The scenes of the run; null is the game's own catalog.</summary>
    public SceneCatalog? Scenes { get; init; }

    /// <summary>The game's controls table (else an empty one: named values come only from scripts and on-screen controls).</summary>
    public bool GameControls { get; init; } = true;

    /// <summary>The player's settings put to work: the controls rebound from the settings store, then sound,
    /// interface and mouse (a memory-only store gives the defaults).</summary>
    public bool PlayerSettings { get; init; } = true;

    /// <summary>The overlays kept across scenes: help sheet, settings screen, frame profile, frame-time readout.</summary>
    public bool Overlays { get; init; } = true;

    /// <summary>Behaviour callbacks' exceptions are thrown instead of logged (tests see their faults).</summary>
    public bool RethrowCallbackExceptions { get; init; }

    /// <summary>How the physics world may step; null leaves the engine's choice.</summary>
    public PhysicsThreading? Physics { get; init; }

    public float FixedDeltaTime { get; init; } = TimeState.DefaultFixedDeltaTime;

    /// <summary>Screen size reported before a window exists.</summary>
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Runs after the player's settings and before the overlays (stored values from the command line,
    /// scripted input, the frame profile's options).</summary>
    public Action<EngineContext>? Seed { get; init; }

    /// <summary>The player's run: stores, log and analytics in <paramref name="dataFolder"/>, everything that ships.</summary>
    public static RunSetup Player(string dataFolder) => new() { DataFolder = dataFolder, LogToConsole = true };

    /// <summary>Work beside the player's run (the warm-up, the scene preload): the game's scenes and controls, no data
    /// folder, no console, no settings or overlays, and physics that never uses the physics library's shared worker
    /// pool (it serves one threaded world at a time, and the player's may step threaded).</summary>
    public static RunSetup Throwaway { get; } = new() { PlayerSettings = false, Overlays = false, Physics = PhysicsThreading.Off };

    /// <summary>A test's run: everything that ships, in memory, with callback faults thrown.</summary>
    public static RunSetup Test { get; } = new() { RethrowCallbackExceptions = true };

    /// <summary>A test of a few behaviours on their own: no game controls, settings or overlays, so the test's objects
    /// are all there is.</summary>
    public static RunSetup Bare => new() { RethrowCallbackExceptions = true, GameControls = false, PlayerSettings = false, Overlays = false, Scenes = new SceneCatalog() };
}
