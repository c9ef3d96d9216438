/*
 * Shows and hides a dialog whose box slides in, and checks the box's anchored position along the
 * way. The box is laid out at (12, 34) and the offset is (0, -220), so a showing starts at y = 34
 * - 220 = -186 and ends at 34. The same numbers must hold with the time scale at zero, so the
 * slide cannot run on game time.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.UI;
using Ironshift.Game.Dressing;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Dressing;

public class SlideInOnEnableTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]   // a dialog that freezes the game still slides in
    public void Slides_from_its_offset_to_exactly_its_laid_out_place_each_time_it_is_shown(float timeScale)
    {
        using var ctx = GameRuntime.Create(RunSetup.Bare);
        var host = new HeadlessHost(ctx, 1f / 60f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var dialog = new GameObject("Dialog", canvas.Transform);
        dialog.AddComponent<RectTransform>().Stretch();
        var boxObject = new GameObject("Box", dialog.Transform);
        var box = boxObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(600f, 300f), new Vector2(12f, 34f));
        var slide = boxObject.AddComponent<SlideInOnEnable>();
        slide.Offset = new Vector2(0f, -220f);
        // Hidden before the first step, so the first showing measured is the one in the loop.
        dialog.SetActive(false);
        host.Step();
        ctx.Time.TimeScale = timeScale;

        // The second round catches a home position taken from a displaced box: starting from -186
        // would give -406.
        for (int round = 0; round < 2; round++)
        {
            dialog.SetActive(true);
            Assert.Equal(new Vector2(12f, -186f), box.AnchoredPosition);       // starts at the offset
            // Six frames are 0.1 s, still on the way; with the 0.4 s that follow, the slide has
            // half a second to finish.
            host.Run(6);
            Assert.True(slide.IsSliding);
            Assert.InRange(box.AnchoredPosition.Y, -185.9f, 33.9f);            // on its way
            Assert.Equal(12f, box.AnchoredPosition.X);
            host.RunSeconds(0.4f);
            Assert.False(slide.IsSliding);
            Assert.Equal(new Vector2(12f, 34f), box.AnchoredPosition);         // exactly home, not nearly
            host.Run(3);
            // Hidden part way through the next showing: back home at once, and the next show starts over.
            dialog.SetActive(false);
            dialog.SetActive(true);
            host.Run(2);
            dialog.SetActive(false);
            Assert.Equal(new Vector2(12f, 34f), box.AnchoredPosition);
            Assert.False(slide.IsSliding);
        }
        // Warnings fail the test too, not just errors.
        Assert.DoesNotContain(ctx.Log.Entries, e => e.Level != Ironshift.Engine.Diagnostics.LogLevel.Info);
    }
}
