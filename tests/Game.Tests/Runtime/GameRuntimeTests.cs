/*
 * Checks what GameRuntime.Create builds from the Test, Throwaway and Bare setups: scenes and
 * controls, applied settings, overlays, physics threading, and the point at which the seed
 * callback runs. Each test makes its own context and disposes it, since the static look-ups used
 * here work on the current one. The last test starts no run: it reads the repository's C# sources
 * and fails on lines that construct an EngineContext outside the permitted places.
 */
using System.Text.RegularExpressions;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Physics;
using Ironshift.Game.Dressing;
using Ironshift.Game.Menus;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Runtime;

/// <summary>Every run is made by the root, and each preset makes what it says.</summary>
public class GameRuntimeTests
{
    private static readonly string[] Overlays =
        { HelpOverlay.ObjectName, SettingsScreen.ObjectName, FrameProfileOverlay.ObjectName, FrameTimeReadout.ObjectName };

    public static TheoryData<string, bool, bool, bool> Presets => new()
    {
        // preset, the game's controls and scenes, settings applied, overlays
        { "Test", true, true, true },
        { "Throwaway", true, false, false },
        { "Bare", false, false, false },
    };

    /// <summary>
    /// Theory rows carry the preset as a string, turned into a setup here. Names without an arm of
    /// their own fall to Bare, so a new preset needs an arm here as well as a row above.
    /// </summary>
    private static RunSetup Preset(string name) => name switch
    {
        "Test" => RunSetup.Test,
        "Throwaway" => RunSetup.Throwaway,
        _ => RunSetup.Bare,
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_makes_the_run_it_names(string preset, bool game, bool settings, bool overlays)
    {
        using var ctx = GameRuntime.Create(Preset(preset));
        Assert.Same(ctx, EngineContext.Current);
        Assert.Equal(game, ctx.Scenes.Catalog.TryResolve(GamePlayData.SceneName, out _, out _));
        Assert.Equal(game, ctx.Bindings.Axes.Count > 0);
        // The music bus at the settings' default (80 % of the slider) only once the settings are put to work.
        Assert.Equal(settings ? Loudness.FromSlider(0.8f) : 1f, AudioSystem.Of(ctx).MusicVolume, 3);
        foreach (var name in Overlays) Assert.Equal(overlays, GameObject.Find(name) != null);
        // Holds in both directions: Throwaway must have physics threading off, and the other two
        // must not.
        Assert.Equal(preset == "Throwaway", ctx.GetService<PhysicsWorld>().Threading == PhysicsThreading.Off);
    }

    [Fact]
    public void The_seed_runs_after_the_settings_and_before_the_overlays()
    {
        // Filled by the seed while Create is still running, so it shows the state at that moment.
        // The music volume proves the settings were already applied, and the missing help overlay
        // proves the overlays were not yet made.
        var seen = new List<string>();
        using var ctx = GameRuntime.Create(RunSetup.Test with
        {
            Seed = c =>
            {
                seen.Add($"music {AudioSystem.Of(c).MusicVolume:0.0}");
                seen.Add($"overlay {GameObject.Find(HelpOverlay.ObjectName) != null}");
            },
        });
        Assert.Equal(new[] { $"music {Loudness.FromSlider(0.8f):0.0}", "overlay False" }, seen);
    }

    [Fact]
    public void The_window_finds_the_game_settings_through_the_engine()
    {
        using var ctx = GameRuntime.Create(RunSetup.Test);
        // Has to be the very same object, so a change to the game settings is also seen by the
        // window. The bare run below has no game settings to offer and must give the engine's
        // defaults.
        Assert.Same(GameSettings.Of(ctx), WindowSettings.Of(ctx));
        using var bare = GameRuntime.Create(RunSetup.Bare);
        var defaults = WindowSettings.Of(bare);
        Assert.Equal((1280, 720, WindowSettings.NoPlace), (defaults.Width, defaults.Height, defaults.WindowX));
    }

    /// <summary>Only the root makes a game's context: one made by hand would leave out what the root installs.</summary>
    [Fact]
    public void No_code_outside_the_root_makes_an_engine_context_of_the_game()
    {
        // Climbs from the test's output folder to the one holding the solution file. Running past
        // the top of the drive leaves null, which the assertion below turns into a failure instead
        // of an empty search.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ironshift.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Matched line by line, so a match inside a comment or a string counts too. This line does
        // not match itself, because a backslash and not white space follows the word new in the
        // pattern.
        var made = new Regex(@"new\s+EngineContext\s*\(", RegexOptions.Compiled);
        string sep = Path.DirectorySeparatorChar.ToString();
        var offenders = new[] { "src", "tests", "bench", "tools" }
            .Select(d => Path.Combine(dir!.FullName, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories))
            .Where(p => !p.Contains($"{sep}obj{sep}") && !p.Contains($"{sep}bin{sep}"))
            // the engine and its own tests know no game; the root is the one place that may
            .Where(p => !p.Contains($"{sep}src{sep}Engine{sep}") && !p.Contains($"{sep}tests{sep}Engine.Tests{sep}")
                        && !p.EndsWith($"{sep}runtime{sep}GameRuntime.cs", StringComparison.Ordinal))
            .SelectMany(p => File.ReadLines(p).Select((line, i) => (p, i, line)))
            .Where(x => made.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(dir!.FullName, x.p)}:{x.i + 1}: {x.line.Trim()}  (use GameRuntime.Create)")
            .ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
