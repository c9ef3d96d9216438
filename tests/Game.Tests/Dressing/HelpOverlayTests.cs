using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scenes;
using Ironshift.Engine.UI;
using Ironshift.Game.Dressing;
using Ironshift.Game.Platform;

namespace Ironshift.Game.Tests.Dressing;

public class HelpOverlayTests
{
    [Fact]
    public void F1_TogglesTheSheet_WhichListsEveryBinding_AndSurvivesSceneLoads()
    {
        var catalog = new SceneCatalog().AddNamed("A", () => new GameObject("a")).AddNamed("B", () => new GameObject("b"));
        using var ctx = new EngineContext(new EngineOptions { LogToConsole = false, Scenes = catalog, RethrowCallbackExceptions = true, Bindings = GameBindings.CreateDefault() });
        var host = new HeadlessHost(ctx);
        // Presses arrive at frame start, as the devices' do.
        bool press = false;
        ctx.FrameStarted += c => { if (press) { c.Input.TapButton(GameBindings.Help); press = false; } };
        var overlay = HelpOverlay.Install();
        Assert.Same(overlay, HelpOverlay.Install());
        ctx.Scenes.LoadNow("A");
        host.Step();
        Assert.False(overlay.IsShown);

        press = true;
        host.Step();
        Assert.True(overlay.IsShown);
        var texts = overlay.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        foreach (var b in ctx.Bindings.Buttons) Assert.Contains(b.Keyboard, texts);
        foreach (var a in ctx.Bindings.Axes) Assert.Contains(a.Keyboard, texts);
        Assert.Contains("Fire", texts);

        SceneManager.LoadScene("B");
        host.Step();
        Assert.True(overlay != null);
        Assert.True(overlay.IsShown);

        press = true;
        host.Step();
        Assert.False(overlay.IsShown);
    }
}
