using Ironshift.Engine.Audio;

namespace Ironshift.Game.Art;

/// <summary>The gameplay scene's synthesised clips, made once per process (clips are read-only sample data).</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> _click = new(SoundRecipes.Click);
    private static readonly Lazy<AudioClip> _shot = new(SoundRecipes.Shot);
    private static readonly Lazy<AudioClip> _explosion = new(SoundRecipes.Explosion);
    private static readonly Lazy<AudioClip> _success = new(SoundRecipes.SuccessSting);
    private static readonly Lazy<AudioClip> _failure = new(SoundRecipes.FailureSting);
    private static readonly Lazy<AudioClip> _music = new(SoundRecipes.MusicLoop);
    private static readonly Lazy<AudioClip> _rotor = new(SoundRecipes.RotorLoop);

    public static AudioClip Click => _click.Value;
    public static AudioClip Shot => _shot.Value;
    public static AudioClip Explosion => _explosion.Value;
    public static AudioClip Success => _success.Value;
    public static AudioClip Failure => _failure.Value;
    public static AudioClip Music => _music.Value;
    public static AudioClip Rotor => _rotor.Value;

    /// <summary>Synthesises every clip at once, each on a pool thread, so the first scene that asks for one finds
    /// it made (or waits only for what is left of it) instead of synthesising them all in turn (the music loop
    /// alone is several tens of milliseconds). Safe to call any number of times.</summary>
    public static void Prepare()
    {
        foreach (var clip in new[] { _music, _explosion, _rotor, _success, _failure, _shot, _click })
            if (!clip.IsValueCreated) ThreadPool.UnsafeQueueUserWorkItem(static c => _ = c.Value, clip, preferLocal: false);
    }
}
