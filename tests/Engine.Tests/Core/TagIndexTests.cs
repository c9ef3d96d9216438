/*
 * Checks that tag lookups return exactly the active objects carrying a tag, whatever changes an
 * object's activity, tag or parent. After each change the tests query again by name and compare
 * the whole result, so both a missing entry and a stale one fail. Objects being built by a scene,
 * and templates, are the special cases: the first must be found before they are active, the second
 * must stay out.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;

namespace Ironshift.Engine.Tests.Core;

/// <summary>The world's tag index through activation, deactivation, removal, tag change, reparenting and scene
/// loads.</summary>
public class TagIndexTests
{
    /// <summary>
    /// Sorted by name so that the tests don't depend on the order in which the lookup returns
    /// objects.
    /// </summary>
    private static string[] Names(string tag) => GameObject.FindGameObjectsWithTag(tag).Select(g => g.Name).OrderBy(n => n).ToArray();

    [Fact]
    public void Index_follows_activation_removal_tag_change_and_parents()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a") { Tag = "Enemy" };
        var b = new GameObject("b") { Tag = "Enemy" };
        var holder = new GameObject("holder");
        // Tagged through a child so that its activity can later change without SetActive being
        // called on it.
        var c = new GameObject("c", holder.Transform) { Tag = "Enemy" };
        Assert.Equal(new[] { "a", "b", "c" }, Names("Enemy"));

        b.SetActive(false);                              // deactivation leaves the index
        Assert.Equal(new[] { "a", "c" }, Names("Enemy"));
        holder.SetActive(false);                         // so does a child of a deactivated parent
        Assert.Equal(new[] { "a" }, Names("Enemy"));
        holder.SetActive(true);
        b.SetActive(true);
        Assert.Equal(new[] { "a", "b", "c" }, Names("Enemy"));

        a.Tag = "Player";                                // a tag change moves it
        Assert.Equal(new[] { "b", "c" }, Names("Enemy"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        b.Tag = "";                                      // untagged: gone from the index, found by the walk
        Assert.Equal(new[] { "c" }, Names("Enemy"));
        Assert.Contains(b, GameObject.FindGameObjectsWithTag(GameObject.Untagged));

        var closed = new GameObject("closed");
        closed.SetActive(false);
        c.Transform.SetParent(closed.Transform);         // moved under an inactive parent
        Assert.Empty(Names("Enemy"));
        // Detaching c makes it a root again. Its own active flag was never cleared, so it returns
        // to the index without a SetActive call.
        c.Transform.SetParent(null);
        Assert.Equal(new[] { "c" }, Names("Enemy"));

        EngineObject.Destroy(c);                         // removal at the end of the frame
        // Destroy is deferred, so the object is still found until the step below reaches the end
        // of the frame.
        Assert.Equal(new[] { "c" }, Names("Enemy"));
        f.Step();
        Assert.Empty(Names("Enemy"));
        Assert.Null(GameObject.FindWithTag("Enemy"));

        var hidden = new GameObject("hidden");           // tagged while inactive, found once active
        hidden.SetActive(false);
        hidden.Tag = "Enemy";
        Assert.Empty(Names("Enemy"));
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden" }, Names("Enemy"));
    }

    [Fact]
    public void A_scene_build_finds_its_own_tagged_objects_and_a_load_clears_the_old_ones()
    {
        // Filled in by the builder of scene One while it runs, then checked after the load has
        // returned.
        GameObject? seenDuringBuild = null;
        var scenes = new SceneCatalog()
            .AddNamed("One", () =>
            {
                new GameObject("player") { Tag = "Player" };
                new GameObject("boss") { Tag = "Boss" };
                seenDuringBuild = GameObject.FindWithTag("Boss");          // not active yet: found by walking
            })
            .AddNamed("Two", () => new GameObject("other"));
        using var f = new EngineFixture(scenes);
        var kept = new GameObject("kept") { Tag = "Player" };
        // The kept object shares its tag with an object of scene One. Loading Two must therefore
        // drop one entry under "Player" and leave the other.
        EngineObject.DontDestroyOnLoad(kept);
        f.Context.Scenes.LoadNow("One");
        Assert.Equal("boss", seenDuringBuild!.Name);
        Assert.Equal(new[] { "kept", "player" }, Names("Player"));
        f.Context.Scenes.LoadNow("Two");
        Assert.Equal(new[] { "kept" }, Names("Player"));
    }

    [Fact]
    public void Copies_of_a_tagged_template_join_the_index()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("drone");
        template.Tag = "Enemy";
        new GameObject("part", template.Transform) { Tag = "Enemy" };
        Assert.Null(GameObject.FindWithTag("Enemy"));    // templates are never in the scene's index
        for (int i = 0; i < 10; i++) EngineObject.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity);
        // Each of the ten copies brings a tagged root and a tagged child, so 10 * 2 = 20.
        Assert.Equal(20, GameObject.FindGameObjectsWithTag("Enemy").Length);

        var into = new List<GameObject> { template };
        // The return value counts the objects added, not the size of the list: 20 are added to the
        // one already there, giving 21.
        Assert.Equal(20, GameObject.FindGameObjectsWithTag("Enemy", into));      // adds to what the list holds
        Assert.Equal(21, into.Count);
    }
}
