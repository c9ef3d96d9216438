/*
 * Checks the machines' figures twice: first as a table, where each entry must beat the one before
 * it, then in the running gameplay scene. Play loads that scene with one machine selected, reads
 * the live components and returns their values as an InPlay record. The second test compares two
 * such records with the table's own figures.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Game.Combat;
using Ironshift.Game.Platform.CarPhysics;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Scenes;

/// <summary>The machines' fight figures: dearer is better at everything, and the gameplay scene gives the machine
/// in play its own armour, speed and firepower.</summary>
public class MachineStatsTests
{
    [Fact]
    public void Each_dearer_machine_is_tougher_faster_and_hits_harder()
    {
        var m = MenuData.Machines;
        // Comparing neighbours is enough to prove the whole table rises. It also fixes the table's
        // order: a new machine has to be inserted at its place by price, and equal figures fail
        // because the comparisons are strict.
        for (int i = 1; i < m.Length; i++)
        {
            Assert.True(m[i].Price > m[i - 1].Price, $"{m[i].Name} costs more than {m[i - 1].Name}");
            Assert.True(m[i].Stats.Armour > m[i - 1].Stats.Armour, $"{m[i].Name} armour");
            Assert.True(m[i].Stats.Speed > m[i - 1].Stats.Speed, $"{m[i].Name} speed");
            Assert.True(m[i].Stats.Firepower > m[i - 1].Stats.Firepower, $"{m[i].Name} firepower");
            Assert.True(m[i].Stats.ArmourBar > m[i - 1].Stats.ArmourBar && m[i].Stats.SpeedBar > m[i - 1].Stats.SpeedBar
                && m[i].Stats.FirepowerBar > m[i - 1].Stats.FirepowerBar, $"{m[i].Name}'s bars are longer");
        }
    }

    /// <summary>
    /// Holds plain values and no scene objects, so two machines can be compared after both of their
    /// contexts have been disposed.
    /// </summary>
    private sealed record InPlay(int Hp, int GunDamage, float Stride, float CarTop, float HeliPush);

    private static InPlay Play(int machine)
    {
        var ctx = GameRuntime.Create(RunSetup.Test);
        using var _ = ctx;
        // Both preferences must be in place before the scene loads, since the machine is chosen
        // while it is being built.
        ctx.Prefs.SetInt("SelectedHorse", machine);
        ctx.Prefs.SetInt("Player" + machine, 1);
        ctx.Scenes.LoadNow("GamePlay_New");
        new HeadlessHost(ctx, 1f / 60f).Run(5);
        var armory = EngineObject.FindObjectOfType<PlayerCombat>()!;
        var robot = GameObject.Find(Ironshift.Game.Art.MachineModels.Names[machine] + "Robot")!;
        // Picked by its full name because the search may return other cars. First throws if the
        // selected machine has no vehicle.
        var car = EngineObject.FindObjectsOfType<CarController>(true).First(c => c.GameObject.Name == Ironshift.Game.Art.MachineModels.Names[machine] + "Vehicle");
        var heli = EngineObject.FindObjectOfType<HelicopterController>(true)!;
        return new InPlay(armory.Health!.HP, armory.Mounted[0].Damage, robot.GetComponent<MyThirdPersonCharacter>()!.m_MoveSpeedMultiplier, car.MaxSpeed, heli.ForwardForce);
    }

    [Fact]
    public void The_machine_in_play_has_its_own_armour_speed_and_firepower()
    {
        var first = Play(0);
        var best = Play(6);
        var s0 = MenuData.Machines[0].Stats;
        var s6 = MenuData.Machines[6].Stats;
        Assert.Equal(s0.Armour, first.Hp);
        Assert.Equal(s6.Armour, best.Hp);
        // Firepower is compared as a ratio, as gun damage need not equal the table's figure. The
        // cast prevents whole-number division, where 45 / 20 would give 2 instead of 2.25, and one
        // decimal place leaves room for damage being a whole number.
        Assert.Equal(s6.Firepower / s0.Firepower, best.GunDamage / (float)first.GunDamage, 1);
        // One ratio has to hold for walking, driving and flying alike, so a speed figure applied
        // to only some of the machine's forms fails.
        float speed = s6.Speed / s0.Speed;
        Assert.Equal(speed, best.Stride / first.Stride, 3);
        Assert.Equal(speed, best.CarTop / first.CarTop, 3);
        Assert.Equal(speed, best.HeliPush / first.HeliPush, 3);
    }
}
