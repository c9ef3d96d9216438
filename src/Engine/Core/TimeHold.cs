namespace Ironshift.Engine.Core;

/// <summary>
/// Holds the game still (time scale 0) and gives the speed back as it was, unless something else set the speed
/// while it held (a dialog that froze the game underneath keeps it frozen). Holding twice or letting go twice has
/// no further effect. Keep one in the object that holds.
/// </summary>
public struct TimeHold
{
    private float _was;
    private int _writes;

    public bool Holding { get; private set; }

    public void Hold(TimeState time)
    {
        if (Holding) return;
        _was = time.TimeScale;
        time.TimeScale = 0f;
        _writes = time.TimeScaleWrites;
        Holding = true;
    }

    public void Release(TimeState time)
    {
        if (!Holding) return;
        if (time.TimeScaleWrites == _writes) time.TimeScale = _was;
        Holding = false;
    }
}
