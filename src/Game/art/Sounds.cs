using Ironshift.Engine.Audio;

namespace Ironshift.Game.Art;

/// <summary>
/// The game's synthesised clips, one of each per process (clips are read-only sample data). They are made on pool
/// threads from the first touch of this class on, all at once, so no scene load waits for them: a source asked to
/// play one before it is ready starts it when it is (the music loop alone takes tens of milliseconds).
/// </summary>
public static class Sounds
{
    // The longest first, so the pool starts on them first.
    public static readonly AudioClip Music = AudioClip.MadeLater("music", SoundRecipes.MusicLoop);
    public static readonly AudioClip Explosion = AudioClip.MadeLater("explosion", SoundRecipes.Explosion);
    public static readonly AudioClip Failure = AudioClip.MadeLater("failure", SoundRecipes.FailureSting);
    public static readonly AudioClip Success = AudioClip.MadeLater("success", SoundRecipes.SuccessSting);
    public static readonly AudioClip Rotor = AudioClip.MadeLater("rotor", SoundRecipes.RotorLoop);
    public static readonly AudioClip Shot = AudioClip.MadeLater("shot", SoundRecipes.Shot);
    public static readonly AudioClip Click = AudioClip.MadeLater("click", SoundRecipes.Click);

    /// <summary>Every clip, in the order above.</summary>
    public static IReadOnlyList<AudioClip> All => _all;

    private static readonly AudioClip[] _all = { Music, Explosion, Failure, Success, Rotor, Shot, Click };

    /// <summary>Starts making every clip now (the earlier, the likelier they are ready when first played). Safe
    /// to call any number of times.</summary>
    public static void Prepare() => _ = _all.Length;

    /// <summary>Blocks until every clip is made (tools and tests; a frame never waits).</summary>
    public static void WaitReady()
    {
        foreach (var c in _all) c.WaitReady();
    }
}
