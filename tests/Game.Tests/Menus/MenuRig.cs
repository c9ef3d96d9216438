using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Ads.House;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Tests.Menus;

/// <summary>The game's real scene catalog in a fresh context, stepped at 1/60 s, with keys and pad buttons that a
/// test presses for one frame the way a device would.</summary>
public sealed class MenuRig : IDisposable, IInputSource
{
    public const float FrameTime = 1f / 60f;
    private readonly List<KeyCode> _keys = new();
    private readonly List<GamepadButton> _pad = new();
    private readonly HashSet<KeyCode> _held = new();

    /// <summary>With <paramref name="quietAds"/> the ad service shows nothing, so the screens are tested on their own.</summary>
    public MenuRig(Action<EngineContext>? seed = null, bool quietAds = true)
    {
        Context = GameRuntime.Create(RunSetup.Test);
        Context.InputSource = this;
        if (quietAds) Context.GetService<AdMediation>().Service = new QuietAds();
        Host = new HeadlessHost(Context, FrameTime);
        seed?.Invoke(Context);
    }

    public EngineContext Context { get; }
    public HeadlessHost Host { get; }

    public string Scene => Context.Scenes.ActiveScene.Name;

    public MenuRig Load(string scene, int frames = 2)
    {
        Context.Scenes.LoadNow(scene);
        Host.Run(frames);
        return this;
    }

    public void Step(int frames = 1) => Host.Run(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses a key for the next frame and runs it, then one more frame with the key up.</summary>
    public void Tap(KeyCode key, bool withShift = false)
    {
        _keys.Add(key);
        if (withShift) _held.Add(KeyCode.LeftShift);
        Step();
        _held.Remove(KeyCode.LeftShift);
        Step();
    }

    public void Pad(GamepadButton button)
    {
        _pad.Add(button);
        Step(2);
    }

    void IInputSource.Poll(InputState input, ScreenState screen)
    {
        foreach (var k in _keys) input.TapKey(k);
        _keys.Clear();
        input.SetKey(KeyCode.LeftShift, _held.Contains(KeyCode.LeftShift));
        input.GamepadConnected = true;
        for (int i = 0; i < InputState.GamepadButtonCount; i++) input.SetGamepadButton((GamepadButton)i, _pad.Contains((GamepadButton)i));
        _pad.Clear();
    }

    public GameObject Object(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active object \"{name}\" in {Scene}");

    public bool Shows(string name) => GameObject.Find(name) != null;

    public T Get<T>(string name) where T : Component => Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"\"{name}\" has no {typeof(T).Name}");

    public T Find<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {Scene}");

    /// <summary>Clicks a button by name as the player would (nothing happens when it is not interactable).</summary>
    public void Click(string name, int framesAfter = 1)
    {
        Get<Button>(name).Click();
        Step(framesAfter);
    }

    public string Text(string name) => Get<Text>(name).Value;

    public int Pref(string key) => Context.Prefs.GetInt(key);

    public UiSystem Ui => UiSystem.Of(Context);

    public string? FocusedName => Ui.Focused?.Name;

    public int Events(string name, string number) => Context.GetService<AnalyticsService>().Events.Count(e => e.Name == name && e.Number == number);

    /// <summary>How many times a store link operation ran ("RateUs", "MoreApps"), by its log line.</summary>
    public int LinkCalls(string operation) =>
        Context.Log.Entries.Count(e => e.Message == operation || e.Message.StartsWith(operation + ":", StringComparison.Ordinal));

    public void Dispose() => Context.Dispose();
}

/// <summary>An ad service that shows nothing and hands out the usual store addresses.</summary>
public sealed class QuietAds : IAdMediationService
{
    public string ProductName => "quiet";
    public void Initialize(bool userConsent) { }
    public void HideBanner() { }
    public void ShowBanner(int placement) { }
    public void ShowInterstitial(int placement) { }
    public void ShowNativeAd(GameObject panel, int placement) { }
    public void HideNativeAd(int placement) { }
    public void ShowIconAd(GameObject frame, int placement) { }
    public void RemoveIconAd(GameObject frame, int placement) { }
    public void ShowRewardedVideo(int placement) { }
    public void LoadRewardedVideo(int placement) { }
    public bool IsRewardedVideoAvailable(int placement) => false;
    public string RateGameAddress() => "https://example.com/rate";
    public string MoreAppsAddress() => "https://example.com/more";
}
