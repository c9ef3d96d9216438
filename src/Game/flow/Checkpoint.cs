using Ironshift.Engine.Core;
using Ironshift.Engine.Physics;

namespace Ironshift.Game.Flow;

/// <summary>A trigger volume on the way; tells whoever listens when any body enters it.</summary>
[FixedName]
public class Checkpoint : Behaviour
{
    public event Action? CheckpointActivated;

    /// <summary>Any body entering the trigger volume counts, whatever its tag.</summary>
    protected override void OnTriggerEnter(Collider other) => Enter();

    internal void Enter()
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
