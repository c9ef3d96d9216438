using System.Collections;
using Ironshift.Engine.Core;
using Ironshift.Engine.Scheduling;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Dressing;

/// <summary>Types the text of the label on its object, one character a second of game time, from the moment the
/// component wakes. Once only: deactivating the object stops the typing, and it does not start again.</summary>
[FixedName]
public class textTyper : Behaviour
{
    public Text? txt;
    public string story = "";

    private static readonly WaitForSeconds OneSecond = new(1f);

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
        StartCoroutine(PlayText());
    }

    private IEnumerator PlayText()
    {
        foreach (char c in story)
        {
            // Read back each time, so text written meanwhile by something else stays in front.
            txt!.Value = txt.Value + c;
            yield return OneSecond;
        }
    }
}
