using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>Names the mission being loaded, each time the loading panel comes up.</summary>
public class MissionCaption : Behaviour
{
    public Text? Label;
    public List<string> ModeNames = new();

    protected override void OnEnable()
    {
        if (Label == null) return;
        int mode = Prefs.GetInt(ProgressKeys.SelectMode);
        string name = (uint)mode < (uint)ModeNames.Count ? ModeNames[mode] : "";
        Label.Value = name + " MISSION " + NumberText.Of(Prefs.GetInt(ProgressKeys.LevelNumber) + 1);
    }
}
