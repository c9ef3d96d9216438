using Ironshift.Engine.Audio;

namespace Ironshift.Game.Art;

/// <summary>
/// The game's synthesised clips, one of each per process (clips are read-only sample data). They are made on pool
/// threads from the first touch of this class on, all at once, so no scene load waits for them: a source asked to
/// play one before it is ready starts it when it is (the music loops alone take tens of milliseconds).
/// </summary>
public static class Sounds
{
    // The longest first, so the pool starts on them first.
    public static readonly AudioClip Music = AudioClip.MadeLater("music", SoundRecipes.MusicLoop);
    public static readonly AudioClip MissionMusic = AudioClip.MadeLater("mission music", SoundRecipes.MissionMusicLoop);
    public static readonly AudioClip Explosion = AudioClip.MadeLater("explosion", SoundRecipes.Explosion);
    public static readonly AudioClip Failure = AudioClip.MadeLater("failure", SoundRecipes.FailureSting);
    public static readonly AudioClip Success = AudioClip.MadeLater("success", SoundRecipes.SuccessSting);
    public static readonly AudioClip Transformation = AudioClip.MadeLater("transform", SoundRecipes.Transformation);
    public static readonly AudioClip Rotor = AudioClip.MadeLater("rotor", SoundRecipes.RotorLoop);
    public static readonly AudioClip Engine = AudioClip.MadeLater("engine", SoundRecipes.EngineLoop);
    public static readonly AudioClip Sniper = AudioClip.MadeLater("sniper", SoundRecipes.Sniper);
    public static readonly AudioClip Rocket = AudioClip.MadeLater("rocket", SoundRecipes.Rocket);
    public static readonly AudioClip Shotgun = AudioClip.MadeLater("shotgun", SoundRecipes.Shotgun);
    public static readonly AudioClip Land = AudioClip.MadeLater("land", SoundRecipes.LandThump);
    public static readonly AudioClip KickImpact = AudioClip.MadeLater("kick", SoundRecipes.KickImpact);
    public static readonly AudioClip KickSwing = AudioClip.MadeLater("kick swing", SoundRecipes.KickSwing);
    public static readonly AudioClip KillConfirm = AudioClip.MadeLater("kill", SoundRecipes.KillConfirm);
    public static readonly AudioClip Launcher = AudioClip.MadeLater("launcher", SoundRecipes.Launcher);
    public static readonly AudioClip Horn = AudioClip.MadeLater("horn", SoundRecipes.Horn);
    public static readonly AudioClip PlayerHit = AudioClip.MadeLater("hit", SoundRecipes.PlayerHit);
    public static readonly AudioClip Beam = AudioClip.MadeLater("beam", SoundRecipes.Beam);
    public static readonly AudioClip Rifle = AudioClip.MadeLater("rifle", SoundRecipes.Rifle);
    public static readonly AudioClip AdOpen = AudioClip.MadeLater("ad open", SoundRecipes.AdOpen);
    public static readonly AudioClip AdClose = AudioClip.MadeLater("ad close", SoundRecipes.AdClose);
    public static readonly AudioClip FootstepLeft = AudioClip.MadeLater("footstep", () => SoundRecipes.Footstep(0));
    public static readonly AudioClip FootstepRight = AudioClip.MadeLater("footstep", () => SoundRecipes.Footstep(1));
    public static readonly AudioClip Click = AudioClip.MadeLater("click", SoundRecipes.Click);

    /// <summary>Every clip, in the order above.</summary>
    public static IReadOnlyList<AudioClip> All => _all;

    private static readonly AudioClip[] _all =
    {
        Music, MissionMusic, Explosion, Failure, Success, Transformation, Rotor, Engine, Sniper, Rocket, Shotgun, Land,
        KickImpact, KickSwing, KillConfirm, Launcher, Horn, PlayerHit, Beam, Rifle, AdOpen, AdClose, FootstepLeft,
        FootstepRight, Click,
    };

    /// <summary>Starts making every clip now (the earlier, the likelier they are ready when first played). Safe
    /// to call any number of times.</summary>
    public static void Prepare() => _ = _all.Length;

    /// <summary>Blocks until every clip is made (tools and tests; a frame never waits).</summary>
    public static void WaitReady()
    {
        foreach (var c in _all) c.WaitReady();
    }
}
