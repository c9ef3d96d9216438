/*
 * Builds the game's synthesised clips and judges them by their samples. One theory takes a name
 * and a length range from Clips, gets the clip through Make, and checks its length, range,
 * loudness and the way it begins and ends. The other test turns each gun family into a clip name
 * with RecipeOf, reduces the clip to three numbers with Character and compares the families pair
 * by pair with Near. Clip names are plain strings shared by Clips, Make, RecipeOf and the loop
 * check, so a renamed clip has to change in each of them.
 */
using Ironshift.Engine.Audio;
using Ironshift.Game.Art;

namespace Ironshift.Game.Tests.Art;

public class SoundRecipesTests
{
    public static TheoryData<string, float, float> Clips => new()
    {
        { "click", 0.03f, 0.1f },
        { "rifle", 0.3f, 0.5f },
        { "shotgun", 0.5f, 0.9f },
        { "sniper", 1f, 1.5f },
        { "beam", 0.3f, 0.5f },
        { "launcher", 0.4f, 0.6f },
        { "rocket", 0.7f, 1.1f },
        { "footstep", 0.2f, 0.4f },
        { "land", 0.5f, 0.9f },
        { "kick", 0.4f, 0.8f },
        { "kick swing", 0.25f, 0.45f },
        { "transform", 2f, 2.4f },
        { "hit", 0.3f, 0.5f },
        { "kill", 0.4f, 0.8f },
        { "horn", 0.3f, 0.6f },
        { "ad open", 0.25f, 0.45f },
        { "ad close", 0.25f, 0.45f },
        { "engine", 0.9f, 1.1f },
        { "mission music", 7f, 7.5f },
        { "explosion", 1f, 2.5f },
        { "rotor", 0.9f, 1.1f },
        { "success", 1f, 2.5f },
        { "failure", 1f, 2.5f },
        { "music", 7.9f, 8.1f },
    };

    /// <summary>
    /// The default arm is the music loop, so a name without an arm yields that clip instead of an
    /// exception. A new row in Clips needs its own arm here.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "click" => SoundRecipes.Click(),
        "rifle" => SoundRecipes.Rifle(),
        "shotgun" => SoundRecipes.Shotgun(),
        "sniper" => SoundRecipes.Sniper(),
        "beam" => SoundRecipes.Beam(),
        "launcher" => SoundRecipes.Launcher(),
        "rocket" => SoundRecipes.Rocket(),
        "footstep" => SoundRecipes.Footstep(),
        "land" => SoundRecipes.LandThump(),
        "kick" => SoundRecipes.KickImpact(),
        "kick swing" => SoundRecipes.KickSwing(),
        "transform" => SoundRecipes.Transformation(),
        "hit" => SoundRecipes.PlayerHit(),
        "kill" => SoundRecipes.KillConfirm(),
        "horn" => SoundRecipes.Horn(),
        "ad open" => SoundRecipes.AdOpen(),
        "ad close" => SoundRecipes.AdClose(),
        "engine" => SoundRecipes.EngineLoop(),
        "mission music" => SoundRecipes.MissionMusicLoop(),
        "explosion" => SoundRecipes.Explosion(),
        "rotor" => SoundRecipes.RotorLoop(),
        "success" => SoundRecipes.SuccessSting(),
        "failure" => SoundRecipes.FailureSting(),
        _ => SoundRecipes.MusicLoop(),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Synth_clips_are_audible_bounded_and_of_the_right_length(string name, float minLength, float maxLength)
    {
        var clip = Make(name);
        Assert.InRange(clip.Length, minLength, maxLength);
        var s = clip.Samples;
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // The squares are taken in double and averaged before the root. A clip at a constant 0.02
        // has an rms of 0.02 and fails, as the limit itself is not enough.
        double rms = Math.Sqrt(s.Select(v => (double)v * v).Average());
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");

        bool loops = name is "rotor" or "music" or "engine" or "mission music";
        if (loops)
        {
            // the wrap from the last sample to the first is no bigger a step than the clip's usual steps
            double typical = Enumerable.Range(1, s.Length - 1).Select(i => (double)Math.Abs(s[i] - s[i - 1])).OrderBy(x => x).ElementAt(s.Length * 99 / 100);
            // The usual step is the 99th percentile of the sorted steps: 44100 samples give 44099
            // steps and index 43659, so about one step in a hundred is larger. The index stays
            // inside the list only for clips of more than 100 samples.
            Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"{name} clicks at its loop point");
        }
        else
        {
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} does not start and end at silence");
        }
    }

    [Fact]
    public void Each_gun_family_sounds_unlike_every_other()
    {
        // Told apart by ear by length, brightness and where the energy sits in time: no two families may be
        // close on all three at once.
        var families = Enum.GetValues<Ironshift.Game.Sound.GunFamily>();
        var looks = families.Select(f => (Family: f, Look: Character(Make(RecipeOf(f))))).ToArray();
        for (int i = 0; i < looks.Length; i++)
            for (int j = i + 1; j < looks.Length; j++)
            {
                var (a, b) = (looks[i].Look, looks[j].Look);
                bool alike = Near(a.Length, b.Length) && Near(a.Brightness, b.Brightness) && Near(a.Centre, b.Centre);
                Assert.False(alike, $"{looks[i].Family} and {looks[j].Family} sound alike");
            }
        // Gun numbers 0 to 9 must between them reach every family. A family that no gun uses would
        // pass the pair check above but fails here.
        Assert.Equal(families.Length, Enumerable.Range(0, 10).Select(Ironshift.Game.Sound.GunSounds.FamilyOf).Distinct().Count());
    }

    /// <summary>
    /// The clip name is the family's name in lower case, apart from Rockets, whose clip is named in
    /// the singular.
    /// </summary>
    private static string RecipeOf(Ironshift.Game.Sound.GunFamily family) => family switch
    {
        Ironshift.Game.Sound.GunFamily.Rockets => "rocket",
        _ => family.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// Near means within 15% of the larger size: 1.0 and 0.86 are near, 1.0 and 0.84 are not, and
    /// two zeros are.
    /// </summary>
    private static bool Near(double a, double b) => Math.Abs(a - b) <= 0.15 * Math.Max(Math.Abs(a), Math.Abs(b));

    /// <summary>Audible length (above -40 dB of the peak), zero crossings a second, and the energy's centre in time.</summary>
    private static (double Length, double Brightness, double Centre) Character(AudioClip clip)
    {
        var s = clip.Samples;
        float peak = s.Max(Math.Abs);
        int last = Array.FindLastIndex(s, v => Math.Abs(v) > peak * 0.01f);
        int crossings = 0;
        // Zero counts as positive, so -0.1, 0, 0.1 is one crossing and not two. A steady 440 Hz
        // tone crosses about 880 times a second.
        for (int i = 1; i <= last; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
        double energy = 0, moment = 0;
        // Each sample's index is weighted by its energy, so moment over energy is an index: equal
        // energy at samples 0 and 100 puts the centre at 50. Dividing by the sample rate makes it
        // seconds.
        for (int i = 0; i <= last; i++) { energy += s[i] * s[i]; moment += (double)s[i] * s[i] * i; }
        double seconds = (double)(last + 1) / clip.SampleRate;
        return (seconds, crossings / seconds, moment / energy / clip.SampleRate);
    }
}
