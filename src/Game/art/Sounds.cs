using Ironshift.Engine.Audio;

namespace Ironshift.Game.Art;

/// <summary>The gameplay scene's synthesised clips, made once per process (clips are read-only sample data).</summary>
public static class Sounds
{
    private static readonly Lazy<AudioClip> _click = new(ClipSynth.Click);
    private static readonly Lazy<AudioClip> _shot = new(ClipSynth.Shot);
    private static readonly Lazy<AudioClip> _explosion = new(ClipSynth.Explosion);
    private static readonly Lazy<AudioClip> _success = new(ClipSynth.SuccessSting);
    private static readonly Lazy<AudioClip> _failure = new(ClipSynth.FailureSting);
    private static readonly Lazy<AudioClip> _music = new(ClipSynth.MusicLoop);
    private static readonly Lazy<AudioClip> _rotor = new(ClipSynth.RotorLoop);

    public static AudioClip Click => _click.Value;
    public static AudioClip Shot => _shot.Value;
    public static AudioClip Explosion => _explosion.Value;
    public static AudioClip Success => _success.Value;
    public static AudioClip Failure => _failure.Value;
    public static AudioClip Music => _music.Value;
    public static AudioClip Rotor => _rotor.Value;
}
