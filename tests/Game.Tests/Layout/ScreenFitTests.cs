using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Menus;
using Ironshift.Game.Platform;
using Ironshift.Game.Tests.Menus;

namespace Ironshift.Game.Tests.Layout;

/// <summary>Every screen laid out at the ends of the interface scale and at window sizes from the smallest up:
/// nothing that matters stands off the window, under a button, or across another text.</summary>
public class ScreenFitTests
{
    /// <summary>The window sizes and interface scales a player can have: the smallest window, the usual ones, a 4K
    /// screen, a square-ish and an ultra-wide one, each at the smallest and the largest interface scale.</summary>
    private static readonly (int W, int H)[] Windows = { (960, 540), (1280, 720), (1920, 1080), (3840, 2160), (1280, 1024), (2560, 1080) };
    private static readonly int[] Scales = { 75, 100, 125 };

    public static TheoryData<string> Screens => new()
    {
        "consent", "main menu", "exit dialog", "showroom", "level selection", "mission panel", "play", "pause",
        "settings", "settings controls", "success", "failure", "quit question", "interstitial",
        "main menu notice", "showroom notice", "failure notice", "gun shop", "gun shop notice",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_fits_at_every_window_size_and_interface_scale(string screen)
    {
        using var rig = new MenuRig(quietAds: false);
        Show(rig, screen);
        // Full-window ads come and go with the ad service's own timing; they have a case of their own.
        var ads = Ironshift.Game.Ads.House.AdMediation.House!;
        if (screen == "interstitial") ads.ShowInterstitial(Ironshift.Game.Ads.House.AdPlacements.Success);
        else ads.CloseFullAd();
        // A store link with no address set says so in a notice, which must leave the screen readable.
        if (screen.EndsWith(" notice", StringComparison.Ordinal))
            Assert.Throws<Ironshift.Game.Ads.House.AdServiceException>(() => ads.RateGameAddress());
        var problems = new List<string>();
        foreach (var (w, h) in Windows)
            foreach (int scale in Scales)
            {
                rig.Context.Screen.Width = w;
                rig.Context.Screen.Height = h;
                GameSettings.Of(rig.Context).UiScale = scale;
                rig.Step(2);
                foreach (var p in LayoutCheck.Problems(rig.Context)) problems.Add($"{w}x{h} at {scale}%: {p}");
            }
        Assert.True(problems.Count == 0, $"{screen}:\n" + string.Join("\n", problems.Distinct().Take(40)));
    }

    private static void Show(MenuRig rig, string screen)
    {
        switch (screen)
        {
            case "consent": rig.Load("Startup", 30); break;
            case "main menu" or "interstitial" or "main menu notice": rig.Load("MainMenu", 60); break;
            case "exit dialog": rig.Load("MainMenu", 60); rig.Find<MainMenu>().Exit(); rig.Step(30); break;
            case "showroom" or "showroom notice": rig.Load("PlayerSelection", 60); break;
            case "gun shop" or "gun shop notice": rig.Load(Ironshift.Game.Scenes.MenuData.GunShopScene, 60); break;
            case "level selection": rig.Load("LevelSelection_New", 60); break;
            case "settings": rig.Load("MainMenu", 30); SettingsScreen.Install().Open(); rig.Step(2); break;
            case "settings controls": rig.Load("MainMenu", 30); SettingsScreen.Install().Open(); SettingsScreen.Instance!.ShowControls(); rig.Step(2); break;
            default:
                rig.Load("GamePlay_New", 60);
                if (screen == "mission panel") break;
                rig.Click("PlayButton", 30);
                switch (screen)
                {
                    case "pause": GameManager.instance!.OnTapPause(); break;
                    case "success": FlyingGameDialogs.instance!.Dia_Success(); break;
                    case "failure" or "failure notice": GameManager.instance!.OnFail(); break;
                    case "quit question": rig.Context.Application.RequestClose(); break;
                }
                rig.RunSeconds(1.5f);
                break;
        }
    }
}
