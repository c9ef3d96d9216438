using Ironshift.Engine.Core;

namespace Ironshift.Game.Flow;

/// <summary>A trigger volume on the way; tells whoever listens when any body enters it.</summary>
public class Checkpoint : Behaviour
{
    public event Action? CheckpointActivated;

    /// <summary>Called when any body enters the trigger volume, whatever its tag.</summary>
    internal void Enter()
    {
        Log.Info("Activate");
        CheckpointActivated?.Invoke();
    }
}
