/*
 * Checks how a level event is named, logged, kept in memory and appended to analytics.jsonl. The
 * tests call the static Analytics class, which works on the current context, and then read that
 * context's service, its log or its data folder. Tests that touch the disk use a temporary folder
 * of their own and delete it in a finally block.
 */
using System.Text.Json;
using Ironshift.Engine.Core;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// The event joins level_started_, the name, an underscore and the number. Pause_Level_ with 4
    /// therefore gives level_started_Pause_Level__4, with two underscores because the name already
    /// ends in one; the log line puts a space there instead.
    /// </summary>
    [Theory]
    [InlineData("Pause_Level_", "4", "level_started_Pause_Level__4", "Analytics: Pause_Level_ 4")]
    [InlineData("Success_Level_", "3", "level_started_Success_Level__3", "Analytics: Success_Level_ 3")]
    [InlineData("", "", "level_started__", "Analytics:  ")]
    public void An_event_is_named_and_logged_from_its_name_and_number(string name, string number, string eventName, string line)
    {
        using var ctx = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        Analytics.LevelStarted(name, number);
        var e = Assert.Single(ctx.GetService<AnalyticsService>().Events);
        Assert.Equal(eventName, e.Event);
        Assert.True(ctx.Log.Contains(line));
    }

    [Fact]
    public void Events_are_appended_as_json_lines_in_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("ironshift-analytics-").FullName;
        try
        {
            // The context is disposed at the end of this block, so the file is read only after the
            // service has finished with it.
            using (var ctx = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false, DataFolder = dir }))
            {
                ctx.Prefs.SetInt("level_number", 7);
                // ReportLevel is given no number: it takes level_number from the preferences,
                // which is where the 7 in the first line comes from.
                Analytics.ReportLevel("Home_Level_");
                // The quote in the name tests the escaping; written raw, it would end the JSON
                // string early and the second line would not parse.
                Analytics.LevelStarted("Quote\"d", "1");
            }
            var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_started_Home_Level__7", first.RootElement.GetProperty("event").GetString());
            Assert.Equal("Home_Level_", first.RootElement.GetProperty("name").GetString());
            Assert.Equal("7", first.RootElement.GetProperty("number").GetString());
            Assert.True(DateTime.TryParse(first.RootElement.GetProperty("time").GetString(), out _));
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal("Quote\"d", second.RootElement.GetProperty("name").GetString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Both obstacles must have the same effect for the caller: two calls return normally, two
    /// events are kept and two lines are logged, while the failed writing adds one error and not
    /// two.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    public void A_write_failure_is_logged_once_and_never_reaches_the_caller(string inTheWay)
    {
        var dir = Directory.CreateTempSubdirectory("ironshift-analytics-").FullName;
        try
        {
            // A folder where the file should be makes every append fail; a link is refused, its target untouched.
            string file = Path.Combine(dir, "analytics.jsonl"), target = Path.Combine(dir, "elsewhere.txt");
            if (inTheWay == "folder") Directory.CreateDirectory(file);
            else
            {
                File.WriteAllText(target, "keep");
                File.CreateSymbolicLink(file, target);
            }
            // Created after the obstacle is in place, so the very first write already meets it.
            using var ctx = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false, DataFolder = dir });
            Analytics.LevelStarted("Fail_Level_", "2");
            Analytics.LevelStarted("Fail_Level_", "2");
            Assert.Equal(2, ctx.GetService<AnalyticsService>().Events.Count);
            Assert.Equal(2, ctx.Log.Count("Analytics: Fail_Level_ 2"));
            Assert.Single(ctx.Log.Entries, e => e.Level == Ironshift.Engine.Diagnostics.LogLevel.Error && e.Message.Contains("cannot write"));
            // Had the append followed the link, the target would hold more than the word written
            // above.
            if (inTheWay == "link") Assert.Equal("keep", File.ReadAllText(target));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Each_context_has_its_own_service()
    {
        using var a = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        Analytics.LevelStarted("A", "1");
        using var b = GameRuntime.Create(RunSetup.Bare with { RethrowCallbackExceptions = false });
        // Creating b makes it the current context, so the static Service is now b's and empty,
        // while a still holds the event sent before.
        Assert.Empty(Analytics.Service.Events);
        Assert.Single(a.GetService<AnalyticsService>().Events);
    }
}
