using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>Holds the game still while its object is shown (the splash waits while the privacy text is read).</summary>
public class HoldTimeWhileShown : Behaviour
{
    private TimeHold _hold;

    protected override void OnEnable() => _hold.Hold(EngineContext.Require.Time);

    protected override void OnDisable() => _hold.Release(EngineContext.Require.Time);
}
