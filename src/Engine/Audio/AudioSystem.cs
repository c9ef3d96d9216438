using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Audio;

/// <summary>Which volume control a sound answers to besides the master volume.</summary>
public enum AudioBus { Effects, Music }

/// <summary>
/// The context's sound output: the backend every audio source plays through (the window installs the device
/// backend; otherwise the null backend keeps time), the global listener volume and the music and effects buses.
/// A source's voice sounds at its own volume times its bus's, all under the master volume; a bus change reaches
/// the voices already sounding.
/// <para>The listener is the camera in use (the enabled one drawn last, the main camera among equals): sources
/// placed in the world (<see cref="AudioSource.SpatialBlend"/>) and <see cref="PlayAt"/> sound quieter with
/// distance from it and panned to their side of it. <see cref="PlayInterface"/> sounds belong to no scene object,
/// so a scene change cannot cut them; <see cref="Music"/> is the one music voice, carried across scenes.</para>
/// </summary>
public sealed class AudioSystem : EngineService
{
    public override int Order => ServiceOrder.Audio;

    private IAudioBackend? _backend;
    private float _masterVolume = 1f;
    private readonly float[] _buses = { 1f, 1f };
    private readonly List<AudioSource> _sounding = new();
    private readonly List<AudioSource> _waiting = new();
    private Vector3 _listener, _listenerRight = Vector3.UnitX;
    private MusicChannel? _music;

    /// <summary>Where sounds are heard from: the camera in use when the frame's sounds were last placed.</summary>
    public Vector3 ListenerPosition => _listener;

    /// <summary>The listener's right, along which sounds are panned.</summary>
    public Vector3 ListenerRight => _listenerRight;

    /// <summary>The music: one voice that lives with the context, not with a scene.</summary>
    public MusicChannel Music => _music ??= new MusicChannel(this);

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
            // What was meant to go on sounding (the music, loops) goes on on the new device.
            for (int i = _sounding.Count - 1; i >= 0; i--) if (i < _sounding.Count) _sounding[i].Replay();
            _music?.BackendChanged();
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
        _music?.BusChanged();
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
    public int PlayOneShot(AudioClip? clip, float volume = 1f) => PlayInterface(clip, volume);

    /// <summary>An interface sound: centred, on the effects bus, owned by no scene object (a scene change
    /// started by the same click does not cut it).</summary>
    public int PlayInterface(AudioClip? clip, float volume = 1f, float pitch = 1f, float pan = 0f)
    {
        if (clip == null) return 0;
        return Backend.PlayPanned(clip, Level(volume) * EffectsVolume, pitch, false, pan);
    }

    /// <summary>A sound at a point in the world, owned by no object (it outlives what made it), placed once.</summary>
    public int PlayAt(AudioClip? clip, Vector3 position, float volume = 1f, float pitch = 1f, float minDistance = 5f, float maxDistance = 200f, float rolloff = 1f)
    {
        if (clip == null) return 0;
        var (gain, pan) = Place(position, minDistance, maxDistance, rolloff, 1f);
        if (gain <= 0f) return 0;
        return Backend.PlayPanned(clip, Level(volume) * gain * EffectsVolume, pitch, false, pan);
    }

    private static float Level(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal (float Gain, float Pan) Place(AudioSource source) =>
        Place(source.PositionNow, source.MinDistance, source.MaxDistance, source.Rolloff, Math.Clamp(source.SpatialBlend, 0f, 1f));

    /// <summary>How loud and where a sound at <paramref name="position"/> is for the listener.</summary>
    public (float Gain, float Pan) Place(Vector3 position, float minDistance, float maxDistance, float rolloff, float blend)
    {
        if (blend <= 0f) return (1f, 0f);
        var (gain, pan) = Spatial(position - _listener, _listenerRight, minDistance, maxDistance, rolloff);
        return (1f + (gain - 1f) * blend, pan * blend);
    }

    /// <summary>The level and pan of a sound <paramref name="offset"/> from the listener: full within
    /// <paramref name="minDistance"/>, then falling (inverse distance, scaled by <paramref name="rolloff"/>), fading to
    /// nothing over the last quarter before <paramref name="maxDistance"/>; panned by how far to the side it lies
    /// (never quite into one ear, and centred as it comes close).</summary>
    public static (float Gain, float Pan) Spatial(Vector3 offset, Vector3 right, float minDistance, float maxDistance, float rolloff)
    {
        float min = Math.Max(0.01f, minDistance), max = Math.Max(min * 1.01f, maxDistance);
        float d = offset.Length();
        if (!float.IsFinite(d) || d >= max) return (0f, 0f);
        float gain = d <= min ? 1f : min / (min + Math.Max(0f, rolloff) * (d - min));
        float fadeFrom = max * 0.75f;
        if (d > fadeFrom) gain *= (max - d) / (max - fadeFrom);
        float pan = d < 1e-3f ? 0f : Vector3.Dot(offset / d, right) * 0.85f * Math.Min(1f, d / min);
        return (gain, Math.Clamp(pan, -1f, 1f));
    }

    private void FollowCamera()
    {
        var cameras = Context.TryGetService<RenderWorld>()?.Cameras;
        if (cameras == null) return;
        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best == null || c.Depth > best.Depth || (c.Depth == best.Depth && c.CompareTag(Camera.MainCameraTag) && !best.CompareTag(Camera.MainCameraTag)))
                best = c;
        }
        if (best == null) return;
        var t = best.Transform;
        _listener = t.Position;
        var right = Vector3.Transform(Vector3.UnitX, t.Rotation);
        _listenerRight = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    public static AudioSystem Of(EngineContext context) => context.GetService<AudioSystem>();

    protected internal override void LateFrame(float deltaTime)
    {
        FollowCamera();
        var backend = Backend;
        for (int i = _sounding.Count - 1; i >= 0; i--)
        {
            if (i >= _sounding.Count) continue;
            if (!_sounding[i].FollowListener(backend)) _sounding.RemoveAt(i);
        }
        _music?.Frame();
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
        _music = null;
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
