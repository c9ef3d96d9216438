using Ironshift.Engine.Core;

namespace Ironshift.Engine.UI;

/// <summary>
/// Marks a part of the interface (a canvas, a menu page, a dialog) that the keyboard and the gamepad can walk:
/// the buttons inside it take the focus in turn (arrow keys, Tab and Shift+Tab, the pad's d-pad and left stick),
/// Enter or the pad's A presses the focused one, and Esc or the pad's B runs <see cref="OnCancel"/>. When several
/// groups show buttons, the one drawn last (a dialog over its screen) has the focus. A group inside a group
/// keeps its buttons to itself.
/// </summary>
public sealed class NavigationGroup : Behaviour
{
    /// <summary>What going back does here (bound by operation name, like a button's click).</summary>
    public UiEvent OnCancel { get; private set; } = new();

    /// <summary>Buttons that take the focus when the group comes up or the focused one goes away, best first;
    /// the first button drawn when none of them can.</summary>
    public List<Selectable> Preferred { get; } = new();

    /// <summary>The one preferred button (setting it replaces the list).</summary>
    public Selectable? FirstSelected
    {
        get => Preferred.Count > 0 ? Preferred[0] : null;
        set
        {
            Preferred.Clear();
            if (value != null) Preferred.Add(value);
        }
    }

    /// <summary>When false the left and right arrow keys are left to the screen (it uses them itself); Tab,
    /// up and down still move the focus.</summary>
    public bool HorizontalKeys = true;

    protected internal override void OnCopied(Component original)
    {
        OnCancel = ((NavigationGroup)original).OnCancel.CopyFor(original, this);
    }
}
