/*
 * Wraps the silent backend so that tests can read which clips were started and how, while the
 * voices themselves are still run by the inner backend. Play forwards the call and logs an entry
 * when it gets a voice; two indexes, filled together, link voices and entries in both directions.
 * Install has to come before the sounds a test wants to see.
 */
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Tests;

/// <summary>The null backend, remembering every clip started through it and where it was placed.</summary>
public sealed class ClipLog : IAudioBackend
{
    private readonly NullAudioBackend _inner;
    /// <summary>
    /// Voice to index in Played. A voice number given out again points to its newest entry.
    /// </summary>
    private readonly Dictionary<int, int> _entryOfVoice = new();
    /// <summary>
    /// One voice per entry of Played in the same order, which VoiceOf relies on.
    /// </summary>
    private readonly List<int> _voiceOfEntry = new();

    /// <summary>Voices faded out for good.</summary>
    public readonly HashSet<int> Faded = new();

    /// <summary>The voice the entry at <paramref name="index"/> of <see cref="Played"/> got.</summary>
    public static int VoiceOf(ClipLog log, int index) => log._voiceOfEntry[index];

    public sealed record Entry(AudioClip Clip, float Volume, float Pitch, bool Loop)
    {
        public float Pan { get; set; }
    }

    public readonly List<Entry> Played = new();

    /// <summary>
    /// The clock is passed as a function, so it is read anew at each use, and it does not follow
    /// the time scale.
    /// </summary>
    public ClipLog(EngineContext ctx) { _inner = new NullAudioBackend(() => ctx.Time.UnscaledTime); }

    /// <summary>Installs a log as the context's backend.</summary>
    public static ClipLog Install(EngineContext ctx)
    {
        var log = new ClipLog(ctx);
        AudioSystem.Of(ctx).Backend = log;
        return log;
    }

    public IEnumerable<string> Names => Played.Select(p => p.Clip.Name);

    public float MasterVolume { get; set; } = 1f;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int v = _inner.Play(clip, volume, pitch, loop);
        // A zero voice leaves no entry, but the caller still gets the zero back.
        if (v != 0)
        {
            _entryOfVoice[v] = Played.Count;
            _voiceOfEntry.Add(v);
            Played.Add(new Entry(clip, volume, pitch, loop));
        }
        return v;
    }

    public void SetPan(int voice, float pan)
    {
        if (_entryOfVoice.TryGetValue(voice, out int i)) Played[i].Pan = pan;
    }

    public void Stop(int voice) => _inner.Stop(voice);
    public void Pause(int voice) => _inner.Pause(voice);
    public void Resume(int voice) => _inner.Resume(voice);
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) => _inner.SetPitch(voice, pitch);
    public void FadeTo(int voice, float level, float seconds, bool stopAtEnd)
    {
        // Only a fade to silence that also ends the voice counts; lowering a voice to 0.3 does
        // not.
        if (stopAtEnd && level <= 0f) Faded.Add(voice);
        _inner.FadeTo(voice, level, seconds, stopAtEnd);
    }
    public bool IsPlaying(int voice) => _inner.IsPlaying(voice);
    public void Update() => _inner.Update();
    public void Dispose() => _inner.Dispose();
}
