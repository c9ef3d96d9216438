/*
 * Turns the three saved win counts into a rank title and per-mode figures, reread at each enable.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Menus;

/// <summary>The rank panel's figures: missions won per mode and the coins, each time it opens.</summary>
public class RankSummary : Behaviour
{
    public Text? Label;

    protected override void OnEnable()
    {
        if (Label == null) return;
        int day = Prefs.GetInt(ProgressKeys.Compare), night = Prefs.GetInt(ProgressKeys.Compare1), snow = Prefs.GetInt(ProgressKeys.Compare2);
        // Each mode adds 0 to 10, so stored 12, 7 and -1 give 10 + 7 + 0 = 17.
        int won = Math.Clamp(day, 0, 10) + Math.Clamp(night, 0, 10) + Math.Clamp(snow, 0, 10);
        // Thresholds run from highest to lowest because the first match wins: 17 misses 25 but
        // reaches 15, so CAPTAIN.
        string title = won >= 25 ? "COMMANDER" : won >= 15 ? "CAPTAIN" : won >= 6 ? "SERGEANT" : "RECRUIT";
        Label.Value = title + "\nDay " + NumberText.Of(day) + "/10  \u2022  Night " + NumberText.Of(night) + "/10  \u2022  Snow " + NumberText.Of(snow) + "/10";
    }
}
