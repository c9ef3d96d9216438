using System.Collections;
using System.Numerics;
using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.Tweening;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>
/// Slides the level buttons in, five at a time: the buttons of one half come into place one after another,
/// and the arrows swap the halves (the visible half leaves to the right, the other comes in). Moves interface
/// rectangles only, on unscaled time; the waits between buttons are game time.
/// </summary>
[FixedName]
public class LevelSelectionHandler : Behaviour
{
    /// <summary>Where a button sits in place, and where it waits off to the right.</summary>
    public static readonly Vector2 InPlace = Vector2.Zero, OutRight = new(1370f, 0f);

    public const float MoveSeconds = 0.5f;

    public GameObject? leftbutton;
    public GameObject? Rightbutton;
    public List<GameObject> levels = new();
    public float startdelay = 2f;
    public float Delay;
    public int lenghtoflevels;
    public AudioSource? source;
    public int firsHalfLevel;
    public int secondhalflevel;

    protected override void OnEnable() => Log.Info("fuc");

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        secondhalflevel = firsHalfLevel;
        firsHalfLevel = 0;
        StartCoroutine(levelAnimation());
    }

    public void startAnimation(int value1, int value2)
    {
        firsHalfLevel = value1;
        secondhalflevel = value2;
        StartCoroutine(levelAnimation());
    }

    public IEnumerator levelAnimation()
    {
        yield return new WaitForSeconds(startdelay);
        int i = firsHalfLevel;
        while (i <= secondhalflevel)
        {
            Move(i, InPlace, Ease.Spring);
            yield return new WaitForSeconds(Delay);
            i++;
        }
    }

    [FixedName]
    public void FirstAnimation()
    {
        for (int i = 5; i <= secondhalflevel; i++) Move(i, OutRight, Ease.InOutCirc);
        startdelay = 0.2f;
        firsHalfLevel = 0;
        secondhalflevel = 4;
        Show(Rightbutton, false);
        Show(leftbutton, true);
        StartCoroutine(levelAnimation());
    }

    [FixedName]
    public void SecondAnimation()
    {
        firsHalfLevel = 4;
        secondhalflevel = 9;
        for (int i = 0; i <= 4; i++) Move(i, OutRight, Ease.Linear);
        startdelay = 0f;
        firsHalfLevel = 5;
        Show(Rightbutton, true);
        Show(leftbutton, false);
        StartCoroutine(levelAnimation());
    }

    private void Move(int index, Vector2 to, Ease ease)
    {
        if ((uint)index >= (uint)levels.Count || levels[index] == null) return;
        var rect = levels[index].GetComponent<RectTransform>();
        if (rect == null) return;
        Tween.MoveAnchored(rect, to, MoveSeconds, ease).SetIgnoreTimeScale(true);
    }

    private static void Show(GameObject? o, bool on) { if (o != null) o.SetActive(on); }
}
