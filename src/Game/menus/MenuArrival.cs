using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>Where the next menu screen should open, when something other than its own buttons led there (a
/// house ad for a mode opens the level selection on that mode's missions). Taken once by the screen; not stored.</summary>
public sealed class MenuArrival : EngineService
{
    /// <summary>The mode whose missions the level selection should show, or null for its usual mode page.</summary>
    public int? Mode { get; set; }

    public int? TakeMode()
    {
        var m = Mode;
        Mode = null;
        return m;
    }
}
