/*
 * Checks how audio sources start, wait, pause and end, how volumes reach the backend, and how
 * synthesised clips are finished and written as WAV. The source tests open an EngineFixture before
 * making any object, then advance it with Step and look at IsPlaying, so lengths are measured in
 * steps and no sound is heard. The ClipSynth tests work on plain sample arrays and need no engine.
 */
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Silence at 1000 samples a second, so Clip(0.5f) holds 500 samples; only the length matters
    /// to these tests.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("beep", new float[(int)(seconds * 1000)], 1000);

    [Fact]
    public void Null_backend_keeps_is_playing_true_for_the_clip_length_on_unscaled_time()
    {
        using var f = new EngineFixture();
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Clip = Clip(0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        f.Context.Time.TimeScale = 0f;          // a paused game does not stop the sound
        // The half-second clip must outlast 20 steps and be over after 32, which holds for a step
        // between about 16 and 25 milliseconds of unscaled time.
        f.Step(20);
        Assert.True(source.IsPlaying);
        f.Step(12);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Each_source_answers_to_its_bus_and_a_bus_change_reaches_the_voices_already_sounding()
    {
        using var f = new EngineFixture();
        var backend = new RecordingBackend();
        var audio = AudioSystem.Of(f.Context);
        audio.Backend = backend;
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Bus = AudioBus.Music;
        music.Clip = Clip(5f);
        music.Loop = true;
        music.Volume = 0.5f;
        var shot = new GameObject("Shot").AddComponent<AudioSource>();
        shot.Clip = Clip(5f);

        // Set before Play, so this part checks the volume a voice starts with; the later changes
        // check voices already sounding.
        audio.MusicVolume = 0.4f;
        music.Play();
        shot.Play();
        // Voices are numbered from 1 in the order they start, so swapping the Play calls would
        // swap these. Music gets 0.5 of its own times 0.4 of its bus, 0.2; the shot is not on the
        // music bus and stays at 1.
        Assert.Equal(0.2f, backend.Volumes[1], 4);
        Assert.Equal(1f, backend.Volumes[2], 4);

        audio.MusicVolume = 1f;
        audio.EffectsVolume = 0.25f;
        // Nothing was played again: the same two voices now stand at 0.5 × 1 and 1 × 0.25.
        Assert.Equal(0.5f, backend.Volumes[1], 4);
        Assert.Equal(0.25f, backend.Volumes[2], 4);
        audio.MasterVolume = 0.5f;
        // The master volume reaches the backend as a value of its own, not multiplied into the
        // voices here.
        Assert.Equal(0.5f, backend.MasterVolume);
    }

    [Fact]
    public void Loop_pause_stop_and_disable()
    {
        using var f = new EngineFixture();
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Clip = Clip(0.1f);
        source.Loop = true;
        source.Play();
        // Far longer than the 0.1 second clip, so only looping can keep the source playing.
        f.Step(60);
        Assert.True(source.IsPlaying);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        source.UnPause();
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_every_enable_and_one_shots_count_as_playing()
    {
        using var f = new EngineFixture();
        var go = GameObject.CreateTemplate("T");
        var template = go.AddComponent<AudioSource>();
        template.Clip = Clip(0.2f);
        // No Play call follows: the copy starts by itself, its clip having been set on the
        // template beforehand.
        var copy = EngineObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);

        var quiet = new GameObject("Q").AddComponent<AudioSource>();
        Assert.False(quiet.IsPlaying);
        // The one-shot brings its own clip, so a source whose Clip was never set still counts as
        // playing, and Stop ends it too.
        quiet.PlayOneShot(Clip(0.3f), 0.5f);
        Assert.True(quiet.IsPlaying);
        quiet.Stop();
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void A_clip_made_later_keeps_the_frame_going_and_starts_once_ready_unless_the_source_stopped_meanwhile()
    {
        using var f = new EngineFixture();
        using var gate = new ManualResetEventSlim();
        // The gate lets the test decide when the clip is finished. If the making ran on this
        // thread, the test would hang before reaching gate.Set.
        var clip = AudioClip.MadeLater("slow", () => { gate.Wait(); return Clip(5f); });
        var music = new GameObject("Music").AddComponent<AudioSource>();
        var dropped = new GameObject("Dropped").AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        dropped.Clip = clip;
        music.Play();
        dropped.Play();
        // Now this source waits for the clip twice, once as its own and once as a one-shot; Stop
        // has to drop both.
        dropped.PlayOneShot(clip);
        f.Step(3);
        Assert.False(clip.IsReady);
        Assert.Equal(0, clip.SampleCount);
        Assert.True(music.IsWaitingForClip);
        Assert.False(music.IsPlaying);
        dropped.Stop();

        gate.Set();
        clip.WaitReady();
        // Making the clip ready is not enough by itself: the step gives the audio system a frame
        // in which to start what was waiting.
        f.Step();
        Assert.True(music.IsPlaying);
        Assert.False(dropped.IsPlaying);
        Assert.Equal(0, AudioSystem.Of(f.Context).WaitingCount);
        // The one voice is the looping music; a second would mean that a stopped source had
        // started after all.
        Assert.Equal(1, ((NullAudioBackend)AudioSystem.Of(f.Context).Backend).ActiveVoiceCount);
    }

    [Fact]
    public void A_clip_whose_making_fails_stays_silent_and_nothing_waits_for_it()
    {
        using var f = new EngineFixture();
        var clip = AudioClip.MadeLater("broken", () => throw new InvalidOperationException("no recipe"));
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        // Returns without throwing although the making failed. The exception is kept in Fault and
        // the clip counts as ready with no samples, so IsReady alone does not mean there is sound.
        clip.WaitReady();
        f.Step();
        Assert.True(clip.IsReady);
        Assert.Equal(0, clip.SampleCount);
        Assert.IsType<InvalidOperationException>(clip.Fault);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.Of(f.Context).WaitingCount);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void Volume_is_clamped(float set, float expected)
    {
        using var f = new EngineFixture();
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Volume = set;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void Pitch_changes_how_long_a_clip_plays()
    {
        using var f = new EngineFixture();
        var source = new GameObject("S").AddComponent<AudioSource>();
        source.Clip = Clip(1f);
        source.Pitch = 2f;
        source.Play();
        // At pitch 2 the one-second clip lasts half a second: still sounding after 27 steps, over
        // by 33. At normal pitch it would be only about halfway through.
        f.Step(27);
        Assert.True(source.IsPlaying);
        f.Step(6);
        Assert.False(source.IsPlaying);
    }
}

public class ClipSynthTests
{
    [Fact]
    public void Finish_normalises_to_the_peak_and_fades_a_one_shot_to_silence_at_both_ends()
    {
        var s = ClipSynth.Buffer(0.1f);
        // Peaks near 2.5 and starts at 0.5, so both the 0.8 peak and the silent first sample
        // asserted below have to come from Finish.
        for (int i = 0; i < s.Length; i++) s[i] = 2f * MathF.Sin(i * 0.3f) + 0.5f;
        var clip = ClipSynth.Finish("tone", s, 0.8f);
        Assert.Equal(ClipSynth.SampleRate, clip.SampleRate);
        Assert.Equal(0.8f, clip.Samples.Max(v => Math.Abs(v)), 2);
        Assert.Equal(0f, clip.Samples[0]);
        Assert.True(Math.Abs(clip.Samples[^1]) < 0.01f);

        var loop = ClipSynth.Buffer(0.1f);
        ClipSynth.AddPluck(loop, 0.08f, 440f, 1f);                   // runs past the end and wraps to the start
        // The pluck begins at 0.08 of 0.1 seconds, so sound this near the start can only have
        // wrapped round. Finish must then leave it there, since fading the ends would put a gap in
        // the loop.
        Assert.NotEqual(0f, loop[10]);
        Assert.NotEqual(0f, ClipSynth.Finish("loop", loop, 0.5f, fadeEnds: false).Samples[10]);
    }

    [Fact]
    public void Wav_has_a_riff_header_and_16_bit_samples()
    {
        var clip = new AudioClip("t", new[] { 0f, 1f, -1f, 0.5f }, 22050);
        var wav = ClipSynth.ToWav(clip);
        // A 44-byte header, then four samples of two bytes each; the same 8 is the data size read
        // at offset 40.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        // Full scale is 32767 both ways, so -1 gives -32767. Half of it is 16383.5, which must be
        // rounded to 16384, not cut to 16383.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384 }, Enumerable.Range(0, 4).Select(i => BitConverter.ToInt16(wav, 44 + i * 2)));
    }
}
