using Ironshift.Engine.Core;

namespace Ironshift.Engine.Audio;

/// <summary>
/// The context's sound output: the backend every audio source plays through (the window installs the device
/// backend; otherwise the null backend keeps time) and the global listener volume.
/// </summary>
public sealed class AudioSystem : EngineService
{
    private IAudioBackend? _backend;
    private float _masterVolume = 1f;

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

    /// <summary>Plays a clip once, not tied to any source (interface clicks).</summary>
    public int PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return 0;
        return Backend.Play(clip, Math.Clamp(volume, 0f, 1f), 1f, false);
    }

    public static AudioSystem Of(EngineContext context) => context.GetService<AudioSystem>();

    protected internal override void LateFrame(float deltaTime) => _backend?.Update();

    protected internal override void Shutdown()
    {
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
