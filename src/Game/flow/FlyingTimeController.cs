using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Flow;

/// <summary>
/// The mission countdown: takes the level's limit, counts it down in game time (so pausing holds it), shows
/// minutes and seconds and asks the mission manager to fail the mission once when the time is up.
/// A level without a positive limit in the table is not timed: no countdown runs and the display is hidden.
/// </summary>
[FixedName]
public class FlyingTimeController : Behaviour
{
    public Text? timeTM;
    public List<int> timeToCompleteLevels = new() { 600, 600, 600, 600, 600, 600, 600, 600, 600, 600, 200, 200, 20 };
    public float timeToCompleteLevel;
    private static readonly RunValue<bool> _isTimeOverRun = new(false);
    public static bool isTimeOver { get => _isTimeOverRun.Value; set => _isTimeOverRun.Value = value; }
    private static readonly RunValue<bool> _isGamePausedRun = new(false);
    public static bool isGamePaused { get => _isGamePausedRun.Value; set => _isGamePausedRun.Value = value; }
    public float timeOver;
    public GameObject? PanelOnHoja;
    public GameObject? RadarOFFHoja;
    public bool checkIt;
    private static readonly RunValue<bool> _isAttackModeRun = new(false);
    public static bool isAttackMode { get => _isAttackModeRun.Value; set => _isAttackModeRun.Value = value; }

    /// <summary>Seconds that <see cref="starton_failtime"/> restarts the countdown with.</summary>
    public const float RetrySeconds = 10f;

    /// <summary>False for a level the table does not time; nothing counts down until re-armed.</summary>
    public bool IsCounting { get; private set; }

    // The display is rebuilt only when the minutes or seconds it shows change.
    private int _shownMinutes = int.MinValue;
    private int _shownSeconds = int.MinValue;

    protected override void Start()
    {
        isAttackMode = false;
        checkIt = false;
        int level = ProgressKeys.MissionToPlay(Prefs.GetInt(ProgressKeys.LevelNumber));
        int limit = (uint)level < (uint)timeToCompleteLevels.Count ? timeToCompleteLevels[level] : 0;
        timeToCompleteLevel = limit;
        isTimeOver = false;
        isGamePaused = false;
        SetCounting(limit > 0);
        PrepareTexts(Math.Max(limit, (int)RetrySeconds));
    }

    protected override void Update()
    {
        if (IsCounting) Step(Time.DeltaTime);
    }

    /// <summary>One countdown step: shows the time from before this frame's decrement, then fails once at zero.</summary>
    internal void Step(float deltaTime)
    {
        float t = timeToCompleteLevel;
        Split(t, out int minutes, out int seconds);
        if (t >= 0f && !isGamePaused) timeToCompleteLevel -= deltaTime;
        Show(minutes, seconds);
        if (timeToCompleteLevel <= 0f && !isTimeOver)
        {
            isTimeOver = true;
            GameManager.instance?.OnFail();
        }
    }

    /// <summary>The countdown text: "0", the minutes, ":", and the seconds with a "0" before 9 or less.</summary>
    public static string Format(float remaining)
    {
        Split(remaining, out int minutes, out int seconds);
        return Format(minutes, seconds);
    }

    /// <summary>Whole minutes as a positive number; whole seconds remainder 60, keeping the sign of the time.</summary>
    private static void Split(float remaining, out int minutes, out int seconds)
    {
        minutes = Math.Abs((int)(remaining / 60f));
        seconds = (int)remaining % 60;
    }

    private static string Format(int minutes, int seconds)
    {
        int whole = minutes * 60 + seconds;
        if (seconds >= 0 && (uint)whole < (uint)Texts.Length)
            return Texts[whole] ??= Compose(minutes, seconds);
        return Compose(minutes, seconds);
    }

    private static string Compose(int minutes, int seconds) =>
        "0" + NumberText.Of(minutes) + ":" + (seconds <= 9 ? "0" : "") + NumberText.Of(seconds);

    /// <summary>Countdown texts by whole seconds left, made once so the display changes without allocating.</summary>
    private static readonly string?[] Texts = new string?[100 * 60];

    /// <summary>Makes the texts a countdown from <paramref name="seconds"/> will show, before it runs.</summary>
    private static void PrepareTexts(int seconds)
    {
        for (int s = Math.Min(seconds, Texts.Length - 1); s >= 0; s--) Format(s / 60, s % 60);
    }

    private void Show(int minutes, int seconds)
    {
        if (timeTM == null || (minutes == _shownMinutes && seconds == _shownSeconds)) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        timeTM.Value = Format(minutes, seconds);
    }

    private void SetCounting(bool on)
    {
        IsCounting = on;
        if (timeTM != null) timeTM.GameObject.SetActive(on);
    }

    /// <summary>Restarts the countdown with ten seconds and arms the failure again.</summary>
    public void starton_failtime()
    {
        isAttackMode = false;
        timeToCompleteLevel = RetrySeconds;
        checkIt = false;
        isTimeOver = false;
        isGamePaused = false;
        SetCounting(true);
    }

    public void ok()
    {
        Time.TimeScale = 0f;
        if (PanelOnHoja != null) PanelOnHoja.SetActive(true);
        FlyingGameDialogs.instance?.clearUI();
        if (RadarOFFHoja != null) RadarOFFHoja.SetActive(false);
    }

    public void TimeRukJa() { }

    /// <summary>Fails the mission after <paramref name="t"/> seconds of game time (started by name from the scene).</summary>
    public IEnumerator Delay(float t)
    {
        yield return new WaitForSeconds(t);
        GameManager.instance?.OnFail();
    }
}
