using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Game.Art;

namespace Ironshift.Game.Sound;

/// <summary>
/// Which music plays where: the menus' loop runs on from menu to menu, a mission crossfades into its own, more
/// driven loop, and the mission's end fades it out under the sting.
/// </summary>
public static class MissionMusic
{
    // On top of the music slider's own level (its default, 80 %, is -8 dB).
    public const float MenuVolume = 0.7f;
    public const float MissionVolume = 0.9f;
    public const float CrossfadeSeconds = 2f;
    public const float EndFadeSeconds = 1.5f;

    private static MusicChannel? Channel => EngineContext.Current is { } ctx ? AudioSystem.Of(ctx).Music : null;

    public static void Menus() => Channel?.Play(Sounds.Music, MenuVolume, CrossfadeSeconds);

    public static void Mission() => Channel?.Play(Sounds.MissionMusic, MissionVolume, CrossfadeSeconds);

    public static void Stop() => Channel?.Stop(EndFadeSeconds);
}
