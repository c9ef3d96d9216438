using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Vehicle;

/// <summary>
/// An interface element that can be polled like a key: held, pressed last frame, released last frame. The
/// element's pointer-down and pointer-up reach the two handlers; the edges are worked out from frame numbers
/// when asked, so the component does nothing on its own each frame. A press is reported as a down edge during
/// exactly one frame, the one after the frame in which it was recorded; a release likewise.
/// </summary>
[FixedName]
public class MyButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool state;
    private int lastPressed = -1;
    private int LastReleased = -1;

    public void OnPointerDown(PointerEventData? eventData)
    {
        state = true;
        lastPressed = Time.FrameCount;
    }

    public void OnPointerUp(PointerEventData? eventData)
    {
        state = false;
        LastReleased = Time.FrameCount;
    }

    public bool GetButton_ => state;

    public bool GetButtonDown_ => lastPressed != -1 && Time.FrameCount == lastPressed + 1;

    public bool GetButtonUp_ => LastReleased != -1 && Time.FrameCount == LastReleased + 1;

    public bool GetButton() => GetButton_;

    public bool GetButtonDown() => GetButtonDown_;

    public bool GetButtonUp() => GetButtonUp_;
}
