/*
 * Lets tests read what was asked of each voice without a sound device, by the number Play
 * returned.
 */
using Ironshift.Engine.Audio;

namespace Ironshift.Engine.Tests.Audio;

/// <summary>The null backend, remembering the volume and pan each voice was last given.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    /// <summary>
    /// The clock handed in stands at 0, so no time passes for the inner backend.
    /// </summary>
    private readonly NullAudioBackend _inner = new(() => 0);
    public readonly Dictionary<int, float> Volumes = new(), Pans = new();
    public float MasterVolume { get; set; } = 1f;
    /// <summary>
    /// A start records pan 0, so a voice never panned reads as centred instead of missing.
    /// </summary>
    public int Play(AudioClip clip, float volume, float pitch, bool loop) { int v = _inner.Play(clip, volume, pitch, loop); Volumes[v] = volume; Pans[v] = 0f; return v; }
    public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    public void SetPan(int voice, float pan) => Pans[voice] = pan;
    public void Stop(int voice) => _inner.Stop(voice);
    public void Pause(int voice) => _inner.Pause(voice);
    public void Resume(int voice) => _inner.Resume(voice);
    public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    public void Update() => _inner.Update();
    public void Dispose() => _inner.Dispose();
}
