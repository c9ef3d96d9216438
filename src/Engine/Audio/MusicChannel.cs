namespace Ironshift.Engine.Audio;

/// <summary>
/// The one music voice of a context, on the music bus. It belongs to no scene: asking for the clip already playing
/// keeps it going (the menus' music runs on from screen to screen), asking for another crossfades into it, and a
/// clip still being made, or a device attached later, starts when it can. Fades glide in the mixer sample by
/// sample, whatever the frame rate.
/// </summary>
public sealed class MusicChannel
{
    private readonly AudioSystem _system;
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _fadeIn;
    private int _voice;
    private bool _paused;
    private IAudioBackend? _playingOn;

    internal MusicChannel(AudioSystem system) { _system = system; }

    /// <summary>The clip playing or about to (null when stopped).</summary>
    public AudioClip? Clip => _clip;

    /// <summary>True while the music is meant to sound (it may still wait for its clip or its device).</summary>
    public bool IsOn => _clip != null && !_paused;

    /// <summary>True while the music's voice sounds.</summary>
    public bool IsPlaying => _voice != 0 && _system.Backend.IsPlaying(_voice);

    /// <summary>Plays <paramref name="clip"/> looped at <paramref name="volume"/>: keeps it going when it is
    /// already the one playing (only its level glides to the new volume); otherwise fades whatever plays out
    /// and this in over <paramref name="fadeSeconds"/>.</summary>
    public void Play(AudioClip clip, float volume, float fadeSeconds)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float fade = Seconds(fadeSeconds);
        _volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        var b = _system.Backend;
        if (ReferenceEquals(clip, _clip) && (_voice == 0 || b.IsPlaying(_voice) || _paused))
        {
            if (_paused) Resume();
            if (_voice != 0) b.SetVolume(_voice, Level());
            return;
        }
        FadeOutCurrent(fade);
        _clip = clip;
        _fadeIn = fade;
        _paused = false;
        Start();
    }

    /// <summary>Fades the music out over <paramref name="fadeSeconds"/> and forgets it.</summary>
    public void Stop(float fadeSeconds)
    {
        FadeOutCurrent(Seconds(fadeSeconds));
        _clip = null;
        _paused = false;
    }

    public void Pause()
    {
        if (_clip == null || _paused) return;
        _paused = true;
        if (_voice != 0) _system.Backend.Pause(_voice);
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        if (_voice != 0) _system.Backend.Resume(_voice);
        else Start();
    }

    /// <summary>The music bus changed: the voice follows at once.</summary>
    internal void BusChanged()
    {
        if (_voice != 0) _system.Backend.SetVolume(_voice, Level());
    }

    internal void BackendChanged()
    {
        // The old device took its voices with it.
        _voice = 0;
        _playingOn = null;
        if (_clip != null && !_paused) Start();
    }

    /// <summary>Each frame: starts a clip that has become ready.</summary>
    internal void Frame()
    {
        if (_clip == null || _paused) return;
        if (_voice == 0 || !ReferenceEquals(_playingOn, _system.Backend)) Start();
    }

    private void Start()
    {
        _voice = 0;
        if (_clip == null || !_clip.IsReady) return;
        var b = _system.Backend;
        _voice = _fadeIn > 0f ? b.PlayFadingIn(_clip, Level(), 1f, true, _fadeIn) : b.Play(_clip, Level(), 1f, true);
        _playingOn = _voice != 0 ? b : null;
    }

    private void FadeOutCurrent(float seconds)
    {
        if (_voice == 0) return;
        var b = _system.Backend;
        if (seconds > 0f) b.FadeTo(_voice, 0f, seconds, stopAtEnd: true);
        else b.Stop(_voice);
        _voice = 0;
        _playingOn = null;
    }

    private float Level() => _volume * _system.MusicVolume;

    private static float Seconds(float s) => float.IsFinite(s) ? Math.Clamp(s, 0f, 30f) : 0f;
}
