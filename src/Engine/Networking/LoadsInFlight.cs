using Ironshift.Engine.Core;

namespace Ironshift.Engine.Networking;

/// <summary>
/// The loads a context has started and not yet seen end. A host that does not run in real time (the headless
/// host) waits for them before each frame, so a load ends at the same frame whatever the machine's speed: a
/// picture that takes 30 ms of real time would otherwise arrive hundreds of frames late in a run that steps
/// frames much faster than real time.
/// </summary>
public sealed class LoadsInFlight : EngineService
{
    private readonly List<WebRequest> _pending = new();

    public int Count => _pending.Count;

    internal void Add(WebRequest request)
    {
        // A host that never waits (a window, in real time) leaves ended loads here; they go at the next load.
        _pending.RemoveAll(r => r.IsDone);
        if (!request.IsDone) _pending.Add(request);
    }

    /// <summary>Waits until every load started so far has ended (each ends by its own deadline at the latest).</summary>
    public void WaitForAll()
    {
        while (_pending.Count > 0)
        {
            _pending.RemoveAll(r => r.IsDone);
            if (_pending.Count > 0) Thread.Sleep(1);
        }
    }
}
