/*
 * Checks how a binding table turns keys, pad input and script values into named axes and buttons.
 * Make gives each test a new context with its own Table, a headless host and a TestDevices source.
 * A change queued with Do takes effect at the next Step, so tests queue, step, then read. Each
 * change is applied once and the input state keeps it, so a key stays down until a later change
 * releases it.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;

namespace Ironshift.Engine.Tests.Input;

/// <summary>The bindings mechanism on a small table of its own: keys, pad, dead zone, trigger, and the
/// combination with named values set by scripts.</summary>
public class InputBindingsTests
{
    /// <summary>
    /// Builds new binding objects on each call, so a test may edit its context's table without
    /// affecting another. Shoot has no pad button, which leaves the right trigger as its only pad
    /// control.
    /// </summary>
    private static InputBindings Table() => new InputBindings()
        .Add(new AxisBinding("Move", new[] { KeyCode.A, KeyCode.LeftArrow }, new[] { KeyCode.D }, GamepadAxis.LeftX, "A / D", "left stick"))
        .Add(new AxisBinding("Look", new[] { KeyCode.J }, new[] { KeyCode.L }, GamepadAxis.RightX, "J / L", "right stick"))
        .Add(new ButtonBinding("Leap", new[] { KeyCode.Space }, new[] { GamepadButton.A }, null, "Space", "A"))
        .Add(new ButtonBinding("Shoot", new[] { KeyCode.Mouse0, KeyCode.LeftControl }, Array.Empty<GamepadButton>(), GamepadAxis.RightTrigger, "left mouse", "right trigger"));

    /// <summary>
    /// The caller owns the returned context and must dispose it.
    /// </summary>
    private static (EngineContext, HeadlessHost, TestDevices) Make()
    {
        var ctx = new EngineContext(new EngineOptions { LogToConsole = false, RethrowCallbackExceptions = true, Bindings = Table() });
        return (ctx, new HeadlessHost(ctx, 1f / 60f), TestDevices.On(ctx));
    }

    [Theory]
    [InlineData(KeyCode.D, "Move", 1f)]
    [InlineData(KeyCode.LeftArrow, "Move", -1f)]
    [InlineData(KeyCode.J, "Look", -1f)]
    public void Keys_drive_the_named_axes(KeyCode key, string axis, float expected)
    {
        var (ctx, host, dev) = Make();
        using var _ = ctx;
        dev.Do(i => i.SetKey(key, true));
        host.Step();
        Assert.Equal(expected, ctx.Input.GetAxis(axis));
        // The release needs its own step: the axis reads 0 only after the poll that sees the key
        // go up.
        dev.Do(i => i.SetKey(key, false));
        host.Step();
        Assert.Equal(0f, ctx.Input.GetAxis(axis));
    }

    [Theory]
    [InlineData(KeyCode.Space, "Leap")]
    [InlineData(KeyCode.LeftControl, "Shoot")]
    [InlineData(KeyCode.Mouse0, "Shoot")]
    public void Keys_drive_the_named_buttons_with_edges(KeyCode key, string button)
    {
        var (ctx, host, dev) = Make();
        using var _ = ctx;
        var input = ctx.Input;
        dev.Do(i => i.SetKey(key, true));
        host.Step();
        Assert.True(input.GetButtonDown(button));
        // Nothing is queued for this frame, so the key is still held but its down edge must be
        // gone.
        host.Step();
        Assert.True(input.GetButton(button));
        Assert.False(input.GetButtonDown(button));
        dev.Do(i => i.SetKey(key, false));
        host.Step();
        Assert.True(input.GetButtonUp(button));
        Assert.False(input.GetButton(button));
    }

    [Fact]
    public void Pad_sticks_buttons_and_trigger_map_through_the_table_with_a_dead_zone()
    {
        var (ctx, host, dev) = Make();
        using var _ = ctx;
        var input = ctx.Input;
        dev.Do(i => i.GamepadConnected = true);
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.LeftX, 0.1f));
        // Expected to read as 0.5, so travel past the dead zone is rescaled, not passed through
        // raw. With a dead zone of 0.15, (0.575 − 0.15) / 0.85 = 0.5, while the 0.1 on the left
        // stick falls inside it and reads 0.
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.RightX, 0.575f));
        dev.Do(i => i.SetGamepadAxis(GamepadAxis.RightTrigger, 0.8f));
        dev.Do(i => i.SetGamepadButton(GamepadButton.A, true));
        host.Step();
        Assert.Equal(0f, input.GetAxis("Move"));
        Assert.Equal(0.5f, input.GetAxis("Look"), 4);
        Assert.True(input.GetButton("Shoot"));
        Assert.True(input.GetButtonDown("Leap"));

        dev.Do(i => i.GamepadConnected = false); // an unplugged pad leaves nothing held
        host.Step();
        Assert.Equal(0f, input.GetAxis("Look"));
        Assert.True(input.GetButtonUp("Leap"));
    }

    [Fact]
    public void Script_and_on_screen_values_combine_with_the_devices()
    {
        var (ctx, host, dev) = Make();
        using var _ = ctx;
        var input = ctx.Input;
        dev.Do(i => i.SetAxis("Move", 0.4f));
        host.Step();
        Assert.Equal(0.4f, input.GetAxis("Move"));
        // The script's 0.4 is still set, yet the result is −1 and not the sum, −0.6.
        dev.Do(i => i.SetKey(KeyCode.A, true));          // larger magnitude wins
        host.Step();
        Assert.Equal(-1f, input.GetAxis("Move"));

        dev.Do(i => i.SetButton("Leap", true));          // held by the script
        host.Step();
        Assert.True(input.GetButtonDown("Leap"));
        // The button was already down, so a second source joining in must not raise another down
        // edge.
        dev.Do(i => i.SetKey(KeyCode.Space, true));      // and by the key: still one press
        host.Step();
        Assert.False(input.GetButtonDown("Leap"));
        dev.Do(i => i.SetButton("Leap", false));
        host.Step();
        Assert.True(input.GetButton("Leap"));   // the key still holds it
        // The last holder lets go here, so the up edge comes on this step and not when the script
        // released the button.
        dev.Do(i => i.SetKey(KeyCode.Space, false));
        host.Step();
        Assert.True(input.GetButtonUp("Leap"));
    }

    [Fact]
    public void Each_context_has_its_own_table_and_an_empty_one_binds_nothing()
    {
        var (ctx, host, dev) = Make();
        using (ctx)
        {
            // Removes the binding from this context's live table before any key is pressed, so
            // Space no longer reaches Leap.
            ctx.Bindings.Buttons.RemoveAll(b => b.Name == "Leap");
            dev.Do(i => i.SetKey(KeyCode.Space, true));
            host.Step();
            Assert.False(ctx.Input.GetButton("Leap"));
        }
        // No Bindings option is given here, and the context must still have a table, with no axes
        // in it.
        using var bare = new EngineContext(new EngineOptions { LogToConsole = false });
        Assert.Empty(bare.Bindings.Axes);
        Assert.Single(Table().Buttons, b => b.Name == "Leap");      // a fresh table is untouched
    }
}
