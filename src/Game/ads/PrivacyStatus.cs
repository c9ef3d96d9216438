using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

namespace Ironshift.Game.Ads;

/// <summary>The privacy panel's account of the stored answer, redrawn when it changes, and a confirmation line
/// for a few seconds after each of the panel's choices.</summary>
public class PrivacyStatus : Behaviour
{
    public const string NotAgreed = "Stored: no agreement. The question is asked again when the game next starts; ads are not personalised.";
    public const string AgreedPlain = "Stored: you agreed to the ad terms. Ads are not personalised.";
    public const string AgreedPersonalised = "Stored: you agreed to the ad terms and to personalised ads.";
    public const string WithdrawnLine = "Saved: agreement withdrawn.";
    public const string PlainLine = "Saved: ads are not personalised.";
    public const string PersonalisedLine = "Saved: personalised ads allowed.";

    /// <summary>Seconds of real time the confirmation stays.</summary>
    public const float ConfirmSeconds = 3f;

    public Text? State;
    public Text? Confirmation;

    private int _shown = -1;
    private float _confirmLeft;

    public static string Describe()
    {
        if (Prefs.GetInt(ProgressKeys.ConsentAd, 0) == 0) return NotAgreed;
        return AdsConsentFirstController.Personalised ? AgreedPersonalised : AgreedPlain;
    }

    protected override void OnEnable()
    {
        _shown = -1;
        _confirmLeft = 0f;
        if (Confirmation != null) Confirmation.Value = "";
        Redraw();
    }

    protected override void LateUpdate()
    {
        Redraw();
        if (_confirmLeft <= 0f) return;
        _confirmLeft -= Time.UnscaledDeltaTime;
        if (_confirmLeft <= 0f && Confirmation != null) Confirmation.Value = "";
    }

    private void Redraw()
    {
        int state = Prefs.GetInt(ProgressKeys.ConsentAd, 0) == 0 ? 0 : AdsConsentFirstController.Personalised ? 2 : 1;
        if (state == _shown || State == null) return;
        _shown = state;
        State.Value = Describe();
    }

    /// <summary>Confirms the choice just stored (bound after each of the panel's buttons).</summary>
    [FixedName]
    public void Confirm()
    {
        Redraw();
        if (Confirmation == null) return;
        Confirmation.Value = Prefs.GetInt(ProgressKeys.ConsentAd, 0) == 0 ? WithdrawnLine
            : AdsConsentFirstController.Personalised ? PersonalisedLine : PlainLine;
        _confirmLeft = ConfirmSeconds;
    }
}
