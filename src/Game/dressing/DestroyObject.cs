using Ironshift.Engine.Core;

namespace Ironshift.Game.Dressing;

/// <summary>Removes its object <see cref="lifeTime"/> seconds of game time after the component starts (0: at the
/// end of that frame).</summary>
[FixedName]
public class DestroyObject : Behaviour
{
    public float lifeTime;

    protected override void Start() => Destroy(GameObject, lifeTime);
}
