using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Audio;

namespace Ironshift.Bench;

/// <summary>One device request of the game's mixer (441 frames: 10 ms at 44.1 kHz) with a heavy fight's voices
/// sounding (32 one-shots at off pitches, panned, plus a looping music voice), limiter included: the sound
/// device's thread pays this about a hundred times a second, under the lock the game thread also takes.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Frames = 441;
    private AudioMixer _mixer = null!;
    private readonly float[] _out = new float[Frames * 2];
    private AudioClip[] _clips = [];
    private AudioClip _music = null!;

    [Params(1, 32)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        var rng = new ClipSynth.Noise(5);
        _clips = Enumerable.Range(0, 32).Select(k => new AudioClip("c" + k, Enumerable.Range(0, 44100 * 3).Select(_ => 0.5f * rng.Next()).ToArray(), 44100)).ToArray();
        _music = new AudioClip("music", Enumerable.Range(0, 44100 * 8).Select(i => 0.3f * MathF.Sin(i * 0.01f)).ToArray(), 44100);
        _mixer = new AudioMixer(44100);
        _mixer.Play(_music, 0.5f, 1f, loop: true);
    }

    [IterationSetup]
    public void Voices_sounding()
    {
        _mixer.StopAll();
        _mixer.Play(_music, 0.5f, 1f, loop: true);
        for (int k = 0; k < Voices - 1; k++) _mixer.Play(_clips[k], 0.8f, 0.9f + 0.01f * k, false, (k % 5 - 2) * 0.3f);
    }

    [Benchmark]
    public void Render() => _mixer.Render(_out);
}
