using Ironshift.Engine.Core;
using Ironshift.Engine.Input;

namespace Ironshift.Engine.Tests.Input;

/// <summary>Stands in for the window's devices: what is set here reaches the input during the next frame's
/// poll, as a real key press would (so that frame sees it as "went down").</summary>
public sealed class TestDevices : IInputSource
{
    private readonly List<Action<InputState>> _pending = new();

    public static TestDevices On(EngineContext context)
    {
        var d = new TestDevices();
        context.InputSource = d;
        return d;
    }

    public TestDevices Do(Action<InputState> change)
    {
        _pending.Add(change);
        return this;
    }

    public void Poll(InputState input, ScreenState screen)
    {
        foreach (var p in _pending) p(input);
        _pending.Clear();
    }
}
