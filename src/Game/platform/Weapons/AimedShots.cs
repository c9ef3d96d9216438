using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Weapons;

/// <summary>When a launcher that aims at a tag (the enemies' guns aim at "Player") last fired, in game time, per
/// tag. Game time stands still while the game is paused or behind a dialog.</summary>
public sealed class AimedShots : EngineService
{
    private readonly Dictionary<string, float> _last = new(StringComparer.Ordinal);

    public void Note(string tag) => _last[tag] = Context.Time.GameTime;

    /// <summary>Game seconds since a shot was last fired at <paramref name="tag"/>; infinity when none ever was.</summary>
    public float SecondsSince(string tag) => _last.TryGetValue(tag, out float t) ? Context.Time.GameTime - t : float.PositiveInfinity;

    public void Forget() => _last.Clear();
}
