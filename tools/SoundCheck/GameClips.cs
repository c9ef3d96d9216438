using Ironshift.Game.Art;

namespace Ironshift.Tools.SoundCheck;

/// <summary>The game's own clips by name, made the way the game makes them, to be found in a recording.</summary>
public static class GameClips
{
    public static float[]? Samples(string name) => name switch
    {
        "explosion" => SoundRecipes.Explosion().Samples,
        "kill" => SoundRecipes.KillConfirm().Samples,
        _ => null,
    };
}
