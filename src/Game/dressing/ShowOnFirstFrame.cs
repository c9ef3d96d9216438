using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Shows <see cref="Target"/> on the first frame its own object runs, once.</summary>
public sealed class ShowOnFirstFrame : Behaviour
{
    public GameObject? Target;

    private bool _shown;

    protected override void Update()
    {
        if (_shown) return;
        _shown = true;
        if (Target != null) Target.SetActive(true);
    }
}
