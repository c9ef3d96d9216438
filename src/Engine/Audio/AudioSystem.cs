using Ironshift.Engine.Core;

namespace Ironshift.Engine.Audio;

/// <summary>Which volume control a sound answers to besides the master volume.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// The context's sound output: the backend every audio source plays through (the window installs the device
/// backend; otherwise the null backend keeps time), the global listener volume and the music and effects buses.
/// A source's voice sounds at its own volume times its bus's, all under the master volume; a bus change reaches
/// the voices already sounding.
/// </summary>
public sealed class AudioSystem : EngineService
{
    public override int Order => ServiceOrder.Audio;

    private IAudioBackend? _backend;
    private float _masterVolume = 1f;
    private readonly float[] _buses = { 1f, 1f };
    private readonly List<AudioSource> _sounding = new();
    private readonly List<AudioSource> _waiting = new();

    public IAudioBackend Backend
    {
        get => _backend ??= new NullAudioBackend(() => Context.Time.UnscaledTimeExact);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_backend, value)) return;
            _backend?.Dispose();
            _backend = value;
            _backend.MasterVolume = _masterVolume;
        }
    }

    /// <summary>Global listener volume, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            Backend.MasterVolume = _masterVolume;
        }
    }

    /// <summary>A bus's volume, 0 to 1.</summary>
    public float BusVolume(AudioBus bus) => (uint)bus < (uint)_buses.Length ? _buses[(int)bus] : 1f;

    public void SetBusVolume(AudioBus bus, float volume)
    {
        if ((uint)bus >= (uint)_buses.Length) return;
        float v = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        if (_buses[(int)bus] == v) return;
        _buses[(int)bus] = v;
        for (int i = _sounding.Count - 1; i >= 0; i--) _sounding[i].ApplyVolume();
    }

    public float MusicVolume { get => BusVolume(AudioBus.Music); set => SetBusVolume(AudioBus.Music, value); }
    public float EffectsVolume { get => BusVolume(AudioBus.Effects); set => SetBusVolume(AudioBus.Effects, value); }

    internal void Sounding(AudioSource source, bool sounding)
    {
        if (sounding) { if (!_sounding.Contains(source)) _sounding.Add(source); }
        else _sounding.Remove(source);
    }

    internal void WaitForClip(AudioSource source)
    {
        if (!_waiting.Contains(source)) _waiting.Add(source);
    }

    /// <summary>Sources waiting for a clip still being made.</summary>
    public int WaitingCount => _waiting.Count;

    /// <summary>Plays a clip once, not tied to any source (interface clicks), on the effects bus.</summary>
    public int PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return 0;
        return Backend.Play(clip, Math.Clamp(volume, 0f, 1f) * EffectsVolume, 1f, false);
    }

    public static AudioSystem Of(EngineContext context) => context.GetService<AudioSystem>();

    protected internal override void LateFrame(float deltaTime)
    {
        for (int i = _waiting.Count - 1; i >= 0; i--)
        {
            var source = _waiting[i];
            if (source.TryStartWaitingClip() && i < _waiting.Count && ReferenceEquals(_waiting[i], source)) _waiting.RemoveAt(i);
        }
        _backend?.Update();
    }

    protected internal override void Shutdown()
    {
        _sounding.Clear();
        _waiting.Clear();
        _backend?.Dispose();
        _backend = null;
    }
}

/// <summary>The listener of the current context: its global volume.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => AudioSystem.Of(EngineContext.Require).MasterVolume;
        set => AudioSystem.Of(EngineContext.Require).MasterVolume = value;
    }
}
