using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Scenes;

/// <summary>Gives a checkpoint its trigger volume.</summary>
internal static class CheckpointTrigger
{
    public static void Attach(GameObject checkpoint, Vector3 size)
    {
        // The trigger volume joins when the physics engine does.
    }
}
