using Ironshift.Engine.Core;
using Ironshift.Game.Platform.Weapons;

namespace Ironshift.Game.Combat;

/// <summary>Whether the player is in a fight: an enemy fired at the player's machine within the last
/// <see cref="Seconds"/> of game time (which stands still behind a dialog or a pause), and the mission's result
/// is not up yet (a death by fire ends the fight; its failure dialog is not play).</summary>
public static class UnderFire
{
    public const float Seconds = 10f;

    public static float SinceLastShot(EngineContext context) => context.GetService<AimedShots>().SecondsSince(PlayerCombat.PlayerTag);

    public static bool Now(EngineContext context) =>
        SinceLastShot(context) < Seconds && Flow.FlyingGameDialogs.instance.OrNull()?.ResultShown != true;
}
