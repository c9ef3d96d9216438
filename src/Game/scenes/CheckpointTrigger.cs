using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Scenes;

/// <summary>Gives a checkpoint its trigger volume: a box standing on the ground over the ring.</summary>
internal static class CheckpointTrigger
{
    public static void Attach(GameObject checkpoint, Vector3 size)
    {
        var box = checkpoint.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        box.IsTrigger = true;
    }
}
