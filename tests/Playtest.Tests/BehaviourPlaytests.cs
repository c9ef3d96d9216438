using Ironshift.Engine.Scripting;

namespace Ironshift.Playtest.Tests;

/// <summary>
/// Short playtests of the real mission at the playtester's fixed frame time and a fixed seed: what a player of
/// middling skill and one who does nothing get out of the first missions. They check how the fight plays, not
/// how fast anything runs.
/// </summary>
public class BehaviourPlaytests
{
    [Fact]
    public void A_median_player_wins_the_first_day_mission_and_its_recorded_script_plays_it_again()
    {
        var script = new List<string>();
        var played = MissionRun.Play(new RunPlan(0, 0, 0, Skill.Median, 1), script);

        Assert.True(played.Won, played.Row());
        Assert.True(played.ArmourLeftPercent > 0f);
        Assert.Equal(3, played.Kills.Sum());

        // The script as written down (text, as the game's --input-script reads it) plays the same mission.
        var file = Path.Combine(Path.GetTempPath(), $"ironshift-playtest-{Environment.ProcessId}.txt");
        try
        {
            File.WriteAllLines(file, script);
            var replayed = MissionRun.Replay(new RunPlan(0, 0, 0, Skill.Median, 1), InputScriptParser.ParseFile(file));
            // The same end to the frame: same time, armour, kills and hits taken, however loaded the machine.
            Assert.True(replayed.Won, replayed.Row());
            Assert.Equal((played.Seconds, played.ArmourLeftPercent), (replayed.Seconds, replayed.ArmourLeftPercent));
            Assert.Equal(played.Kills, replayed.Kills);
            Assert.Equal(played.HitsTaken, replayed.HitsTaken);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Standing_still_after_play_loses_the_third_day_mission()
    {
        var r = MissionRun.Play(new RunPlan(0, 2, 0, Skill.StandStill, 1));

        Assert.False(r.Won, r.Row());
        Assert.True(r.Finished, "the failure dialog should end the run: " + r.Row());
        Assert.Equal(0f, r.ArmourLeftPercent);
        Assert.True(r.HitsTaken.Sum() > 0);
    }
}
