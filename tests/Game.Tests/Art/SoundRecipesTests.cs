/*
 * Generates each synthesised sound and checks its samples directly, without playing it. Every clip
 * must have the expected length, stay within -1 to 1 and be loud enough to hear. Looping clips
 * must then join up smoothly from end to start, while the others must begin and end near silence.
 */
using Ironshift.Engine.Audio;
using Ironshift.Game.Art;

namespace Ironshift.Game.Tests.Art;

public class SoundRecipesTests
{
    /// <summary>
    /// Each row holds the clip's name and its shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Clips => new()
    {
        { "click", 0.03f, 0.1f },
        { "shot", 0.3f, 0.5f },
        { "explosion", 1f, 2.5f },
        { "rotor", 0.9f, 1.1f },
        { "success", 1f, 2.5f },
        { "failure", 1f, 2.5f },
        { "music", 7.9f, 8.1f },
    };

    /// <summary>
    /// Any name not listed makes the music loop, so a new row in Clips needs its own arm here.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "click" => SoundRecipes.Click(),
        "shot" => SoundRecipes.Shot(),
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
        double rms = Math.Sqrt(s.Select(v => (double)v * v).Average());
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");

        bool loops = name is "rotor" or "music";
        if (loops)
        {
            // the wrap from the last sample to the first is no bigger a step than the clip's usual steps
            double typical = Enumerable.Range(1, s.Length - 1).Select(i => (double)Math.Abs(s[i] - s[i - 1])).OrderBy(x => x).ElementAt(s.Length * 99 / 100);
            // The typical step is the one 99 percent of the way up the sorted steps. With 1000
            // samples that is index 990 of 999, so a few sharp jumps inside the clip do not loosen
            // the limit.
            Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"{name} clicks at its loop point");
        }
        else
        {
            Assert.True(Math.Abs(s[0]) < 0.01f && Math.Abs(s[^1]) < 0.01f, $"{name} does not start and end at silence");
        }
    }
}
