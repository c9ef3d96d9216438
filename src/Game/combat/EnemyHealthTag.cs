using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>Marks an enemy whose health the HUD shows above it; <see cref="Height"/> is metres above its origin.</summary>
public class EnemyHealthTag : Behaviour
{
    public float Height = 3f;
}
