using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Hides its object once, three seconds (game time) after the component first starts; shown again later,
/// the object stays shown.</summary>
[FixedName]
public class Offme : Behaviour
{
    protected override void Start() => Invoke(nameof(Offf), 3f);

    public void Offf() => GameObject.SetActive(false);
}
