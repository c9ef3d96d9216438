using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform.Controls;
using Ironshift.Game.Vehicle;

namespace Ironshift.Game.Tests.Vehicle;

public class HoldButtonTests
{
    /// <summary>Per frame (comma-separated): the events recorded in it ('d' pointer-down, 'u' pointer-up, '.' none),
    /// and the answers after them (H held, D down edge, U up edge, '-' none).</summary>
    [Theory]
    [InlineData(".", "-")]                                  // never pressed: all false
    [InlineData("d,.,.", "H,HD,H")]                         // the down edge lives one frame, the one after the press
    [InlineData("d,.,u,.,.", "H,HD,-,U,-")]                 // held through, then released
    [InlineData("du,.,.", "-,DU,-")]                        // press and release in one frame: both edges next frame
    [InlineData("d,.,d,.", "H,HD,H,HD")]                    // a later press moves the edge to the frame after it
    [InlineData("u,.", "-,U")]                              // a release with no press before it
    public void Edges_are_reported_in_the_frame_after_the_event(string events, string expected)
    {
        using var engine = new EngineFixture();
        var button = new GameObject("Btn").AddComponent<MyButton>();
        var frames = events.Split(',');
        var answers = expected.Split(',');
        for (int f = 0; f < frames.Length; f++)
        {
            engine.Step();
            foreach (char e in frames[f])
            {
                if (e == 'd') button.OnPointerDown(null);
                if (e == 'u') button.OnPointerUp(null);
            }
            string want = answers[f];
            // Properties and methods answer alike at every moment.
            Assert.Equal(button.GetButton_, button.GetButton());
            Assert.Equal(button.GetButtonDown_, button.GetButtonDown());
            Assert.Equal(button.GetButtonUp_, button.GetButtonUp());
            Assert.Equal(want.Contains('H'), button.GetButton());
            Assert.Equal(want.Contains('D'), button.GetButtonDown());
            Assert.Equal(want.Contains('U'), button.GetButtonUp());
        }
    }

    /// <summary>A 200-unit square control in the middle of its own canvas, under the mouse's spot.</summary>
    private static GameObject CentredControl(string name)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent<RectTransform>().Place(new(0.5f, 0.5f), new(200f, 200f), System.Numerics.Vector2.Zero);
        go.AddComponent<Image>();
        return go;
    }

    [Fact]
    public void A_mouse_press_on_an_on_screen_button_reads_as_its_input_name_and_hiding_it_lets_go()
    {
        using var engine = new EngineFixture();
        var mouse = new TestMouse { At = new(640f, 360f) };
        engine.Context.InputSource = mouse;
        var go = CentredControl("JumpBtn");
        go.AddComponent<MyButton>();
        var onScreen = go.AddComponent<OnScreenButton>();
        onScreen.InputName = "Jump";
        engine.Step();
        Assert.False(OnScreenInput.GetButton("Jump"));

        mouse.Down = true;
        engine.Step();                                      // the press is recorded in this frame
        Assert.True(OnScreenInput.GetButton("Jump"));
        Assert.False(OnScreenInput.GetButtonDown("Jump"));
        engine.Step();
        Assert.True(OnScreenInput.GetButtonDown("Jump"));
        engine.Step();
        Assert.False(OnScreenInput.GetButtonDown("Jump"));

        // Hidden while held: the name is released at once and stays released.
        go.SetActive(false);
        Assert.False(OnScreenInput.GetButton("Jump"));
        engine.Step();
        Assert.False(OnScreenInput.GetButton("Jump"));
    }

    [Fact]
    public void A_dragged_stick_gives_its_axes_and_the_keyboard_still_wins_when_pushed_further()
    {
        using var engine = new EngineFixture();
        var mouse = new TestMouse { At = new(640f, 360f) };
        engine.Context.InputSource = mouse;
        var go = CentredControl("MoveJoystick");
        var stick = go.AddComponent<OnScreenStick>();
        engine.Step();
        mouse.Down = true;
        engine.Step();
        // Half way to the right edge and a quarter up (screen y grows downwards; the canvas is 1280x720 here).
        mouse.At = new(690f, 335f);
        engine.Step();
        Assert.Equal(0.5f, OnScreenInput.GetAxis("Horizontal"), 3);
        Assert.Equal(0.25f, OnScreenInput.GetAxis("Vertical"), 3);
        engine.Context.Input.SetAxis("Horizontal", -1f);    // a script or key pushing the other way, further
        Assert.Equal(-1f, OnScreenInput.GetAxis("Horizontal"));
        engine.Context.Input.SetAxis("Horizontal", 0f);
        mouse.Down = false;
        engine.Step();
        Assert.Equal(0f, OnScreenInput.GetAxis("Horizontal"));
        Assert.False(stick.IsDragged);
    }
}
