using Ironshift.Engine.Core;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// The selected machine as the gameplay scene uses it: the stored "SelectedHorse" when it names one of the scene's
/// machines, else machine 0 (always owned). An old or damaged store can hold any number; rather than fail to show a
/// machine at all, the scene plays machine 0 and says so once in the log. The store itself is left as it is.
/// </summary>
public static class SelectedMachine
{
    public static int Read(int count)
    {
        int a = Prefs.GetInt(ProgressKeys.SelectedHorse);
        if ((uint)a < (uint)count) return a;
        Log.Warning("SelectedHorse " + a + " names no machine of this scene; playing machine 0");
        return 0;
    }
}
