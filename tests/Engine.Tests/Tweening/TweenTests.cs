/*
 * Checks the tween system by running an engine fixture in simulated time and comparing the values
 * that tweens have written. Each test makes its own fixture, starts tweens or a ScaleTween
 * component, advances frames with RunSeconds or Step, and then reads the targets and handles. Time
 * spans are chosen to land clearly before or after a tween's end, so a frame's length does not
 * decide the result. Several tests set TimeScale to 0 to show that tweens keep moving while game
 * time stands still.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.Tweening;
using Ironshift.Engine.UI;

namespace Ironshift.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Builds the cases from the enum itself, so a member added to Ease is tested without touching
    /// this class. xUnit wants one object array per case.
    /// </summary>
    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_StartsAtZero_EndsExactlyOnTarget_EvenWhenPaused(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));

        using var f = new EngineFixture();
        f.Context.Time.TimeScale = 0f;                  // unscaled time: runs while the game is paused
        float value = 0f;
        Vector2 v2 = default;
        Vector3 v3 = default;
        bool done = false;
        // The tweens last 0.5, 0.37 and 0.29 seconds. All are still running at the first check
        // (0.25 s) and all are over at the second (0.55 s).
        Tween.Value(3f, 1370.25f, 0.5f, x => value = x, ease).OnComplete(() => done = true);
        Tween.Value(new Vector2(1f, 2f), new Vector2(1370f, -7.3f), 0.37f, x => v2 = x, ease);
        Tween.Value(Vector3.One, new Vector3(0.1f, 0.2f, 0.3f), 0.29f, x => v3 = x, ease);
        f.Host.RunSeconds(0.25f);
        Assert.False(done);
        f.Host.RunSeconds(0.3f);
        Assert.True(done);
        // Compared without tolerance: the last write has to be the target itself, since a float
        // blend such as from + (to - from) can miss it by a rounding bit.
        Assert.Equal(1370.25f, value);
        Assert.Equal(new Vector2(1370f, -7.3f), v2);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), v3);
        Assert.Equal(0, f.Context.GetService<TweenSystem>().Count);
    }

    /// <summary>
    /// The InOut curves are two mirrored halves. InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125;
    /// InOutCirc at 0.25 is (1 - sqrt(1 - 0.5 * 0.5)) / 2 = 0.0669873, and at 0.75 it is 1 minus
    /// that.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutCirc, 0.25f, 0.0669873f)]
    [InlineData(Ease.InOutCirc, 0.75f, 0.9330127f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void Curves_HaveTheirShape(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void Spring_Overshoots_ThenSettles()
    {
        // 101 samples cover 0 to 1 with both ends, so index 95 is the curve at t = 0.95.
        var samples = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.Spring, i / 100f)).ToArray();
        Assert.True(samples.Max() > 1.05f);
        Assert.InRange(samples[95], 0.97f, 1.03f);
    }

    [Fact]
    public void MoveAnchored_SlidesFromWhereTheRectIsWhenItStarts_WhilePaused()
    {
        using var f = new EngineFixture();
        var rect = new GameObject("level 3").AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(1370f, 0f);
        f.Context.Time.TimeScale = 0f;
        Tween.MoveAnchored(rect, Vector2.Zero, 0.5f).Delay(0.2f);
        rect.AnchoredPosition = new Vector2(900f, 0f);          // moved again before the delay is over
        f.Host.RunSeconds(0.3f);
        // 0.3 s less the 0.2 s delay is 0.1 s of 0.5, so a straight line gives 900 * 0.8 = 720.
        // Starting from 1370 would give about 1096, well outside the range.
        Assert.InRange(rect.AnchoredPosition.X, 690f, 750f);         // a fifth of the way from 900, not from 1370
        f.Host.RunSeconds(0.5f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Delay_Cancel_AndRemovedObjects()
    {
        using var f = new EngineFixture();
        var go = new GameObject("box");
        float delayed = -1f, cancelled = -1f;
        bool cancelledDone = false;
        // Waits until 0.5 s and ends at 0.7 s, so the checks at 0.1, 0.6 and 1.3 s see it waiting,
        // half-way and complete.
        var t = Tween.Value(0f, 1f, 0.2f, x => delayed = x).Delay(0.5f);
        var c = Tween.Value(0f, 1f, 0.2f, x => cancelled = x).OnComplete(() => cancelledDone = true);
        Tween.Move(go.Transform, new Vector3(5f, 0f, 0f), 1f, Ease.OutQuad);
        f.Host.RunSeconds(0.1f);
        c.Cancel();
        Assert.Equal(-1f, delayed);                    // still waiting
        // Cancelling leaves the last written value in place; it neither jumps to the end nor goes
        // back to the start.
        float at = cancelled;
        f.Host.RunSeconds(0.5f);
        Assert.True(delayed is > 0f and < 1f);
        Assert.Equal(at, cancelled);
        Assert.False(cancelledDone);
        Assert.True(c.IsCancelled);
        EngineObject.Destroy(go);
        f.Host.RunSeconds(0.7f);
        Assert.True(t.IsComplete);
        Assert.Equal(0, f.Context.GetService<TweenSystem>().Count);   // the move of the removed box stopped quietly
    }

    [Fact]
    public void SceneLoad_KeepsTweensOfObjectsUnderAKeptRoot_AndDropsTheRest()
    {
        var scenes = new SceneCatalog();
        scenes.AddToBuildList("One", () => { });
        scenes.AddToBuildList("Two", () => { });
        using var f = new EngineFixture(scenes);
        f.Context.Scenes.LoadNow("One");
        var kept = new GameObject("hud");
        EngineObject.DontDestroyOnLoad(kept);
        // Only the root is marked as kept. The panel survives as its child, so the tween's owner
        // has to be judged by its root and not by the object alone.
        var panel = new GameObject("panel", kept.Transform).AddComponent<RectTransform>();
        var gone = new GameObject("prop");
        var slide = Tween.MoveAnchored(panel, new Vector2(100f, 0f), 1f);
        var move = Tween.Move(gone.Transform, Vector3.One, 1f);
        f.Step();
        SceneManager.LoadScene("Two");
        f.Step();
        Assert.True(move.IsCancelled);
        Assert.True(slide.IsRunning);
        f.Host.RunSeconds(1.1f);
        Assert.Equal(new Vector2(100f, 0f), panel.AnchoredPosition);
    }

    [Fact]
    public void ScaleTween_PlaysWhenEnabled_AndStartsOverOnEachEnable()
    {
        using var f = new EngineFixture();
        var go = new GameObject("Play");
        // Switched off before the component is added, so that the fields are set before the first
        // enable starts the animation.
        go.SetActive(false);
        var s = go.AddComponent<ScaleTween>();
        s.From = new Vector3(0.5f);
        s.To = new Vector3(1.2f);
        s.Duration = 0.4f;
        s.Ease = Ease.OutBack;
        f.Context.Time.TimeScale = 0f;
        go.SetActive(true);
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector3(1.2f), go.Transform.LocalScale);
        Assert.False(s.IsPlaying);

        s.Enabled = false;
        s.Enabled = true;
        // No frame runs between enabling and this check, so From has to be applied by the enable
        // itself.
        Assert.Equal(new Vector3(0.5f), go.Transform.LocalScale);
        Assert.True(s.IsPlaying);
        f.Host.RunSeconds(0.1f);
        Assert.True(go.Transform.LocalScale.X > 0.5f);
    }

    [Fact]
    public void ScaleTween_PingPongs_AndHonoursGameTimeWhenAsked()
    {
        using var f = new EngineFixture();
        var go = new GameObject("pulse");
        var s = go.AddComponent<ScaleTween>();
        s.From = Vector3.One; s.To = new Vector3(2f); s.Duration = 0.5f; s.Ease = Ease.Linear; s.Loop = TweenLoop.PingPong;
        // The object is already active when the component is added, so Restart begins the
        // animation again with the values set above.
        s.Restart();
        f.Host.RunSeconds(0.75f);                       // half-way back
        // One leg takes 0.5 s, so 0.75 s is 0.25 s into the way back: 2 - 0.5 = 1.5. One decimal
        // leaves room for the frame length.
        Assert.Equal(1.5f, go.Transform.LocalScale.X, 1);
        s.IgnoreTimeScale = false;
        f.Context.Time.TimeScale = 0f;
        var held = go.Transform.LocalScale;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(held, go.Transform.LocalScale);
    }
}
