using System.Diagnostics;
using Ironshift.Engine.Diagnostics;

namespace Ironshift.Engine.Audio;

/// <summary>
/// A sound device as the mixer sees it: it pulls mixed frames from <see cref="AudioMixer.Render"/> on a thread
/// of its own and says when it last did.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary><see cref="Stopwatch"/> time of the device's last pull, 0 before the first.</summary>
    long LastPull { get; }

    /// <summary>Gives the device up without waiting for it (it stopped pulling: its thread may never return).</summary>
    void Abandon();
}

/// <summary>
/// Plays through <see cref="AudioMixer"/> on a device. Once a frame it marks the frame for the mixer and checks the
/// device is still pulling: a device silent for <see cref="LostAfterSeconds"/> (its server went away, the card was
/// unplugged) is given up without waiting on it, one line says so, and from then on the mixer is run on the
/// frame's clock into nothing, so the game goes on silent with every voice still ending when it should.
/// </summary>
public sealed class MixedAudioBackend : IAudioBackend
{
    /// <summary>A device that has not pulled for this long is lost (the device asks every few milliseconds).</summary>
    public const double LostAfterSeconds = 0.75;

    private readonly AudioMixer _mixer;
    private readonly EngineLog _log;
    private readonly Func<long> _now;
    private readonly long _opened;
    private readonly float[] _scratch = new float[2 * 2048];
    private IAudioDevice? _device;
    private long _silentFrom;
    private bool _disposed;

    /// <param name="now">The clock in <see cref="Stopwatch"/> ticks (tests pass their own).</param>
    public MixedAudioBackend(AudioMixer mixer, IAudioDevice device, EngineLog log, Func<long>? now = null)
    {
        _mixer = mixer;
        _device = device;
        _log = log;
        _now = now ?? Stopwatch.GetTimestamp;
        _opened = _now();
    }

    public AudioMixer Mixer => _mixer;

    /// <summary>True once the device was given up and the game plays on silent.</summary>
    public bool DeviceLost => _device == null && !_disposed;

    public float MasterVolume { get => _mixer.MasterVolume; set => _mixer.MasterVolume = value; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => _disposed || clip == null ? 0 : _mixer.Play(clip, volume, pitch, loop);
    public int PlayPanned(AudioClip clip, float volume, float pitch, bool loop, float pan) => _disposed || clip == null ? 0 : _mixer.Play(clip, volume, pitch, loop, pan);
    public int PlayFadingIn(AudioClip clip, float volume, float pitch, bool loop, float seconds)
    {
        if (_disposed || clip == null) return 0;
        int id = _mixer.PlayFadedOut(clip, volume, pitch, loop);
        _mixer.FadeTo(id, 1f, seconds, false);
        return id;
    }

    public void Stop(int voice) => _mixer.Stop(voice);
    public void Pause(int voice) => _mixer.Pause(voice);
    public void Resume(int voice) => _mixer.Resume(voice);
    public void SetVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);
    public void SetPitch(int voice, float pitch) => _mixer.SetPitch(voice, pitch);
    public void SetPan(int voice, float pan) => _mixer.SetPan(voice, pan);
    public void FadeTo(int voice, float level, float seconds, bool stopAtEnd) => _mixer.FadeTo(voice, level, seconds, stopAtEnd);
    public bool IsPlaying(int voice) => _mixer.IsPlaying(voice);

    public void Update()
    {
        if (_disposed) return;
        _mixer.NextFrame();
        long now = _now();
        if (_device != null)
        {
            long last = _device.LastPull;
            long since = now - (last != 0 ? last : _opened);
            // Before the first pull the device gets longer: opening a stream can take a moment.
            double allowed = last != 0 ? LostAfterSeconds : 4 * LostAfterSeconds;
            if (since > allowed * Stopwatch.Frequency)
            {
                _log.Warning($"the sound device stopped ({since * 1000 / Stopwatch.Frequency} ms without a request for sound): the game goes on silent");
                var device = _device;
                _device = null;
                device.Abandon();
                _silentFrom = last != 0 ? last : now;
            }
        }
        if (_device == null) RunSilently(now);
    }

    // The mixer's voices go on ending in time (what waits for a sound to end still sees it end).
    private void RunSilently(long now)
    {
        long due = (now - _silentFrom) * _mixer.SampleRate / Stopwatch.Frequency;
        // At most a second's worth a frame: a long stall loses time rather than the frame.
        due = Math.Min(due, _mixer.SampleRate);
        while (due > 0)
        {
            int frames = (int)Math.Min(due, _scratch.Length / 2);
            _mixer.Render(_scratch.AsSpan(0, frames * 2));
            due -= frames;
        }
        _silentFrom = now;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _mixer.StopAll();
        var device = _device;
        _device = null;
        device?.Dispose();
    }
}
