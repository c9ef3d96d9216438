using Ironshift.Game.Combat;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

/// <summary>The prices against what winning pays: every mission won once buys everything, and the first
/// purchase comes after two or three wins, not one.</summary>
public class EconomyTests
{
    private static int FirstClearsPay => 3 * ProgressKeys.LevelCount * HitPointRules.FirstClearReward;

    [Fact]
    public void Thirty_first_wins_buy_every_machine_and_every_gun()
    {
        int machines = MenuData.Machines.Sum(m => m.Price);
        int guns = MenuData.Guns.Sum(g => g.Price);
        Assert.True(machines + guns <= FirstClearsPay, $"machines {machines} + guns {guns} > {FirstClearsPay}");
    }

    [Fact]
    public void The_first_purchase_is_in_reach_after_two_or_three_wins()
    {
        int cheapest = MenuData.Machines.Select(m => m.Price).Concat(MenuData.Guns.Select(g => g.Price)).Where(p => p > 0).Min();
        int reward = HitPointRules.FirstClearReward;
        Assert.InRange(cheapest, reward + 1, 3 * reward);
        Assert.All(MenuData.Machines.Skip(1), m => Assert.True(m.Price > 0, m.Name + " is for sale"));
        Assert.All(MenuData.Guns.Skip(1), g => Assert.True(g.Price > 0, g.Name + " is for sale"));
    }
}
