using Ironshift.Engine.Core;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>Opens the level selection on a mode's missions when the screen was reached for that mode (a house ad
/// for it), as a press on the mode's card would; a locked mode leaves the mode page up, lock and all.</summary>
public class ModeOnArrival : Behaviour
{
    public Level_Selectors? Selector;
    public PageSwitch? Pages;

    protected override void Start()
    {
        if (EngineContext.Require.GetService<MenuArrival>().TakeMode() is not int mode || !IsOpen(mode)) return;
        Selector.OrNull()?.ModeSelect(mode);
        Pages.OrNull()?.ShowPage(mode + 1);
    }

    public static bool IsOpen(int mode) => mode switch
    {
        ProgressKeys.ModeDay => true,
        ProgressKeys.ModeNight => Prefs.GetInt(ProgressKeys.Compare) >= Level_Selectors.NightOpensAt,
        ProgressKeys.ModeSnow => Prefs.GetInt(ProgressKeys.Compare1) >= Level_Selectors.SnowOpensAt,
        _ => false,
    };
}
