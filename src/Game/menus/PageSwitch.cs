using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Menus;

/// <summary>Shows one page of a screen at a time (the level selection's mode page and its level pages), with the
/// page's title; going back from a later page returns to the first, from the first it leaves the screen.</summary>
public class PageSwitch : Behaviour
{
    public List<GameObject> Pages = new();
    public List<string> Titles = new();
    public Text? Title;
    public int Current;

    /// <summary>What going back from the first page does.</summary>
    public UiEvent OnLeave { get; private set; } = new();

    [FixedName]
    public void ShowPage(int index)
    {
        Current = index;
        for (int i = 0; i < Pages.Count; i++)
            if (Pages[i] != null) Pages[i].SetActive(i == index);
        if (Title != null && (uint)index < (uint)Titles.Count) Title.Value = Titles[index];
    }

    [FixedName]
    public void Back()
    {
        if (Current != 0) ShowPage(0);
        else OnLeave.Invoke(this);
    }
}
