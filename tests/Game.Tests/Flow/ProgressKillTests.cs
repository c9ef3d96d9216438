using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Storage;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;
using Ironshift.Tests.Shared;

namespace Ironshift.Game.Tests.Flow;

/// <summary>
/// The game's own changes of progress (a win, a machine purchase, a gun purchase) run over and over in a real game
/// process that is killed with SIGKILL at random moments; whatever moment the kill lands on, the progress left on
/// disk is whole: the state from before a change or the one after it, never half of one.
/// </summary>
public class ProgressKillTests
{
    // More rounds for a longer look: IRONSHIFT_KILL_ROUNDS=100.
    private static readonly int Rounds =
        int.TryParse(Environment.GetEnvironmentVariable("IRONSHIFT_KILL_ROUNDS"), out int n) && n > 0 ? n : 8;

    public static TheoryData<string> Changes() => ["win", "robot", "gun"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_killed_game_leaves_every_change_whole(string change)
    {
        string dir = Directory.CreateTempSubdirectory("ironshift-kill-").FullName;
        try
        {
            string prefsPath = DataFolder.PreferencesPath(dir);
            // A fresh, whole start: the first round's, and again after a round that left half a change, so that each
            // round counts its own kill.
            void Seed()
            {
                foreach (var file in Directory.GetFiles(dir, DataFolder.PreferencesFile + "*")) File.Delete(file);
                new PreferencesStore(prefsPath, new EngineLog(console: false))
                    .SetInt(ProgressKeys.Coins, change switch { "robot" => MachineBudget, "gun" => GunBudget, _ => 0 });
            }
            Seed();

            string writer = KilledWriter.Beside("Ironshift.ChangeWriter.dll");
            var random = new Random(20270104);
            long changesDone = 0;
            var partial = new List<string>();
            for (int round = 0; round < Rounds; round++)
            {
                var lines = KilledWriter.RunAndKill(writer, [dir, change], TimeSpan.FromMilliseconds(random.Next(5, 200)));
                changesDone += lines.Count(l => l.StartsWith("done ", StringComparison.Ordinal));

                var log = new EngineLog(console: false);
                var store = new PreferencesStore(prefsPath, log);
                Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
                if (Whole(change, store, out string state)) continue;
                partial.Add($"round {round}: {state}");
                Seed();
            }
            Assert.True(partial.Count == 0, $"half a change left in {partial.Count} of {Rounds} rounds: " + string.Join("; ", partial));
            Assert.True(changesDone > Rounds, $"the game finished only {changesDone} changes in {Rounds} rounds");
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static int MachineBudget => MenuData.Machines.Skip(1).Sum(m => m.Price);
    private static int GunBudget => MenuData.Guns.Skip(1).Sum(g => g.Price);

    /// <summary>Whether the stored progress is one the game can reach by whole changes only.</summary>
    private static bool Whole(string change, PreferencesStore store, out string state)
    {
        int coins = store.GetInt(ProgressKeys.Coins);
        switch (change)
        {
            case "win":
            {
                // Every first clear pays 300 and is recorded as paid, and the level index stands at the mode's
                // progress before and after a win.
                int c0 = store.GetInt("compare"), c1 = store.GetInt("compare1"), c2 = store.GetInt("compare2");
                int p0 = System.Numerics.BitOperations.PopCount((uint)store.GetInt("PaidClears"));
                int p1 = System.Numerics.BitOperations.PopCount((uint)store.GetInt("PaidClears1"));
                int p2 = System.Numerics.BitOperations.PopCount((uint)store.GetInt("PaidClears2"));
                int mode = store.GetInt(ProgressKeys.SelectMode), level = store.GetInt(ProgressKeys.LevelNumber);
                state = $"coins {coins}, progress {c0}/{c1}/{c2}, paid {p0}/{p1}/{p2}, mode {mode}, level {level}";
                return coins == 300 * (c0 + c1 + c2) && (p0, p1, p2) == (c0, c1, c2) && level == store.GetInt(ProgressKeys.ModeProgress(mode)!);
            }
            case "robot":
            {
                int spent = 0;
                for (int k = 1; k < MenuData.Machines.Length; k++) spent += store.GetInt(ProgressKeys.PlayerOwned(k)) * MenuData.Machines[k].Price;
                state = $"coins {coins}, machines bought for {spent}";
                return coins + spent == MachineBudget;
            }
            default:
            {
                int spent = 0;
                for (int k = 1; k < MenuData.Guns.Length; k++) spent += store.GetInt(ProgressKeys.GunOwned(k)) * MenuData.Guns[k].Price;
                state = $"coins {coins}, guns bought for {spent}";
                return coins + spent == GunBudget;
            }
        }
    }
}
