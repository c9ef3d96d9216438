/*
 * Reads the mode's saved win count once, at start, so a later change to it does not reach a label
 * already written.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>A mode card's progress line: missions won of the mode's ten.</summary>
public class ModeProgress : Behaviour
{
    public Text? Label;
    public int Mode;

    protected override void Start()
    {
        if (Label == null) return;
        var key = ProgressKeys.ModeProgress(Mode);
        // A null key counts as 0 wins, and a stored -1 also shows as 0.
        int won = key != null ? Math.Clamp(Prefs.GetInt(key), 0, ProgressKeys.LevelCount) : 0;
        Label.Value = NumberText.Of(won) + " / " + NumberText.Of(ProgressKeys.LevelCount) + " WON";
    }
}
