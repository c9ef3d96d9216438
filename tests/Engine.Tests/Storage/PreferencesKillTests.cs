using Ironshift.Engine.Storage;
using Ironshift.Tests.Shared;

namespace Ironshift.Engine.Tests.Storage;

/// <summary>
/// A real writer process is killed at random moments in the middle of its writes; each time the file it
/// leaves must open cleanly, holding the last value the writer reported or the one it was writing.
/// </summary>
public class PreferencesKillTests
{
    private const int Rounds = 8;

    [Fact]
    public void Writer_killed_mid_write_leaves_the_old_or_the_new_value()
    {
        using var dir = new StoreFolder();
        var random = new Random(20240611);
        string writer = KilledWriter.Beside("Ironshift.StoreWriter.dll");
        int committedTotal = 0;

        for (int round = 0; round < Rounds; round++)
        {
            var (lines, start) = RunAndKill(writer, dir.Prefs, TimeSpan.FromMilliseconds(random.Next(20, 250)));

            int last = start;
            foreach (var line in lines) if (int.TryParse(line, out int n)) last = n;
            committedTotal += last - start;

            var (store, log) = dir.Open();
            Assert.Empty(StoreFolder.Warnings(log));
            Assert.Empty(dir.DamagedCopies());
            int counter = store.GetInt("Counter");
            Assert.True(counter == last || counter == last + 1, $"round {round}: file holds {counter}, writer reported {last}");
            // "Pad" is written just before "Counter", so it belongs to this counter or the next one.
            int padLength = store.GetString("Pad").Length;
            Assert.True(padLength == Pad(counter) || padLength == Pad(counter + 1), $"round {round}: pad of {padLength} beside counter {counter}");
        }

        Assert.True(committedTotal > Rounds, $"the writer committed only {committedTotal} values in {Rounds} rounds");
    }

    // Mirrors the writer's padding table.
    private static int Pad(int counter) => counter % 64 * 37;

    private static (List<string> Lines, int Start) RunAndKill(string writerDll, string prefsPath, TimeSpan runFor)
    {
        var all = KilledWriter.RunAndKill(writerDll, [prefsPath], runFor);
        int start = int.Parse(all.First(l => l.StartsWith("start ", StringComparison.Ordinal))["start ".Length..]);
        return (all, start);
    }
}
