/*
 * Feeds a FrameProfile with made-up timings and timestamps through Record, then checks its
 * half-second figures and the lines it writes to the engine log. Each test builds an
 * EngineFixture, takes the profile from its context and subscribes to that context's log before
 * recording, so no line is missed. Because the timestamps are passed in, results depend on the
 * numbers given and not on how fast the test runs. LogEachSecond has to be set for lines to
 * appear, and Finish writes whatever the last second left over.
 */
using System.Diagnostics;
using Ironshift.Engine.Diagnostics;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.Tests.Rendering;

public class FrameProfileTests
{
    /// <summary>
    /// Turns seconds into Stopwatch ticks, the unit Record takes. The added 1 keeps the stamp for
    /// second 0 from being zero.
    /// </summary>
    private static long At(double seconds) => 1 + (long)(seconds * Stopwatch.Frequency);

    [Fact]
    public void Figures_AreHalfSecondAverages_AndTheLogGetsOneLineASecondWhenAskedFor()
    {
        using var f = new EngineFixture();
        var profile = FrameProfile.Of(f.Context);
        var lines = new List<string>();
        // The prefix filter keeps other engine messages from upsetting the line counts.
        f.Context.Log.LineWritten += e => { if (e.Message.StartsWith("Frame profile: ", StringComparison.Ordinal)) lines.Add(e.Message); };

        // 0.1 s frames: 2 ms logic, 1 ms physics, 7 ms drawing, 100 or 300 draw calls
        for (int i = 0; i <= 5; i++) profile.Record(2.0, 1.0, new RenderStats(i % 2 == 0 ? 100 : 300, 5000, 10, 7.0), At(i * 0.1));
        Assert.Equal(1, profile.Version);
        var figures = profile.Figures;
        // Frame time is the sum of the parts, 2 + 1 + 7 ms, not the 100 ms between stamps.
        Assert.Equal(10.0, figures.FrameMs, 6);
        Assert.Equal(2.0, figures.LogicMs, 6);
        Assert.Equal(1.0, figures.PhysicsMs, 6);
        Assert.Equal(7.0, figures.DrawMs, 6);
        // Six frames, three of 100 calls and three of 300, average 200.
        Assert.Equal(200, figures.DrawCalls);
        Assert.Equal(300, figures.MostDrawCalls);
        Assert.Equal(5000, figures.Triangles);
        // The rate comes from the stamps instead: five gaps in 0.5 s make 10 fps.
        Assert.Equal(10.0, figures.Fps, 3);
        for (int i = 6; i <= 10; i++) profile.Record(2.0, 1.0, new RenderStats(100, 5000, 10, 7.0), At(i * 0.1));
        Assert.Empty(lines);   // a second has passed, but nobody asked for the log

        profile.LogEachSecond = true;
        for (int i = 11; i <= 22; i++) profile.Record(2.0, 1.0, new RenderStats(100, 5000, 10, 7.0), At(i * 0.1));
        var line = Assert.Single(lines);
        // "At most 100 calls" also shows that the 300-call frames recorded before logging was
        // switched on are left out.
        Assert.Equal("Frame profile: 10.00 ms a frame (10 fps): logic 2.00 ms, physics 1.00 ms, drawing 7.00 ms; 100 draw calls, 5000 triangles (at most 100 calls in a frame)", line);
    }

    [Theory]
    // real seconds between two frames: a fast quiet machine, a slow loaded one
    [InlineData(0.001)]
    [InlineData(0.05)]
    public void UnderAFixedFrameTime_TheLogLineComesOnceAGameSecond_HoweverFastTheFramesRun(double realSecondsAFrame)
    {
        using var f = new EngineFixture();
        var profile = FrameProfile.Of(f.Context);
        var lines = new List<string>();
        f.Context.Log.LineWritten += e => { if (e.Message.StartsWith("Frame profile: ", StringComparison.Ordinal)) lines.Add(e.Message); };
        profile.LogEachSecond = true;
        profile.FixedFrameSeconds = 0.0166;

        // 150 frames of 16.6 ms game time: 2.49 game seconds
        for (int i = 0; i < 150; i++) profile.Record(1.0, 1.0, new RenderStats(100, 5000, 10, 2.0), At(i * realSecondsAFrame));
        // At 16.6 ms a frame, 61 frames complete a game second, so lines fall after frames 61 and
        // 122. Real time would span only about 0.15 s or 7.45 s.
        Assert.Equal(2, lines.Count);
        // A half second takes 31 frames, which fits four times into 150.
        Assert.True(profile.Version >= 4, $"the panel's figures moved {profile.Version} times in 2.49 game seconds");

        // the run's end writes what is left of the last second
        profile.Finish();
        Assert.Equal(3, lines.Count);
        profile.Finish();
        Assert.Equal(3, lines.Count);   // nothing recorded since: no empty line
    }

    [Fact]
    public void AShortRunOnRealTime_StillWritesItsLineAtTheEnd()
    {
        using var f = new EngineFixture();
        var profile = FrameProfile.Of(f.Context);
        var lines = new List<string>();
        f.Context.Log.LineWritten += e => { if (e.Message.StartsWith("Frame profile: ", StringComparison.Ordinal)) lines.Add(e.Message); };
        profile.LogEachSecond = true;
        for (int i = 0; i < 20; i++) profile.Record(1.0, 1.0, new RenderStats(100, 5000, 10, 2.0), At(i * 0.01));
        // The stamps span only 0.19 s, so no second has completed.
        Assert.Empty(lines);
        profile.Finish();
        Assert.Equal("Frame profile: 4.00 ms a frame (100 fps): logic 1.00 ms, physics 1.00 ms, drawing 2.00 ms; 100 draw calls, 5000 triangles (at most 100 calls in a frame)", Assert.Single(lines));
    }

    [Fact]
    public void A_stretch_with_slow_frames_names_them_in_its_line_and_one_without_says_nothing_of_them()
    {
        using var f = new EngineFixture();
        var profile = FrameProfile.Of(f.Context);
        profile.LogEachSecond = true;
        var lines = new List<string>();
        f.Context.Log.LineWritten += e => { if (e.Message.StartsWith("Frame profile: ", StringComparison.Ordinal)) lines.Add(e.Message); };
        for (int i = 0; i <= 10; i++) profile.Record(1.0, 1.0, default, At(i * 0.1), slow: i is 3 or 4);
        for (int i = 11; i <= 21; i++) profile.Record(1.0, 1.0, default, At(i * 0.1));
        Assert.Equal(2, lines.Count);
        // Frames 3 and 4 were flagged slow within the first second.
        Assert.EndsWith("; 2 slow frames (over the frame-time or step cap)", lines[0]);
        Assert.DoesNotContain("slow", lines[1]);
        // The total outlives the log line, though the count named in each line starts afresh.
        Assert.Equal(2, profile.SlowFrames);
    }
}
