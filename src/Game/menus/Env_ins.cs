using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>Puts one copy of an environment model where this object stands, when it starts.</summary>
[FixedName]
public class Env_ins : Behaviour
{
    public GameObject? Env;

    protected override void Start()
    {
        if (Env == null) return;
        Instantiate(Env, Transform.Position, Transform.Rotation);
    }
}
