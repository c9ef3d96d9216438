/*
 * Checks the default controls in two ways: by holding one key for a frame and reading the named
 * input, and by looking through the names in the table. Keys takes the place of the real keyboard:
 * a test sets Held, the host's step polls it, and the context's bindings turn the key into an axis
 * or a button.
 */
using Ironshift.Engine.Core;
using Ironshift.Engine.Hosting;
using Ironshift.Engine.Input;
using Ironshift.Game.Platform;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Platform;

/// <summary>The game's default controls table, as the launcher installs it.</summary>
public class GameBindingsTests
{
    private sealed class Keys : IInputSource
    {
        public KeyCode? Held;
        public void Poll(InputState input, ScreenState screen)
        {
            // Clearing the slots first keeps a key from an earlier poll from staying down; with
            // Held at null all of them end up released.
            for (int k = 0; k < InputState.KeySlots; k++) input.SetKey((KeyCode)k, false);
            if (Held is { } key) input.SetKey(key, true);
        }
    }

    /// <summary>
    /// The expected number is read only for axes, where D gives 1 and LeftArrow gives -1. For
    /// buttons it is ignored and a press is enough.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.D, GameBindings.Horizontal, 1f)]
    [InlineData(KeyCode.LeftArrow, GameBindings.Horizontal, -1f)]
    [InlineData(KeyCode.W, GameBindings.Vertical, 1f)]
    [InlineData(KeyCode.DownArrow, GameBindings.Vertical, -1f)]
    [InlineData(KeyCode.J, GameBindings.H1, -1f)]
    [InlineData(KeyCode.I, GameBindings.V1, 1f)]
    [InlineData(KeyCode.Space, GameBindings.Jump, 1f)]
    [InlineData(KeyCode.F, GameBindings.Kick, 1f)]
    [InlineData(KeyCode.C, GameBindings.Crouch, 1f)]
    [InlineData(KeyCode.LeftShift, GameBindings.Sprint, 1f)]
    [InlineData(KeyCode.LeftControl, GameBindings.GroundPunch, 1f)]
    [InlineData(KeyCode.Mouse0, GameBindings.GroundPunch, 1f)]
    [InlineData(KeyCode.T, GameBindings.Transform, 1f)]
    [InlineData(KeyCode.G, GameBindings.Fly, 1f)]
    [InlineData(KeyCode.Escape, GameBindings.Pause, 1f)]
    [InlineData(KeyCode.F1, GameBindings.Help, 1f)]
    public void Default_keys_drive_the_named_inputs(KeyCode key, string name, float expected)
    {
        using var ctx = GameRuntime.Create(RunSetup.Bare with { GameControls = true, RethrowCallbackExceptions = false });
        var keys = new Keys { Held = key };
        ctx.InputSource = keys;
        // A single step, because GetButtonDown reports the frame in which the key goes down and a
        // further step would lose it.
        new HeadlessHost(ctx).Step();
        bool isAxis = ctx.Bindings.Axes.Exists(a => a.Name == name);
        if (isAxis) Assert.Equal(expected, ctx.Input.GetAxis(name));
        else Assert.True(ctx.Input.GetButtonDown(name));
    }

    [Fact]
    public void The_table_covers_every_named_input_once()
    {
        var table = GameBindings.CreateDefault();
        var names = table.Axes.Select(a => a.Name).Concat(table.Buttons.Select(b => b.Name)).ToList();
        // Axes and buttons are counted together, so a name used once in each list is caught as a
        // duplicate too.
        Assert.Equal(names.Count, names.Distinct().Count());
        foreach (var n in new[] { "Horizontal", "Vertical", "H1", "V1", "Jump", "kick", "Crouch", "Sprint", "GroundPunch", "Pause", "Help" })
            Assert.Contains(n, names);
        // A shared table would let a rebinding in one context change the defaults of the next.
        Assert.NotSame(table, GameBindings.CreateDefault());
    }
}
