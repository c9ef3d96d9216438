using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>Types the text of the label on its object, one character every <see cref="Interval"/> seconds of game
/// time (a second unless the scene sets a quicker pace, so that the whole text shows well before its screen goes),
/// from the moment the component wakes. Once only: deactivating the object stops the typing, and it does not
/// start again.</summary>
[FixedName]
public class textTyper : Behaviour
{
    public Text? txt;
    public string story = "";
    /// <summary>Seconds of game time between two characters.</summary>
    public float Interval = 1f;

    private static readonly WaitForSeconds OneSecond = new(1f);
    private WaitForSeconds? _pace;

    /// <summary>Puts a typer of the given pace on <paramref name="label"/>'s object; it wakes (and starts typing)
    /// when the object is next active.</summary>
    public static textTyper Attach(GameObject label, float interval)
    {
        bool active = label.ActiveSelf;
        label.SetActive(false);
        var typer = label.AddComponent<textTyper>();
        typer.Interval = interval;
        label.SetActive(active);
        return typer;
    }

    /// <summary>Seconds from waking until the whole of <paramref name="text"/> shows at <paramref name="interval"/>.</summary>
    public static float WholeAfter(string text, float interval) => Math.Max(0, text.Length - 1) * interval;

    protected override void Awake()
    {
        txt = GetComponent<Text>();
        if (txt == null)
        {
            Log.Warning($"textTyper on \"{Name}\" has no text label to type into");
            return;
        }
        story = txt.Value;
        txt.Value = "";
        _pace = Interval == 1f ? OneSecond : new WaitForSeconds(Interval);
        StartCoroutine(PlayText());
    }

    private IEnumerator PlayText()
    {
        foreach (char c in story)
        {
            // Read back each time, so text written meanwhile by something else stays in front.
            txt!.Value = txt.Value + c;
            yield return _pace;
        }
    }
}
