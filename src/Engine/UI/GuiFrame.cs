namespace Ironshift.Engine.UI;

/// <summary>Immediate-mode GUI commands recorded during a frame's GUI pass, for the window to draw.</summary>
public sealed class GuiFrame
{
    internal void BeginFrame() { }
}
