/*
 * Turns play requests for clips into raylib voices addressed by integer id. TryCreate is the only
 * way in and opens the device; Play then builds a voice from cached WAV bytes or a cached base
 * sound and adds it to a shared list, where the control methods look it up by id. An id whose
 * voice has gone is ignored, so callers may hold on to old ones. Update has to run regularly,
 * since it feeds the looping streams and retires finished one-shots. Dispose releases voices, then
 * base sounds, then the device.
 */
using System.Runtime.InteropServices;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Diagnostics;
using Raylib_cs;

namespace Ironshift.Desktop;

/// <summary>
/// Plays clips on the sound device. Each clip is uploaded once (as WAV through raylib's decoder); one-shot
/// voices are aliases of the uploaded sound, looping voices are streams that wrap without a gap.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Most voices at once; the oldest one-shot makes way beyond this.</summary>
    public const int MaxVoices = 32;

    /// <summary>
    /// A class rather than a struct, so that setting Paused on a voice returned by Find changes the
    /// one in the list. IsStream decides which fields count: Music and Pin for loops, Sound for
    /// one-shots.
    /// </summary>
    private sealed class Voice
    {
        public int Id;
        public bool IsStream;
        public Sound Sound;
        public Music Music;
        public GCHandle Pin;
        public bool Paused;
    }

    /// <summary>
    /// Failed loads are stored too, as a sound with no frames, so a bad clip is decoded and warned
    /// about only once.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    /// <summary>
    /// Shared by both kinds of voice: one-shots decode from these bytes once, while each loop pins
    /// them and reads them as it plays.
    /// </summary>
    private readonly Dictionary<AudioClip, byte[]> _wavs = new();
    /// <summary>
    /// Ordered oldest first, because voices are appended and RemoveAt keeps the order; MakeRoom
    /// relies on this.
    /// </summary>
    private readonly List<Voice> _voices = new();
    private readonly EngineLog _log;
    /// <summary>
    /// Starts at 1 because Play returns 0 for "nothing is playing".
    /// </summary>
    private int _nextId = 1;
    private float _master = 1f;
    private bool _disposed;

    private RaylibAudioBackend(EngineLog log) { _log = log; }

    /// <summary>Opens the sound device, or logs one line and returns null when there is none.</summary>
    public static RaylibAudioBackend? TryCreate(EngineLog log)
    {
        if (!AnySoundOutputPresent())
        {
            // Asking the audio library anyway would fill the terminal with sound-system errors to say the same.
            log.Info("no audio device: the game runs silent");
            return null;
        }
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                log.Info("no audio device: the game runs silent");
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info("no audio device: the game runs silent");
            return null;
        }
        return new RaylibAudioBackend(log);
    }

    /// <summary>A sound card or a sound server this process could reach. When in doubt, true.</summary>
    private static bool AnySoundOutputPresent()
    {
        // Checks from cheapest to broadest: a named sound server, a server socket in the runtime
        // directory, then a PCM device node. Only a Linux system with none of these yields false;
        // a failed lookup counts as true.
        try
        {
            if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
            var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime) &&
                (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return true;
            // Not Linux, or a layout we do not know: let the library decide.
            return !OperatingSystem.IsLinux();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    public float MasterVolume
    {
        get => _master;
        set
        {
            _master = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_master);
        }
    }

    private byte[] WavOf(AudioClip clip)
    {
        if (!_wavs.TryGetValue(clip, out var wav)) _wavs[clip] = wav = ClipSynth.ToWav(clip);
        return wav;
    }

    private bool TryBaseSound(AudioClip clip, out Sound sound)
    {
        if (_sounds.TryGetValue(clip, out sound)) return sound.FrameCount > 0;
        var wav = WavOf(clip);
        Wave wave;
        // Pinning for this call is enough, since raylib decodes into its own memory; the wave can
        // likewise be unloaded once the sound has been made from it.
        fixed (byte* p = wav) wave = Raylib.LoadWaveFromMemory((sbyte*)Ext, p, wav.Length);
        sound = wave.SampleCount > 0 ? Raylib.LoadSoundFromWave(wave) : default;
        if (wave.SampleCount > 0) Raylib.UnloadWave(wave);
        _sounds[clip] = sound;
        if (sound.FrameCount == 0) _log.Warning($"sound {clip.Name} could not be loaded");
        return sound.FrameCount > 0;
    }

    /// <summary>
    /// Unmanaged memory holding ".wav" and its terminating zero, so the pointer stays valid across
    /// calls without pinning.
    /// </summary>
    private static readonly byte* Ext = MakeExt();

    private static byte* MakeExt()
    {
        var p = (byte*)NativeMemory.Alloc(5);
        p[0] = (byte)'.'; p[1] = (byte)'w'; p[2] = (byte)'a'; p[3] = (byte)'v'; p[4] = 0;
        return p;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_disposed || clip == null || clip.SampleCount == 0) return 0;
        MakeRoom();
        var v = new Voice { Id = _nextId++ };
        if (loop)
        {
            // The stream reads from the WAV bytes as it plays, so they stay pinned while it lives.
            var wav = WavOf(clip);
            v.Pin = GCHandle.Alloc(wav, GCHandleType.Pinned);
            v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)Ext, (byte*)v.Pin.AddrOfPinnedObject(), wav.Length);
            // This voice never reaches the list, so Release would not free its pin; it must be
            // freed here.
            if (v.Music.FrameCount == 0) { v.Pin.Free(); return 0; }
            v.IsStream = true;
            // Set on the stored struct, because raylib reads the flag from the copy handed to
            // UpdateMusicStream.
            v.Music.Looping = true;
            Raylib.SetMusicVolume(v.Music, volume);
            // Pitch loses its sign and is kept at 0.05 or above: -1.5 plays as 1.5, and 0 as 0.05.
            Raylib.SetMusicPitch(v.Music, Math.Max(0.05f, Math.Abs(pitch)));
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            if (!TryBaseSound(clip, out var baseSound)) return 0;
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.SetSoundPitch(v.Sound, Math.Max(0.05f, Math.Abs(pitch)));
            Raylib.PlaySound(v.Sound);
        }
        _voices.Add(v);
        return v.Id;
    }

    /// <summary>
    /// Drops at most one voice, the first one-shot in the list. Loops are passed over, so when all
    /// 32 voices are loops none is dropped and the list grows.
    /// </summary>
    private void MakeRoom()
    {
        if (_voices.Count < MaxVoices) return;
        for (int i = 0; i < _voices.Count; i++)
            if (!_voices[i].IsStream) { Release(_voices[i]); _voices.RemoveAt(i); return; }
    }

    private Voice? Find(int id)
    {
        for (int i = 0; i < _voices.Count; i++) if (_voices[i].Id == id) return _voices[i];
        return null;
    }

    public void Stop(int voice)
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Id != voice) continue;
            Release(_voices[i]);
            _voices.RemoveAt(i);
            return;
        }
    }

    public void Pause(int voice)
    {
        if (Find(voice) is not { Paused: false } v) return;
        if (v.IsStream) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound);
        v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (Find(voice) is not { Paused: true } v) return;
        if (v.IsStream) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound);
        v.Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Find(voice) is not { } v) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.IsStream) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(v.Sound, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Find(voice) is not { } v) return;
        pitch = Math.Max(0.05f, Math.Abs(pitch));
        if (v.IsStream) Raylib.SetMusicPitch(v.Music, pitch); else Raylib.SetSoundPitch(v.Sound, pitch);
    }

    /// <summary>
    /// A paused voice reports false although it still exists and can be resumed.
    /// </summary>
    public bool IsPlaying(int voice)
    {
        if (Find(voice) is not { Paused: false } v) return false;
        return v.IsStream ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void Update()
    {
        // Runs backwards so that RemoveAt does not make the loop skip a voice.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (v.IsStream) { Raylib.UpdateMusicStream(v.Music); continue; }
            // raylib reports a paused sound as not playing, so without the Paused test a paused
            // one-shot would be released and could not resume.
            if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound))
            {
                Release(v);
                _voices.RemoveAt(i);
            }
        }
    }

    private static void Release(Voice v)
    {
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            // Freed only after the stream is unloaded, as until then raylib may still read the
            // pinned bytes.
            if (v.Pin.IsAllocated) v.Pin.Free();
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Aliases share the sample data of their base sound, so they go before the base sounds are
        // unloaded.
        foreach (var v in _voices) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) if (s.FrameCount > 0) Raylib.UnloadSound(s);
        _sounds.Clear();
        _wavs.Clear();
        Raylib.CloseAudioDevice();
    }
}
