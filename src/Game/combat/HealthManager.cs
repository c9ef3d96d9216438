using Ironshift.Engine.Core;

namespace Ironshift.Game.Combat;

/// <summary>An empty marker some scene objects carry; it takes no part in damage.</summary>
[FixedName]
public class HealthManager : Behaviour
{
}
