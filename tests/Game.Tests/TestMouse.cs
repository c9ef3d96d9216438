using Ironshift.Engine.Core;
using Ironshift.Engine.Input;

namespace Ironshift.Game.Tests;

/// <summary>Stands in for the window's mouse: its place and its left button, read at every frame's poll.</summary>
internal sealed class TestMouse : IInputSource
{
    public bool Down;
    public System.Numerics.Vector2 At;

    public void Poll(InputState input, ScreenState screen)
    {
        input.MousePosition = At;
        input.SetKey(KeyCode.Mouse0, Down);
    }
}
