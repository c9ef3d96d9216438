using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Menus;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

// Runs one of the game's own changes of progress over and over on a real data folder until it is killed, so that
// tests can check what a killed game leaves behind: wins (level, progress, pay), machine purchases or gun
// purchases. Each finished change is printed as "done N" once the game's operation has returned.
//   Ironshift.ChangeWriter DATA_DIR win|robot|gun
if (args.Length != 2 || args[1] is not ("win" or "robot" or "gun"))
{
    Console.Error.WriteLine("usage: Ironshift.ChangeWriter DATA_DIR win|robot|gun");
    return 2;
}

using var context = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false, DataFolder = args[0] });
context.Log.LineWritten += e => { if (e.Level != Ironshift.Engine.Diagnostics.LogLevel.Info) Console.Error.WriteLine(e.Message); };
var host = new HeadlessHost(context, 1f / 60f);
var prefs = context.Prefs;
var stdout = Console.Out;

Action change = args[1] switch
{
    "win" => Win,
    "robot" => BuyMachine(),
    _ => BuyGun(),
};
stdout.WriteLine("start");
stdout.Flush();
for (long done = 1; ; done++)
{
    change();
    stdout.WriteLine("done " + done);
    stdout.Flush();
}

// Plays the highest open level of each mode in turn and wins it; once every mode is through, starts over.
void Win()
{
    int mode = -1;
    for (int m = 0; m < 3 && mode < 0; m++) if (prefs.GetInt(ProgressKeys.ModeProgress(m)!) < ProgressKeys.LevelCount) mode = m;
    if (mode < 0)
    {
        using (prefs.Change())
        {
            for (int m = 0; m < 3; m++)
            {
                prefs.SetInt(ProgressKeys.ModeProgress(m)!, 0);
                prefs.SetInt(ProgressKeys.PaidClearsOf(m)!, 0);
            }
            prefs.SetInt(ProgressKeys.Coins, 0);
            prefs.SetInt(ProgressKeys.LevelNumber, 0);
        }
        return;
    }
    using (prefs.Change())
    {
        prefs.SetInt(ProgressKeys.SelectMode, mode);
        prefs.SetInt(ProgressKeys.LevelNumber, prefs.GetInt(ProgressKeys.ModeProgress(mode)!));
    }
    var target = new GameObject("Target").AddComponent<DamageManager>();
    target.Success();
    EngineObject.Destroy(target.GameObject);
}

// Buys the first machine not owned yet; once all are owned, gives their prices back and starts over. The store
// starts with the coins for all of them.
Action BuyMachine()
{
    context.Scenes.LoadNow(MenuData.PlayerSelectionScene);
    host.Run(2);
    var showroom = EngineObject.FindObjectOfType<FlyingMonster_Selection>()!;
    return () =>
    {
        int next = 1;
        while (next < MenuData.Machines.Length && prefs.GetInt(ProgressKeys.PlayerOwned(next)) == 1) next++;
        if (next == MenuData.Machines.Length)
        {
            using (prefs.Change())
            {
                for (int k = 1; k < MenuData.Machines.Length; k++) prefs.SetInt(ProgressKeys.PlayerOwned(k), 0);
                prefs.SetInt(ProgressKeys.Coins, MenuData.Machines.Skip(1).Sum(m => m.Price));
            }
            return;
        }
        showroom.ShowID(next);
        showroom.Buy();
    };
}

// The same for the guns of the shop.
Action BuyGun()
{
    context.Scenes.LoadNow(MenuData.GunShopScene);
    host.Run(3);
    var shop = EngineObject.FindObjectOfType<Flying_PlayerSelection>()!;
    return () =>
    {
        int next = 1;
        while (next < MenuData.Guns.Length && prefs.GetInt(ProgressKeys.GunOwned(next)) == 1) next++;
        if (next == MenuData.Guns.Length)
        {
            using (prefs.Change())
            {
                for (int k = 1; k < MenuData.Guns.Length; k++) prefs.SetInt(ProgressKeys.GunOwned(k), 0);
                prefs.SetInt(ProgressKeys.Coins, MenuData.Guns.Skip(1).Sum(g => g.Price));
            }
            return;
        }
        shop.SelectGun(next);
        shop.ShowDialogs();
    };
}
