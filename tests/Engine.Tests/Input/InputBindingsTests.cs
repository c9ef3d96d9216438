using Ironshift.Engine.Core;
using Ironshift.Engine.Input;

namespace Ironshift.Engine.Tests.Input;

public class InputBindingsTests
{
    [Theory]
    [InlineData(KeyCode.D, "Horizontal", 1f)]
    [InlineData(KeyCode.LeftArrow, "Horizontal", -1f)]
    [InlineData(KeyCode.W, "Vertical", 1f)]
    [InlineData(KeyCode.DownArrow, "Vertical", -1f)]
    [InlineData(KeyCode.J, "H1", -1f)]
    [InlineData(KeyCode.I, "V1", 1f)]
    public void Keys_drive_the_named_axes(KeyCode key, string axis, float expected)
    {
        using var f = new EngineFixture();
        var dev = TestDevices.On(f.Context);
        dev.Do(i => i.SetKey(key, true));
        f.Step();
        Assert.Equal(expected, f.Context.Input.GetAxis(axis));
        dev.Do(i => i.SetKey(key, false));
        f.Step();
        Assert.Equal(0f, f.Context.Input.GetAxis(axis));
    }

    [Theory]
    [InlineData(KeyCode.Space, "Jump")]
    [InlineData(KeyCode.F, "kick")]
    [InlineData(KeyCode.C, "Crouch")]
    [InlineData(KeyCode.LeftShift, "Sprint")]
    [InlineData(KeyCode.LeftControl, "GroundPunch")]
    [InlineData(KeyCode.Mouse0, "GroundPunch")]
    [InlineData(KeyCode.T, "Transform")]
    [InlineData(KeyCode.G, "Fly")]
    [InlineData(KeyCode.Escape, "Pause")]
    [InlineData(KeyCode.F1, "Help")]
    public void Keys_drive_the_named_buttons_with_edges(KeyCode key, string button)
    {
        using var f = new EngineFixture();
        var dev = TestDevices.On(f.Context);
        var input = f.Context.Input;
        dev.Do(i => i.SetKey(key, true));
        f.Step();
        Assert.True(input.GetButtonDown(button));
        f.Step();
        Assert.True(input.GetButton(button));
        Assert.False(input.GetButtonDown(button));
        dev.Do(i => i.SetKey(key, false));
        f.Step();
        Assert.True(input.GetButtonUp(button));
        Assert.False(input.GetButton(button));
    }

    [Fact]
    public void Pad_sticks_buttons_and_trigger_map_through_the_table_with_a_dead_zone()
    {
        using var f = new EngineFixture();
        var dev = TestDevices.On(f.Context);
        var input = f.Context.Input;
        dev.Do(i => i.GamepadConnected = true);
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.LeftX, 0.1f));
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.LeftY, -1f));
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.RightX, 0.575f));
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f));
        dev.Do(i => i.SetGamepadButton(GamepadButton.A, true));
        dev.Do(i => i.SetGamepadButton(GamepadButton.Start, true));
        f.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(-1f, input.GetAxis("Vertical"));
        Assert.Equal(0.5f, input.GetAxis("H1"), 4);
        Assert.True(input.GetButton("GroundPunch"));
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetButton("Pause"));
        Assert.False(input.GetButton("kick"));

        dev.Do(i => i.GamepadConnected = false); // an unplugged pad leaves nothing held
        f.Step();
        Assert.Equal(0f, input.GetAxis("Vertical"));
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void Script_and_on_screen_values_combine_with_the_devices()
    {
        using var f = new EngineFixture();
        var dev = TestDevices.On(f.Context);
        var input = f.Context.Input;
        dev.Do(i => i.SetAxis("Horizontal", 0.4f));
        f.Step();
        Assert.Equal(0.4f, input.GetAxis("Horizontal"));
        dev.Do(i => i.SetKey(KeyCode.A, true));          // larger magnitude wins
        f.Step();
        Assert.Equal(-1f, input.GetAxis("Horizontal"));

        dev.Do(i => i.SetButton("Jump", true));          // held by the script
        f.Step();
        Assert.True(input.GetButtonDown("Jump"));
        dev.Do(i => i.SetKey(KeyCode.Space, true));      // and by the key: still one press
        f.Step();
        Assert.False(input.GetButtonDown("Jump"));
        dev.Do(i => i.SetButton("Jump", false));
        f.Step();
        Assert.True(input.GetButton("Jump"));   // the key still holds it
        dev.Do(i => i.SetKey(KeyCode.Space, false));
        f.Step();
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void The_table_covers_every_named_input_once()
    {
        var names = InputBindings.Axes.Select(a => a.Name).Concat(InputBindings.Buttons.Select(b => b.Name)).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var n in new[] { "Horizontal", "Vertical", "H1", "V1", "Jump", "kick", "Crouch", "Sprint", "GroundPunch" })
            Assert.Contains(n, names);
    }
}
