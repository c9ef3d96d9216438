using Ironshift.Engine.Core;

namespace Ironshift.Game.Ads;

/// <summary>A button that plays the rewarded video of its placement (loading one first when none is ready).</summary>
public class RewardedVideoButton : Behaviour
{
    public int sceneIndex;

    public void Watch()
    {
        var ads = QoraAds.Instance;
        if (ads == null) return;
        bool ready;
        try { ready = ads.IsRewardedVideoAvailable(sceneIndex); }
        catch (Exception e) { Log.Error(e.Message); ready = false; }
        if (!ready) ads.LoadRewardedVideo(sceneIndex);
        ads.ShowRewardedVideo(sceneIndex);
    }
}
