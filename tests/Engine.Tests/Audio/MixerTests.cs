/*
 * Tests the audio code without a sound card: the mixer, the backend that drives it, placed and
 * interface sounds, and the music channel. Mixer and music tests start voices, render interleaved
 * stereo frames by hand and compare single samples. Rendering is what moves a mixer forward, so
 * the order and length of the render calls decide which sample each assertion sees. The
 * placed-sound tests swap in a recording backend instead and read the pan and volume each voice
 * was given after a frame is stepped.
 */
using System.Diagnostics;
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// One frame lasts one millisecond at this rate, so frame counts read as times: rendering 400
    /// frames is 0.4 s.
    /// </summary>
    private const int Rate = 1000;

    private static AudioClip Constant(float value, int samples, string name = "c") =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), Rate);

    /// <summary>
    /// The generator carries state from sample to sample, so ToArray must draw the samples once and
    /// in order. Each seed also gives the clip its own name.
    /// </summary>
    private static AudioClip Noise(int samples, uint seed, float peak = 1f)
    {
        var rng = new ClipSynth.Noise(seed);
        return new AudioClip("noise" + seed, Enumerable.Range(0, samples).Select(_ => peak * rng.Next()).ToArray(), Rate);
    }

    /// <summary>
    /// Each call carries on where the previous one stopped. Frame f sits at 2f for the left ear and
    /// 2f + 1 for the right.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * 2];
        mixer.Render(buffer);
        return buffer;
    }

    private static float Peak(float[] stereo) => stereo.Max(Math.Abs);

    /// <summary>
    /// Channel 0 is left and 1 is right. Samples are widened to double before squaring, so long
    /// sums keep their precision.
    /// </summary>
    private static double Rms(float[] stereo, int channel) =>
        Math.Sqrt(Enumerable.Range(0, stereo.Length / 2).Average(f => (double)stereo[2 * f + channel] * stereo[2 * f + channel]));

    [Fact]
    public void A_quiet_mix_passes_untouched_and_a_pile_of_loud_voices_never_reaches_full_scale()
    {
        var mixer = new AudioMixer(Rate);
        // A peak of 0.4 keeps this voice well under full scale, so the output must equal the
        // clip's own samples in both ears.
        var tone = new AudioClip("tone", Enumerable.Range(0, 500).Select(i => 0.4f * MathF.Sin(i * 0.3f)).ToArray(), Rate);
        mixer.Play(tone, 1f, 1f, false);
        var quiet = Render(mixer, 400);
        for (int f = 0; f < 400; f++)
        {
            Assert.Equal(tone.Samples[f], quiet[2 * f], 5);
            Assert.Equal(tone.Samples[f], quiet[2 * f + 1], 5);
        }

        // Ten different full-scale clips at once (a heavy fight): several times full scale before the limiter.
        for (uint k = 0; k < 10; k++) mixer.Play(Noise(2000, k + 1), 1f, 1f, false);
        // The clips are 2000 samples long and only 1500 frames are rendered, so all ten voices
        // sound to the end of the buffer and the level does not drop because one ran out.
        var loud = Render(mixer, 1500);
        Assert.True(Peak(loud) <= AudioMixer.Ceiling, $"peak {Peak(loud)}");
        Assert.True(Rms(loud, 0) > 0.3, "the limiter held the level, it did not silence it");
        // Read after the render, this gain is the one left at its end, while the ten voices are
        // still playing.
        Assert.True(mixer.LimiterGain < 0.5f);
    }

    [Fact]
    public void Identical_clips_started_in_one_frame_are_offset_then_merged_never_added_in_phase()
    {
        var mixer = new AudioMixer(Rate);
        // Three loud samples and then silence: short enough that two offset copies show as
        // separate peaks, and loud enough that two copies in phase would add up to 1.2.
        var click = new AudioClip("click", Enumerable.Range(0, 40).Select(i => i < 3 ? 0.6f : 0f).ToArray(), Rate);
        int first = mixer.Play(click, 1f, 1f, false);
        int second = mixer.Play(click, 1f, 1f, false);
        int third = mixer.Play(click, 1f, 1f, false);
        Assert.NotEqual(first, second);
        Assert.Equal(first, third);                   // the third merges into the first
        Assert.Equal(2, mixer.ActiveVoiceCount);
        var both = Render(mixer, 60);
        // Two separate peaks, the second about 11 ms after the first, and neither doubled.
        var onsets = Enumerable.Range(0, 60).Where(f => Math.Abs(both[2 * f]) > 0.1f && (f == 0 || Math.Abs(both[2 * f - 2]) <= 0.1f)).ToArray();
        // An onset is a frame above 0.1 whose predecessor is not, so the three loud samples of one
        // click count once. Copies added in phase would give one onset instead of two.
        Assert.Equal(2, onsets.Length);
        Assert.InRange(onsets[1] - onsets[0], 9, 17);
        Assert.True(Peak(both) <= AudioMixer.LimiterThreshold + 1e-3f, $"peak {Peak(both)}");

        // The next frame's copy is a new start of its own, without offset.
        mixer.NextFrame();
        // 200 frames outlast both 40-sample clicks and their offset, so whatever sounds next can
        // only come from the new voice.
        Render(mixer, 200);
        mixer.Play(click, 1f, 1f, false);
        // The very first frame must already be loud; a start delayed by an offset would leave it
        // at zero.
        Assert.True(Math.Abs(Render(mixer, 2)[0]) > 0.1f);
    }

    /// <summary>
    /// Keeps starts and merges apart, so a test can tell a new voice from a copy folded into an
    /// older one. In Merges, Voice is the voice that took the copy in.
    /// </summary>
    private sealed class StartLog : IAudioTrace
    {
        public readonly List<(int Voice, long Frame, float Pan)> Starts = new(), Merges = new();
        public void Started(int voice, AudioClip clip, long frame, float volume, float pan, float pitch) => Starts.Add((voice, frame, pan));
        public void Ended(int voice, AudioClip clip, long frame) { }
        public void Merged(int into, AudioClip clip, long frame, float volume, float pan) => Merges.Add((into, frame, pan));
    }

    [Fact]
    public void Copies_started_in_one_frame_all_round_each_stay_on_their_side_and_every_start_is_traced()
    {
        // Everything going up at once: two blasts on the right, one on the left, one more on the right.
        var trace = new StartLog();
        var mixer = new AudioMixer(Rate, trace);
        var blast = new AudioClip("blast", Enumerable.Range(0, 40).Select(i => i < 3 ? 0.3f : 0f).ToArray(), Rate);
        // Pans 0.8, 0.7 and -0.8 each get a voice of their own; the fourth copy, at 0.75, joins
        // the first.
        int right = mixer.Play(blast, 1f, 1f, false, 0.8f);
        mixer.Play(blast, 1f, 1f, false, 0.7f);
        int left = mixer.Play(blast, 1f, 1f, false, -0.8f);
        int moreRight = mixer.Play(blast, 1f, 1f, false, 0.75f);
        Assert.NotEqual(right, left);                 // the one on the left is not folded into one on the right
        Assert.Equal(right, moreRight);               // one more from the same side is
        Assert.Equal(4, trace.Starts.Count + trace.Merges.Count);
        Assert.Equal(right, Assert.Single(trace.Merges).Voice);

        var mix = Render(mixer, 80);
        // Onsets are taken from the louder ear, so a blast panned to either side is found by the
        // same threshold.
        var onsets = Enumerable.Range(0, 80).Where(f => Math.Max(Math.Abs(mix[2 * f]), Math.Abs(mix[2 * f + 1])) > 0.05f
                                                        && (f == 0 || Math.Max(Math.Abs(mix[2 * f - 2]), Math.Abs(mix[2 * f - 1])) <= 0.05f)).ToArray();
        Assert.Equal(3, onsets.Length);               // three voices, each heard apart
        // Nothing was rendered before this mix, so the traced start frame is also the frame's
        // index in the buffer.
        int leftOnset = (int)trace.Starts.Single(s => s.Voice == left).Frame;
        Assert.Contains(leftOnset, onsets);
        // At pan -0.8 the left ear gets 1.3416 and the right 0.4472, a ratio of 3, so asking for
        // more than 2 leaves some room.
        Assert.True(mix[2 * leftOnset] > 2 * mix[2 * leftOnset + 1], $"left {mix[2 * leftOnset]}, right {mix[2 * leftOnset + 1]}");
        foreach (int f in onsets.Where(f => f != leftOnset))
            Assert.True(mix[2 * f + 1] > 2 * mix[2 * f], $"at {f}: left {mix[2 * f]}, right {mix[2 * f + 1]}");
    }

    /// <summary>
    /// The expected gains are square roots, of 1.8 and 0.2 at a pan of 0.8, so their squares add up
    /// to 2 at each pan tested, just as 1 and 1 do in the centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(-0.8f, 1.3416f, 0.4472f)]
    [InlineData(0.8f, 0.4472f, 1.3416f)]
    public void Pan_is_equal_power_and_a_centred_voice_plays_at_its_volume_in_each_ear(float pan, float left, float right)
    {
        var mixer = new AudioMixer(Rate);
        int v = mixer.Play(Constant(0.25f, 300), 0.8f, 1f, false, pan);
        Assert.NotEqual(0, v);
        var out1 = Render(mixer, 100);
        // Indices 100 and 101 are the two ears of frame 50. For pan -0.8 the left ear expects 0.25
        // * 0.8 * 1.3416, about 0.268.
        Assert.Equal(0.25f * 0.8f * left, out1[100], 3);
        Assert.Equal(0.25f * 0.8f * right, out1[101], 3);
    }

    [Fact]
    public void A_fade_glides_sample_by_sample_and_a_voice_faded_out_for_good_ends()
    {
        var mixer = new AudioMixer(Rate);
        int v = mixer.Play(Constant(0.5f, 100), 1f, 1f, loop: true);
        Render(mixer, 50);
        // 0.2 s is 200 frames, so an even glide from 0.5 to 0 falls by 0.0025 a frame. The limit
        // of 0.01 below allows some unevenness but catches a jump.
        mixer.FadeTo(v, 0f, 0.2f, stopAtEnd: true);
        var fading = Render(mixer, 300);
        var left = Enumerable.Range(0, 300).Select(f => fading[2 * f]).ToArray();
        for (int f = 1; f < 300; f++) Assert.True(left[f] <= left[f - 1] + 1e-6f, $"the level rose at {f}");
        float largestStep = Enumerable.Range(1, 199).Max(f => left[f - 1] - left[f]);
        Assert.True(largestStep < 0.01f, $"a step of {largestStep}");
        // Frame 250 lies past the end of the fade, where the level must be exactly zero and the
        // looping voice gone; a loop would not end by itself.
        Assert.Equal(0f, left[250]);
        Assert.False(mixer.IsPlaying(v));

        // This voice starts silent and is raised by a separate fade over 100 frames, so frame 50
        // is half way, at 0.25, and frame 150 is at the full 0.5.
        int w = mixer.PlayFadedOut(Constant(0.5f, 100), 1f, 1f, true);
        mixer.FadeTo(w, 1f, 0.1f, false);
        var rising = Render(mixer, 200);
        Assert.True(rising[0] < 0.01f);
        Assert.Equal(0.25f, rising[2 * 50], 2);
        Assert.Equal(0.5f, rising[2 * 150], 3);
    }

    [Fact]
    public void A_loop_wraps_sample_exact_and_pitch_sets_how_long_a_one_shot_lasts()
    {
        var mixer = new AudioMixer(Rate);
        // Neighbouring samples differ by 0.005, so a sample lost or doubled at the wrap shows at
        // once. 350 frames cross the wrap three times.
        var ramp = new AudioClip("ramp", Enumerable.Range(0, 100).Select(i => i / 200f).ToArray(), Rate);
        mixer.Play(ramp, 1f, 1f, loop: true);
        var looped = Render(mixer, 350);
        for (int f = 0; f < 350; f++) Assert.Equal(ramp.Samples[f % 100], looped[2 * f], 5);

        var fast = new AudioMixer(Rate);
        // At pitch 2 the 100 samples are used up in 50 frames: frame 45 still sounds and frame 55
        // is silent.
        int v = fast.Play(Constant(0.3f, 100), 1f, 2f, false);
        var short1 = Render(fast, 60);
        Assert.True(Math.Abs(short1[2 * 45]) > 0.2f);
        Assert.Equal(0f, short1[2 * 55]);
        Assert.False(fast.IsPlaying(v));
    }

    /// <summary>A device pulled by hand, on a clock the test moves.</summary>
    private sealed class HandDevice : IAudioDevice
    {
        /// <summary>
        /// Set by the test in Stopwatch ticks, the same unit as the clock handed to the backend.
        /// </summary>
        public long LastPull { get; set; }
        public bool Abandoned, Disposed;
        public void Abandon() => Abandoned = true;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_device_that_stops_asking_is_given_up_without_waiting_and_the_game_goes_on_silent_with_voices_ending_on_time()
    {
        using var f = new EngineFixture();
        long now = 1_000_000;
        var device = new HandDevice();
        var mixer = new AudioMixer(Rate);
        var backend = new MixedAudioBackend(mixer, device, f.Context.Log, () => now);
        // Moves the clock first, then renders and stamps the pull if the device is alive, and
        // updates the backend last. With the stamp set before Update, a pulled step shows a pull
        // made at the current time.
        void Advance(double seconds, bool pulled)
        {
            now += (long)(seconds * Stopwatch.Frequency);
            if (pulled) { mixer.Render(new float[(int)(seconds * Rate) * 2]); device.LastPull = now; }
            backend.Update();
        }

        Advance(0.1, pulled: true);
        int shot = backend.Play(Constant(0.5f, 2000), 1f, 1f, false);   // two seconds long
        // Half a second of the two-second shot is heard here, followed by one second without
        // pulls, so at 1.5 s it must still count as playing.
        for (int i = 0; i < 5; i++) Advance(0.1, pulled: true);
        Assert.False(backend.DeviceLost);

        // The server goes away: no more pulls.
        for (int i = 0; i < 10; i++) Advance(0.1, pulled: false);
        Assert.True(backend.DeviceLost);
        Assert.True(device.Abandoned);
        // Update ran many times while the device was silent, but the loss may be logged only once.
        Assert.Single(f.Context.Log.Messages, m => m.Contains("sound device stopped"));
        Assert.True(backend.IsPlaying(shot));
        // Another 0.6 s brings the total to 2.1 s, past the clip's two seconds, though the mixer
        // rendered only the first part for the device.
        for (int i = 0; i < 6; i++) Advance(0.1, pulled: false);
        Assert.False(backend.IsPlaying(shot));                          // it ended when it would have been heard to end

        backend.Dispose();
        Assert.False(device.Disposed);                                  // a device given up is never waited on
    }

    [Fact]
    public void Loudness_sliders_take_equal_steps_in_decibels_from_silence_to_full()
    {
        Assert.Equal(0f, Loudness.FromSlider(0f));
        Assert.Equal(1f, Loudness.FromSlider(1f));
        // The slider starts at 0.1 here because silence has no finite level in decibels. Each
        // tenth must then add a tenth of RangeDb.
        var steps = Enumerable.Range(1, 10).Select(i => Loudness.Decibels(Loudness.FromSlider(i / 10f))).ToArray();
        for (int i = 1; i < steps.Length; i++) Assert.Equal(Loudness.RangeDb / 10f, steps[i] - steps[i - 1], 3);
    }
}

public class SpatialSoundTests
{
    private static AudioClip Clip(float seconds) => new("beep", Enumerable.Repeat(0.5f, (int)(seconds * 1000)).ToArray(), 1000);

    /// <summary>
    /// Installs the recording backend before any sound is played and steps one frame with the
    /// camera in place. The caller must dispose the returned fixture.
    /// </summary>
    private static (EngineFixture, RecordingBackend, Transform) Scene()
    {
        var f = new EngineFixture();
        var log = new RecordingBackend();
        AudioSystem.Of(f.Context).Backend = log;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        f.Step();
        return (f, log, cam.Transform);
    }

    /// <summary>
    /// Fully spatial, with full volume out to 5 units. The looping clip keeps the voice going while
    /// the test moves things about.
    /// </summary>
    private static AudioSource Placed(Vector3 at)
    {
        var source = new GameObject("Source").AddComponent<AudioSource>();
        source.Transform.Position = at;
        source.SpatialBlend = 1f;
        source.MinDistance = 5f;
        source.Clip = Clip(10f);
        source.Loop = true;
        return source;
    }

    [Fact]
    public void A_placed_sound_is_panned_to_its_side_of_the_camera_quieter_with_distance_and_follows_both_as_they_move()
    {
        var (f, log, cam) = Scene();
        using var _ = f;
        var right = Placed(new Vector3(20f, 0f, 0f));
        var near = Placed(new Vector3(0f, 0f, 3f));
        var far = Placed(new Vector3(0f, 0f, 60f));
        // Playing order matters: the assertions look voices up by number, with right as 1, near as
        // 2 and far as 3.
        foreach (var s in new[] { right, near, far }) s.Play();
        f.Step();
        Assert.True(log.Pans[1] > 0.5f, $"pan {log.Pans[1]}");
        Assert.Equal(0f, log.Pans[2], 2);
        Assert.Equal(1f, log.Volumes[2], 3);
        Assert.True(log.Volumes[3] < 0.2f && log.Volumes[3] > 0f, $"far volume {log.Volumes[3]}");

        // The camera turns round: what was on the right is now on the left.
        cam.Rotation = Ironshift.Engine.Mathematics.Rotations.Euler(0f, 180f, 0f);
        // The sources have not moved, so only a frame that pans them again against the turned
        // camera can change the sign.
        f.Step();
        Assert.True(log.Pans[1] < -0.5f, $"pan {log.Pans[1]}");
        // Five units is exactly MinDistance, so the volume is back to 1, even though the source
        // now lies behind the camera.
        far.Transform.Position = new Vector3(0f, 0f, 5f);
        f.Step();
        Assert.Equal(1f, log.Volumes[3], 3);
    }

    [Fact]
    public void Interface_sounds_stay_centred_and_a_sound_played_at_a_point_outlives_what_made_it()
    {
        var (f, log, _) = Scene();
        using var __ = f;
        var audio = AudioSystem.Of(f.Context);
        int click = audio.PlayInterface(Clip(0.1f));
        Assert.Equal(0f, log.Pans[click]);
        Assert.Equal(1f, log.Volumes[click]);

        var maker = new GameObject("Rocket");
        // The sound is given a position and no owner, so destroying the maker must not stop it or
        // move it.
        int boom = audio.PlayAt(Clip(1f), new Vector3(-30f, 0f, 0f));
        EngineObject.Destroy(maker);
        f.Step(10);
        Assert.True(log.Pans[boom] < -0.5f);
        Assert.True(log.IsPlaying(boom));
        Assert.Equal(0, audio.PlayAt(Clip(1f), new Vector3(0f, 0f, 500f)));   // beyond hearing: nothing starts
    }
}

public class MusicChannelTests
{
    private const int Rate = 1000;

    private sealed class HandDevice : IAudioDevice
    {
        /// <summary>
        /// Each read returns the present time, so the device never looks stalled although nothing
        /// pulls it; the tests render the mixer themselves.
        /// </summary>
        public long LastPull => Stopwatch.GetTimestamp();
        public void Abandon() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Each sample is 0.0001 above the last, so a value tells both the clip and the position in it:
    /// from 0.1, sample 300 is 0.13.
    /// </summary>
    private static AudioClip Ramp(string name, float from) =>
        new(name, Enumerable.Range(0, 1000).Select(i => from + i / 10000f).ToArray(), Rate);

    private static (EngineFixture, AudioMixer) Rig()
    {
        var f = new EngineFixture();
        var mixer = new AudioMixer(Rate);
        AudioSystem.Of(f.Context).Backend = new MixedAudioBackend(mixer, new HandDevice(), f.Context.Log);
        return (f, mixer);
    }

    private static float[] Left(AudioMixer mixer, int frames)
    {
        var b = new float[frames * 2];
        mixer.Render(b);
        return Enumerable.Range(0, frames).Select(i => b[2 * i]).ToArray();
    }

    [Fact]
    public void Asking_again_for_the_music_playing_carries_on_without_a_restart_and_another_crossfades_in()
    {
        var (f, mixer) = Rig();
        using var _ = f;
        var music = AudioSystem.Of(f.Context).Music;
        var menus = Ramp("menus", 0.1f);
        var mission = Ramp("mission", 0.5f);
        music.Play(menus, 1f, 0f);
        Left(mixer, 300);
        // The two-second fade asked for here must have no effect. A restart would give 0.1 instead
        // of the 0.13 of sample 300.
        music.Play(menus, 1f, 2f);                     // the next menu: same music
        Assert.Equal(menus.Samples[300], Left(mixer, 1)[0], 4);
        Assert.Equal(1, mixer.ActiveVoiceCount);

        music.Play(mission, 1f, 0.5f);                 // into a mission
        // 301 menu samples are already used up, so frame 250 mixes menu sample 551 with mission
        // sample 250: half of 0.1551 plus half of 0.525, about 0.34. The fade lasts 500 frames, so
        // frame 600 is past it.
        var cross = Left(mixer, 700);
        // Half way through, half of each; after the fade, only the mission's.
        Assert.Equal(0.5f * menus.Samples[551] + 0.5f * mission.Samples[250], cross[250], 2);
        Assert.Equal(mission.Samples[600], cross[600], 3);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        Assert.Same(mission, music.Clip);
    }

    [Fact]
    public void Music_asked_for_before_its_clip_or_its_device_starts_once_both_are_there()
    {
        using var f = new EngineFixture();
        using var gate = new ManualResetEventSlim();
        // The clip cannot be ready while the gate is shut, which lets the test choose the moment.
        var clip = AudioClip.MadeLater("slow", () => { gate.Wait(); return Ramp("slow", 0.2f); });
        var music = AudioSystem.Of(f.Context).Music;
        music.Play(clip, 1f, 0f);                      // the first scene, before the window's device
        f.Step();
        Assert.False(music.IsPlaying);
        var mixer = new AudioMixer(Rate);
        AudioSystem.Of(f.Context).Backend = new MixedAudioBackend(mixer, new HandDevice(), f.Context.Log);
        // The gate must open before WaitReady, or the wait would be for a clip that cannot finish.
        gate.Set();
        clip.WaitReady();
        f.Step();
        Assert.True(music.IsPlaying);
        // The first sample of the ramp shows that the music starts at its beginning, however long
        // ago it was asked for.
        Assert.Equal(0.2f, Left(mixer, 1)[0], 3);
    }
}
