using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: one main voice (<see cref="Play"/>) and any number of one-shots. A source
/// with <see cref="PlayOnAwake"/> starts its clip each time it is enabled; disabling or removing it stops
/// everything it plays. A clip still being made (<see cref="AudioClip.MadeLater"/>) starts once it is ready, if
/// the source is still meant to play it then; a one-shot of such a clip stays silent.
/// <para>A source with <see cref="SpatialBlend"/> 1 sounds where its object is: quieter with distance from the
/// listener (the camera in use) and panned to the side it is on, kept up to date while it plays; 0 (the default,
/// for the interface) sounds centred at its volume.</para>
/// </summary>
public sealed class AudioSource : Behaviour
{
    private struct OneShot { public int Voice; public float Scale; }

    private readonly List<OneShot> _oneShots = new(4);
    private int _voice;
    private bool _paused;
    private bool _waitingForClip;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake = true;
    public bool Mute;

    /// <summary>The volume control this source answers to (music or effects).</summary>
    public AudioBus Bus;

    /// <summary>0 centred at full level (interface), 1 placed in the world; in between mixes the two.</summary>
    public float SpatialBlend;

    /// <summary>Within this distance the source sounds at its full volume.</summary>
    public float MinDistance = 5f;

    /// <summary>Beyond this distance the source is silent; it fades out over the last quarter before it.</summary>
    public float MaxDistance = 200f;

    /// <summary>How fast the level falls past <see cref="MinDistance"/>: 1 halves it each time the distance doubles.</summary>
    public float Rolloff = 1f;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume;
            ApplyVolume();
        }
    }

    /// <summary>Playback rate; 1 is normal. Clamped to -3..3.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : _pitch;
            if (_voice != 0 && BackendNow is { } b) b.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>True while the main clip or a one-shot sounds.</summary>
    public bool IsPlaying
    {
        get
        {
            var b = BackendNow;
            if (b == null) return false;
            if (_voice != 0 && b.IsPlaying(_voice)) return true;
            for (int i = 0; i < _oneShots.Count; i++) if (b.IsPlaying(_oneShots[i].Voice)) return true;
            return false;
        }
    }

    public bool IsPaused => _paused;

    private static IAudioBackend? BackendNow => EngineContext.Current is { } ctx ? AudioSystem.Of(ctx).Backend : null;

    private static AudioSystem? SystemNow => EngineContext.Current is { } ctx ? AudioSystem.Of(ctx) : null;

    private float Effective(float scale)
    {
        if (Mute) return 0f;
        var system = SystemNow;
        float level = _volume * scale * (system?.BusVolume(Bus) ?? 1f);
        if (SpatialBlend > 0f && system != null) level *= system.Place(this).Gain;
        return level;
    }

    private float PanNow() => SpatialBlend > 0f && SystemNow is { } system ? system.Place(this).Pan : 0f;

    internal Vector3 PositionNow => Transform.Position;

    // The audio system keeps the sources that have voices, so a bus change reaches them.
    private void MarkSounding(bool sounding) => SystemNow?.Sounding(this, sounding);

    /// <summary>Starts <see cref="Clip"/> from the beginning (stopping the main voice first).</summary>
    public void Play()
    {
        var b = BackendNow;
        if (b == null) return;
        if (_voice != 0) b.Stop(_voice);
        _voice = 0;
        _paused = false;
        _waitingForClip = false;
        if (Clip == null || !IsActiveAndEnabled) return;
        if (!Clip.IsReady)
        {
            _waitingForClip = true;
            SystemNow?.WaitForClip(this);
            return;
        }
        _voice = b.PlayPanned(Clip, Effective(1f), _pitch, Loop, PanNow());
        if (_voice != 0) MarkSounding(true);
    }

    /// <summary>Plays a clip once over whatever else this source plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => PlayOneShot(clip, volumeScale, 1f);

    /// <summary>Plays a clip once at this source's pitch times <paramref name="pitchScale"/> (a shot's own variation).</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale, float pitchScale)
    {
        var b = BackendNow;
        if (b == null || clip == null || !IsActiveAndEnabled) return;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!b.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
        float scale = float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f;
        float pitch = _pitch * (float.IsFinite(pitchScale) ? Math.Clamp(pitchScale, 0.25f, 4f) : 1f);
        int v = b.PlayPanned(clip, Effective(scale), pitch, false, PanNow());
        if (v != 0)
        {
            _oneShots.Add(new OneShot { Voice = v, Scale = scale });
            MarkSounding(true);
        }
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        var b = BackendNow;
        _paused = false;
        _waitingForClip = false;
        if (_voice != 0 || _oneShots.Count > 0) MarkSounding(false);
        if (b == null) { _voice = 0; _oneShots.Clear(); return; }
        if (_voice != 0) b.Stop(_voice);
        _voice = 0;
        for (int i = 0; i < _oneShots.Count; i++) b.Stop(_oneShots[i].Voice);
        _oneShots.Clear();
    }

    public void Pause()
    {
        if (_voice == 0 || _paused || BackendNow is not { } b) return;
        b.Pause(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused || BackendNow is not { } b) return;
        b.Resume(_voice);
        _paused = false;
    }

    /// <summary>True while the source waits for its clip to be made before it starts it.</summary>
    public bool IsWaitingForClip => _waitingForClip;

    /// <summary>Called by the audio system each frame while this source waits: true once the wait is over
    /// (the clip started, or the source no longer wants it).</summary>
    internal bool TryStartWaitingClip()
    {
        if (!_waitingForClip) return true;
        if (Clip == null || !IsActiveAndEnabled) { _waitingForClip = false; return true; }
        if (!Clip.IsReady) return false;
        Play();
        return !_waitingForClip;
    }

    internal void ApplyVolume()
    {
        if (BackendNow is not { } b) return;
        if (_voice != 0) b.SetVolume(_voice, Effective(1f));
        for (int i = 0; i < _oneShots.Count; i++) b.SetVolume(_oneShots[i].Voice, Effective(_oneShots[i].Scale));
    }

    /// <summary>Each frame while it sounds: follows the listener and itself through the world; false once
    /// nothing it started sounds any more.</summary>
    internal bool FollowListener(IAudioBackend b)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!b.IsPlaying(_oneShots[i].Voice)) _oneShots.RemoveAt(i);
        bool main = _voice != 0 && (_paused || b.IsPlaying(_voice));
        if (!main && _oneShots.Count == 0) return false;
        if (SpatialBlend <= 0f) return true;
        float pan = PanNow();
        if (main) { b.SetVolume(_voice, Effective(1f)); b.SetPan(_voice, pan); }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            b.SetVolume(_oneShots[i].Voice, Effective(_oneShots[i].Scale));
            b.SetPan(_oneShots[i].Voice, pan);
        }
        return true;
    }

    /// <summary>The device changed under a looping clip: it starts again on the new one.</summary>
    internal void Replay()
    {
        _oneShots.Clear();
        if (_voice != 0 && Loop) { _voice = 0; Play(); }
        else _voice = 0;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    protected internal override void OnCopied(Component original)
    {
        // A copy plays its own voices.
        _voice = 0;
        _paused = false;
        _waitingForClip = false;
        _oneShots.Clear();
    }
}
