/*
 * Plays the gameplay scene headless and checks which clips start, how often, and with what pan,
 * pitch and volume. Load builds the running game, a host that steps it by a sixtieth of a second
 * and a log of clips, with timed input from a script. A test runs the host to a chosen moment,
 * then reads the log through Of or finds a looping source through AudioSourceOf. The static object
 * lookups work on the loaded game, so each test keeps its context in a using variable until the
 * end.
 */
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Physics;
using Ironshift.Engine.Scripting;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.Weapons;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Scenes;

/// <summary>The mission played headless with every sound started logged: each action is heard, from where it happens.</summary>
public class MissionSoundTests
{
    /// <summary>
    /// The log is installed before the scene loads, so that it is in place for whatever the scene
    /// starts. The caller owns the returned context and has to dispose it.
    /// </summary>
    private static (EngineContext, HeadlessHost, ClipLog) Load(params string[] script)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        var log = ClipLog.Install(ctx);
        ctx.Prefs.SetInt("level_number", 1);
        ctx.Scenes.LoadNow("GamePlay_New");
        Ironshift.Game.Art.Sounds.WaitReady();
        if (script.Length > 0) new InputScriptRunner(InputScriptParser.Parse(script)).Attach(ctx);
        return (ctx, new HeadlessHost(ctx, 1f / 60f), log);
    }

    /// <summary>
    /// The query is lazy: it reads the log as it stands when the result is counted or listed, not
    /// when this is called.
    /// </summary>
    private static IEnumerable<ClipLog.Entry> Of(ClipLog log, string name) => log.Played.Where(p => p.Clip.Name == name);

    [Fact]
    public void Walking_jumping_transforming_driving_and_flying_each_sound_and_the_loops_follow_the_form()
    {
        // The stops below fall between these times: 6.8 s is after the walk and the jump but
        // before T at 7.0, and 11.9 s is before W is let go at 12.0, so the engine is still under
        // load when its pitch is read.
        var (ctx, host, log) = Load(
            "1.0 click PlayButton", "1.2 key W down", "3.0 key W up", "3.2 key Space tap",
            "7.0 key T tap", "10.5 key W down", "12.0 key W up", "12.1 key G tap", "12.5 key I down", "14.5 key I up");
        using var _ = ctx;
        host.RunUntil(() => ctx.Time.UnscaledTime > 6.8f, 600);
        Assert.True(Of(log, "footstep").Count() >= 3, string.Join(", ", log.Names.Distinct()));
        Assert.Single(Of(log, "land"));
        Assert.All(Of(log, "footstep"), step => Assert.False(step.Loop));
        Assert.DoesNotContain("transform", log.Names);

        host.RunUntil(() => ctx.Time.UnscaledTime > 11.9f, 600);
        Assert.Single(Of(log, "transform"));
        // Kept in a variable because the check after take-off needs this same source: by then its
        // object may be inactive, and a new search would throw.
        var engine = AudioSourceOf("engine");
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Pitch > new Ironshift.Game.Sound.EngineSound().IdlePitch + 0.1f, $"engine pitch {engine.Pitch} while driving");

        host.RunUntil(() => ctx.Time.UnscaledTime > 15f, 400);
        Assert.False(engine.IsPlaying);                                  // the vehicle form is put away
        var rotor = AudioSourceOf("rotor");
        Assert.True(rotor.IsPlaying);
        Assert.True(rotor.Volume > 0.2f);
        Assert.Equal(1f, rotor.SpatialBlend);
    }

    /// <summary>
    /// Matches by clip name on an active object and keeps the last match. It does not look at
    /// IsPlaying, so callers assert that themselves.
    /// </summary>
    private static AudioSource AudioSourceOf(string clip)
    {
        AudioSource? found = null;
        EngineContext.Require.World.Walk(go =>
        {
            foreach (var c in go.GetComponents<AudioSource>())
                if (c.Clip?.Name == clip && go.ActiveInHierarchy) found = c;
        }, false);
        return found ?? throw new Xunit.Sdk.XunitException($"no active source plays {clip}");
    }

    [Fact]
    public void Each_kick_swings_with_a_sound_of_its_own_even_when_it_meets_nothing()
    {
        var (ctx, host, log) = Load("1.0 click PlayButton", "2.0 key F tap", "3.5 key F tap");
        using var _ = ctx;
        // Stops just short of the first tap at 2.0 s, which shows that the walk-in alone makes no
        // swing.
        host.RunUntil(() => ctx.Time.UnscaledTime > 1.9f, 300);
        Assert.DoesNotContain("kick swing", log.Names);
        host.RunUntil(() => ctx.Time.UnscaledTime > 5f, 300);
        var swings = Of(log, "kick swing").ToList();
        Assert.Equal(2, swings.Count);                    // one for each kick, none for the walk or the wait
        Assert.DoesNotContain("kick", log.Names);          // the impact is for a car struck, and none was
    }

    [Fact]
    public void A_kicked_car_bangs_and_the_fight_heard_hits_kills_and_explosions_in_their_places()
    {
        var (ctx, host, log) = Load("1.0 click PlayButton");
        using var _ = ctx;
        host.RunUntil(() => ctx.Time.UnscaledTime > 1.5f, 200);

        // A car in the kick volume as the kick lands.
        GameObject? kick = null;
        ctx.World.Walk(go => { if (go.Name.EndsWith("KickVolume", StringComparison.Ordinal) && go.ActiveInHierarchy) kick = go; }, false);
        Assert.NotNull(kick);
        var car = GameObject.FindGameObjectsWithTag(KickImact.TrafficCarTag)[0];
        // The car is put into the volume and the collider switched on by hand, so the impact is
        // tested without playing a kick; six frames give the physics time to report the contact.
        car.Transform.Position = kick!.Transform.Position;
        kick!.GetComponent<BoxCollider>()!.Enabled = true;
        host.Run(6);
        Assert.Single(Of(log, "kick"));

        // An enemy down off to the camera's left: the kill cue is centred, its blast on the left.
        var player = EngineObject.FindObjectOfType<PlayerCombat>()!;
        // Remembers the log's length, so that Skip leaves only what sounded from the enemy's death
        // on.
        int before = log.Played.Count;
        var enemy = GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag).First(e => e.GetComponent<DamageManager>() != null);
        var audio = AudioSystem.Of(ctx);
        enemy.Transform.Position = audio.ListenerPosition - audio.ListenerRight * 25f;
        enemy.GetComponent<DamageManager>()!.ApplyDamage(100000);
        host.Run(3);
        var after = log.Played.Skip(before).ToList();
        var kill = Assert.Single(after, p => p.Clip.Name == "kill");
        Assert.Equal(0f, kill.Pan);
        var blast = Assert.Single(after, p => p.Clip.Name == "explosion");
        Assert.True(blast.Pan < -0.4f, $"blast pan {blast.Pan}");

        // The machine hit.
        var shot = new DamageRecord { Damage = 5, Point = audio.ListenerPosition + audio.ListenerRight * 10f };
        // No frame runs between the damage and the check, so the hit has to start inside this
        // call. The whole log is searched, so an earlier hit would fail it too.
        player.Health!.ApplyDamage(shot);
        var hit = Assert.Single(log.Played, p => p.Clip.Name == "hit");
        Assert.True(hit.Pan > 0f, "the hit leans towards the fire");
    }

    [Fact]
    public void Each_gun_family_has_its_own_sound_and_every_shot_is_a_shade_different()
    {
        var (ctx, host, log) = Load("1.0 click PlayButton");
        using var _ = ctx;
        host.RunUntil(() => ctx.Time.UnscaledTime > 1.5f, 200);
        var art = EngineObject.FindObjectOfType<PlayerCombat>()!.Art!;
        // Nobody else fires meanwhile.
        foreach (var e in GameObject.FindGameObjectsWithTag(EnemyBuilder.EnemyTag)) e.SetActive(false);
        var spawner = EngineObject.FindObjectOfType<AISpawner>();
        if (spawner != null) spawner.Enabled = false;
        string[] families = ["beam", "launcher", "rifle", "rocket", "shotgun", "sniper"];
        var owner = new GameObject("Owner");
        var heard = new Dictionary<string, List<ClipLog.Entry>>();
        for (int gun = 0; gun < MenuData.Guns.Length; gun++)
        {
            var launcher = PlayerGuns.Mount(owner.Transform, gun, art, owner, Vector3.Zero);
            int from = log.Played.Count;
            for (int shot = 0; shot < 3; shot++)
            {
                // Fifty frames, about 0.83 s, pass before each shot, which has to be enough for
                // the gun to be ready again.
                host.Run(50);
                launcher.Shoot();
            }
            // Other sounds may start meanwhile, so only clips named after a gun family are
            // counted. The assertion below also guards the indexing of shots[0] after it.
            var shots = log.Played.Skip(from).Where(p => families.Contains(p.Clip.Name)).ToList();
            Assert.True(shots.Count == 3 && shots.All(p => p.Clip == shots[0].Clip), $"gun {gun}: {string.Join(", ", shots.Select(p => p.Clip.Name))}");
            (heard.TryGetValue(shots[0].Clip.Name, out var l) ? l : heard[shots[0].Clip.Name] = new()).AddRange(shots);
            launcher.GameObject.SetActive(false);
        }
        // The heard names are sorted before comparing, so the families array has to stay in
        // alphabetical order.
        Assert.Equal(families, heard.Keys.Order());
        // Guns of one family share a list, so the pitch and volume pair must differ between them
        // as well: two rifles give six shots and need six distinct pairs.
        foreach (var (name, shots) in heard)
            Assert.True(shots.Select(s => (s.Pitch, s.Volume)).Distinct().Count() == shots.Count, $"two {name} shots alike");
    }
}
