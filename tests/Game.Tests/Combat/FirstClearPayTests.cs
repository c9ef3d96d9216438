using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Combat;

namespace Ironshift.Game.Tests.Combat;

/// <summary>A first win pays 300 coins once per mission, whatever order the missions are won in.</summary>
public class FirstClearPayTests
{
    /// <summary>Wins "mode:level" in the order given, each as the level page starts it; returns the coins paid.</summary>
    private static int Win(EngineContext ctx, string order)
    {
        int before = ctx.Prefs.GetInt("Coins");
        foreach (var win in order.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = win.Split(':');
            ctx.Prefs.SetInt("selectmode", int.Parse(parts[0]));
            ctx.Prefs.SetInt("level_number", int.Parse(parts[1]));
            new GameObject("Target").AddComponent<DamageManager>().Success();
        }
        return ctx.Prefs.GetInt("Coins") - before;
    }

    private static EngineContext Context() =>
        new(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true });

    [Theory]
    [InlineData("0:0 0:1 0:2 0:3 0:4 0:5 0:6 0:7 0:8 0:9", 10)]
    [InlineData("0:9 0:8 0:7 0:6 0:5 0:4 0:3 0:2 0:1 0:0", 10)]
    [InlineData("0:9 0:0 0:1 0:2", 4)]
    [InlineData("1:5 1:2 1:5 1:7", 3)]
    [InlineData("0:0 0:0 0:1 0:1 0:2", 3)]
    [InlineData("0:0 1:0 0:1 2:3 1:0 2:3", 4)]
    // "level_number" 10 is the replay of the last mission after it was won.
    [InlineData("2:9 2:10 2:8", 2)]
    public void Every_mission_pays_its_first_win_once_in_any_order(string order, int missions)
    {
        using var ctx = Context();
        Assert.Equal(missions * HitPointRules.FirstClearReward, Win(ctx, order));
    }

    [Fact]
    public void A_store_from_before_the_record_counts_the_missions_below_its_progress_as_paid()
    {
        using var ctx = Context();
        ctx.Prefs.SetInt("compare1", 4);
        Assert.Equal(0, Win(ctx, "1:0 1:3"));
        Assert.Equal(2 * HitPointRules.FirstClearReward, Win(ctx, "1:4 1:6 1:4"));
        Assert.Equal(7, ctx.Prefs.GetInt("compare1"));
    }
}
