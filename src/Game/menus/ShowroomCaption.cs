using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;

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
    private int _shown = -1;
    private string[] _indexTexts = Array.Empty<string>();

    protected override void Start()
    {
        _indexTexts = new string[Names.Count];
        for (int i = 0; i < Names.Count; i++) _indexTexts[i] = NumberText.Of(i + 1) + " / " + NumberText.Of(Names.Count);
    }

    protected override void LateUpdate()
    {
        if (Screen == null) return;
        int id = Screen._currentID;
        if (id == _shown || (uint)id >= (uint)Names.Count) return;
        _shown = id;
        if (Title != null) Title.Value = Names[id];
        if (Blurb != null && id < Blurbs.Count) Blurb.Value = Blurbs[id];
        if (Index != null && id < _indexTexts.Length) Index.Value = _indexTexts[id];
    }
}
