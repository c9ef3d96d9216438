/*
 * Leads through CheckpointsList one entry at a time. Start hides the entries and hands the first
 * to SetCurrentCheckpoint, which subscribes to it, aims Arrow at it and activates it. Its event
 * then runs CheckpointActivated, which steps CheckpointId and hands over the next entry, or hides
 * the checkpoint and Arrow after the last.
 */
using Ironshift.Engine.Core;

namespace Ironshift.Game.Flow;

/// <summary>Shows one checkpoint of the chain at a time and moves on when the shown one is entered.</summary>
[FixedName]
public class CheckpointController : Behaviour
{
    public List<Checkpoint> CheckpointsList = new();
    public LookAtTargetController? Arrow;
    public Checkpoint? CurrentCheckpoint;
    public int CheckpointId;

    private Action? _onActivated;

    protected override void Start()
    {
        if (CheckpointsList.Count == 0) return;
        foreach (var c in CheckpointsList)
            if (c != null) c.GameObject.SetActive(false);
        CheckpointId = 0;
        SetCurrentCheckpoint(CheckpointsList[0]);
    }

    public void SetCurrentCheckpoint(Checkpoint checkpoint)
    {
        // The same cached delegate is added and removed, and the old checkpoint is detached before
        // the new one is attached, so a checkpoint left behind no longer advances the chain.
        _onActivated ??= CheckpointActivated;
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.GameObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= _onActivated;
        }
        CurrentCheckpoint = checkpoint;
        if (checkpoint == null) return;
        checkpoint.CheckpointActivated += _onActivated;
        if (Arrow != null) Arrow.Target = checkpoint.Transform;
        checkpoint.GameObject.SetActive(true);
    }

    public void CheckpointActivated()
    {
        CheckpointId++;
        // With three entries, ids 1 and 2 show the next one; 3 equals Count and ends the chain.
        if (CheckpointId < CheckpointsList.Count)
        {
            SetCurrentCheckpoint(CheckpointsList[CheckpointId]);
            return;
        }
        // The chain is done: nothing left to show or point at.
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.GameObject.SetActive(false);
            if (_onActivated != null) CurrentCheckpoint.CheckpointActivated -= _onActivated;
        }
        if (Arrow != null) Arrow.GameObject.SetActive(false);
    }
}
