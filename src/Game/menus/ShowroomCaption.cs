/*
 * Start builds the index and figure texts once, so browsing only picks ready strings. LateUpdate
 * then polls the screen's current id and rewrites the labels and bars when it changes. The lists
 * run in parallel: one id picks the name, blurb and stats of the same machine.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Menus;

/// <summary>Names the machine on show and says what it costs or that it is owned, as the player browses.</summary>
public class ShowroomCaption : Behaviour
{
    public FlyingMonster_Selection? Screen;
    public Text? Title;
    public Text? Blurb;
    public Text? Index;
    public List<string> Names = new();
    public List<string> Blurbs = new();
    /// <summary>Each machine's fight figures, and the armour, speed and firepower bars with their figures.</summary>
    public List<MachineStats> Stats = new();
    public List<Image> Bars = new();
    public List<Text> Figures = new();
    /// <summary>
    /// Starts at -1, which is no list index, so the first valid id counts as a change and gets
    /// drawn.
    /// </summary>
    private int _shown = -1;
    private string[] _indexTexts = Array.Empty<string>();
    private string[][] _figureTexts = Array.Empty<string[]>();

    protected override void Start()
    {
        _indexTexts = new string[Names.Count];
        for (int i = 0; i < Names.Count; i++) _indexTexts[i] = NumberText.Of(i + 1) + " / " + NumberText.Of(Names.Count);
        _figureTexts = new string[Stats.Count][];
        for (int i = 0; i < Stats.Count; i++)
        {
            var s = Stats[i];
            _figureTexts[i] = new[] { NumberText.Of(s.Armour), Percent(s.Speed), Percent(s.Firepower) };
        }
    }

    /// <summary>
    /// Rounds to a whole percent, halves going to the even number: 1.25 gives "125%", 0.125 gives
    /// "12%".
    /// </summary>
    private static string Percent(float factor) => NumberText.Of((int)MathF.Round(factor * 100f)) + "%";

    protected override void LateUpdate()
    {
        if (Screen == null) return;
        int id = Screen._currentID;
        // The unsigned cast turns a negative id into a huge number, so one comparison rejects both
        // ends; the old caption then stays.
        if (id == _shown || (uint)id >= (uint)Names.Count) return;
        _shown = id;
        if (Title != null) Title.Value = Names[id];
        if (Blurb != null && id < Blurbs.Count) Blurb.Value = Blurbs[id];
        if (Index != null && id < _indexTexts.Length) Index.Value = _indexTexts[id];
        if (id < Stats.Count)
        {
            var s = Stats[id];
            // Bars must be listed in this order: armour, speed, firepower.
            Span<float> fill = stackalloc float[] { s.ArmourBar, s.SpeedBar, s.FirepowerBar };
            for (int b = 0; b < Bars.Count && b < 3; b++) Bars[b].FillAmount = fill[b];
            for (int f = 0; f < Figures.Count && f < 3; f++) Figures[f].Value = _figureTexts[id][f];
        }
    }
}
