/*
 * Feeds FirstFrames made-up frame times and captures the log lines it writes, so the result
 * depends on the numbers below and not on a real window or clock.
 */
using Ironshift.Game.Runtime;

namespace Ironshift.Desktop.Tests;

public class FirstFramesTests
{
    [Fact]
    public void TheFirstSecondOnScreen_ListsEveryShownFrame_CountsTheHitches_AndLeavesOutTheUnseenPicture()
    {
        using var ctx = GameRuntime.Create(RunSetup.Bare);
        var lines = new List<string>();
        ctx.Log.LineWritten += e => { if (e.Message.StartsWith("First second of ", StringComparison.Ordinal)) lines.Add(e.Message); };
        var first = new FirstFrames(ctx);

        first.FrameDone(80, shown: false);                      // the scene's first picture, drawn unseen
        for (int i = 0; i < 10; i++) first.FrameDone(20);       // 200 ms of hitches
        for (int i = 0; i < 79; i++) first.FrameDone(10);       // 990 ms on screen: the second is not over
        Assert.Empty(lines);
        // Shown time reaches 200 + 80 * 10 = 1000 ms here, over 10 + 80 = 90 frames, which
        // completes the second. Had the unseen 80 ms counted, it would have been complete eight
        // frames sooner.
        first.FrameDone(10);
        first.FrameDone(10);                                    // listed once only
        var line = Assert.Single(lines);
        Assert.StartsWith($"First second of \"{ctx.Scenes.ActiveScene.Name}\": 90 frames, 10 over 16 ms, the slowest 20.0 ms: 20.0 ", line);
        Assert.DoesNotContain("80.0", line);
    }
}
