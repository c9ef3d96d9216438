using System.Text.RegularExpressions;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Tests.Flow;

/// <summary>Class-wide instances never outlive their objects: after a scene load a <c>?.</c> on one calls nothing.</summary>
public class InstanceTests
{
    [Fact]
    public void A_scene_load_leaves_no_stale_instance_behind()
    {
        var scenes = new SceneCatalog()
            .AddNamed("Mission", () =>
            {
                new GameObject("GameManager").AddComponent<GameManager>();
                new GameObject("Dialogs").AddComponent<FlyingGameDialogs>();
            })
            .AddNamed("Menu", () => new GameObject("menu"));
        using var f = new EngineFixture(scenes);
        f.Context.Scenes.LoadNow("Mission");
        var manager = GameManager.instance;
        Assert.NotNull(manager);
        Assert.NotNull(FlyingGameDialogs.instance);

        f.Context.Scenes.LoadNow("Menu");
        Assert.True(manager!.IsRemoved);
        Assert.True(GameManager.instance is null);                 // a real null, not a removed object
        Assert.True(FlyingGameDialogs.instance is null);
        GameManager.instance?.OnFail();                             // so this calls nothing

        f.Context.Scenes.LoadNow("Mission");                        // the next mission brings a new one
        Assert.NotNull(GameManager.instance);
        Assert.NotSame(manager, GameManager.instance);
    }

    [Fact]
    public void Removing_the_component_alone_clears_it_and_each_context_keeps_its_own()
    {
        using var f = new EngineFixture();
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        Assert.Same(manager, GameManager.instance);
        using (var other = new EngineFixture())
            Assert.Null(GameManager.instance);                      // another context sees none
        f.Context.MakeCurrent();
        Assert.Same(manager, GameManager.instance);
        EngineObject.DestroyImmediate(manager);
        Assert.True(GameManager.instance is null);
        var removed = new GameObject("x").AddComponent<GameManager>();
        EngineObject.DestroyImmediate(removed.GameObject);
        GameManager.instance = removed;                             // a removed object is never stored
        Assert.True(GameManager.instance is null);
    }

    /// <summary>A guard in the spirit of an analyzer: a class-wide instance kept in a plain static field would keep
    /// its removed object (and `?.` would call into it), so the game's sources keep them in instance slots.</summary>
    [Fact]
    public void The_game_keeps_no_class_wide_instance_in_a_plain_static_field()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Ironshift.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var field = new Regex(@"static\s+(?:readonly\s+)?[A-Za-z_][\w.]*\??\s+[Ii]nstance\s*[;=]", RegexOptions.Compiled);
        var offenders = Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .SelectMany(p => File.ReadLines(p).Select((line, i) => (p, i, line)))
            .Where(x => field.IsMatch(x.line))
            .Select(x => $"{Path.GetFileName(x.p)}:{x.i + 1}: {x.line.Trim()}  (use InstanceSlot<T>)")
            .ToList();
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
