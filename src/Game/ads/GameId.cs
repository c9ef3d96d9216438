using Ironshift.Engine.Core;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Ads;

/// <summary>Names the folder, inside the game's data files, that the start-up screen reads its pictures from.
/// The name carries its own trailing "/", since the file name is joined straight after it.</summary>
[FixedName]
public class GameId : Behaviour
{
    public string gameid = "";

    protected override void Awake()
    {
        Log.Info(gameid);
        Prefs.SetString(ProgressKeys.GameId, gameid);
    }
}
