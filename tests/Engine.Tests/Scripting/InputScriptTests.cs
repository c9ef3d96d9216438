using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Scripting;

namespace Ironshift.Engine.Tests.Scripting;

public class InputScriptTests
{
    [Theory]
    [InlineData("0.5 jump", "line 1: unknown action 'jump'")]
    [InlineData("soon key W down", "line 1: 'soon' is not a time")]
    [InlineData("1 key Hyper down", "line 1: unknown key 'Hyper'")]
    [InlineData("1 key W sideways", "line 1: 'sideways' is not down, up or tap")]
    [InlineData("1 axis Horizontal lots", "line 1: 'lots' is not a number")]
    [InlineData("1 call GameManager", "line 1: 'GameManager' is not CLASS.OPERATION")]
    [InlineData("1 send Player ApplyDamage ten", "line 1: 'ten' is not an integer")]
    [InlineData("1 quit now", "line 1: 'quit' takes nothing")]
    [InlineData("1 pad Z tap", "line 1: unknown pad button or axis 'Z'")]
    [InlineData("1 pad LeftY far", "line 1: 'far' is not a number")]
    [InlineData("1 mouse 4", "line 1: 'mouse' takes DX DY")]
    public void BadLines_AreErrorsNamingTheirLine(string line, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScriptParser.Parse(new[] { line }));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_screenshot_line_with_a_bare_name_saves_into_the_runs_data_folder_and_a_whole_path_where_it_says()
    {
        var data = Directory.CreateTempSubdirectory("ironshift-script-shots-").FullName;
        // A whole path outside the data folder. Nothing is created there: the test listens for the
        // request and compares the path it carries.
        var elsewhere = Path.Combine(Path.GetTempPath(), "elsewhere.png");
        try
        {
            // (data folder of the run, the line's path, where the picture goes)
            (string? Folder, string Line, string Expected)[] cases =
            {
                (data, "menu.png", Path.Combine(data, "menu.png")),
                (data, "shots/pause.png", Path.Combine(data, "shots/pause.png")),
                (data, elsewhere, elsewhere),
                (null, "menu.png", "menu.png"),                    // a run kept in memory: as written
            };
            foreach (var (folder, line, expected) in cases)
            {
                // The data folder is an option of the context, so each case needs a context and
                // host of its own.
                using var ctx = new EngineContext(new EngineOptions { LogToConsole = false, DataFolder = folder });
                var host = new Ironshift.Engine.Hosting.HeadlessHost(ctx);
                var asked = new List<string>();
                ctx.ScreenshotRequested += asked.Add;
                new InputScriptRunner(InputScriptParser.Parse(new[] { "0.05 screenshot " + line })).Attach(ctx);
                // 0.05 s is three frames at 60 a second, so ten frames are enough for the request
                // to come, and exactly one is expected.
                host.Run(10);
                Assert.Equal(new[] { expected }, asked);
            }
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void LineNumbers_CountCommentsAndBlanks_AndTimeMustNotGoBack()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScriptParser.Parse(new[] { "# play", "", "2 key W down", "1 key W up" }));
        Assert.Contains("line 4", e.Message);
    }

    [Fact]
    public void Runner_PressesKeysAtTheirTimes_CallsOperationsAndSendsMessages()
    {
        using var f = new EngineFixture();
        // The object is named Target and its component class Receiver: the script's call lines use
        // the class name, its send line the object name.
        var target = new GameObject("Target").AddComponent<Receiver>();
        var script = InputScriptParser.Parse(new[]
        {
            "0.1 key W down",
            "0.2 key W up",
            "0.25 key Space tap",
            "0.3 axis Horizontal -0.5",
            "0.3 button Jump down",
            "0.4 call Receiver.SetLevel 4",
            "0.4 call Receiver.Poke",
            "0.5 send Target TakeHit 9",
            "0.6 quit",
        });
        new InputScriptRunner(script).Attach(f.Context);
        var seen = new List<string>();
        // Recorded from inside Update, so the test sees key edges when game code would. An edge
        // lasting more than a frame would add an extra entry and fail the comparison below.
        target.OnFrame = () =>
        {
            if (Keyboard.GetKeyDown(KeyCode.W)) seen.Add($"W down {Time.UnscaledTime:0.00}");
            if (Keyboard.GetKeyUp(KeyCode.W)) seen.Add($"W up {Time.UnscaledTime:0.00}");
            if (Keyboard.GetKeyDown(KeyCode.Space)) seen.Add("Space down");
            if (Keyboard.GetKeyUp(KeyCode.Space)) seen.Add("Space up");
        };
        // The limit of 1000 frames only stops a run whose quit never comes. Quit at 0.6 s falls at
        // frame 36 at 60 frames a second, and the range allows for a frame or two of offset.
        int frames = f.Host.Run(1000);
        Assert.Equal(new[] { "W down 0.10", "W up 0.20", "Space down", "Space up" }, seen);
        // Nothing in the script resets the axis or lets go of the button, so both still hold their
        // scripted values after the run.
        Assert.Equal(-0.5f, f.Context.Input.GetAxis("Horizontal"));
        Assert.True(f.Context.Input.GetButton("Jump"));
        Assert.Equal(4, target.Level);
        Assert.Equal(1, target.Pokes);
        Assert.Equal(9, target.Hit);
        Assert.True(f.Context.Application.QuitRequested);
        Assert.InRange(frames, 36, 38);
    }

    /// <summary>A window's device poll copies the real keyboard every frame (nothing held there).</summary>
    private sealed class IdleKeyboard : IInputSource
    {
        /// <summary>
        /// Lets go of W on each poll, as a window would when nobody touches the keyboard. A script
        /// that set its key just once would lose it at the next poll.
        /// </summary>
        public void Poll(InputState input, ScreenState screen) => input.SetKey(KeyCode.W, false);
    }

    [Fact]
    public void A_key_the_script_holds_down_stays_down_through_the_device_poll_until_the_script_lets_go()
    {
        using var f = new EngineFixture();
        f.Context.InputSource = new IdleKeyboard();
        new InputScriptRunner(InputScriptParser.Parse(new[] { "0.1 key W down", "0.5 key W up" })).Attach(f.Context);
        int held = 0, downs = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            // Held and pressed are counted apart. If the poll's release came through and the
            // script pressed again, held could look right while downs rose above 1.
            if (Keyboard.GetKey(KeyCode.W)) held++;
            if (Keyboard.GetKeyDown(KeyCode.W)) downs++;
        }
        Assert.Equal(1, downs);
        // From 0.1 to 0.5 s is 24 frames at 60 a second, with one frame of slack either way.
        Assert.InRange(held, 23, 25);      // 0.4 s at 60 frames a second
        Assert.False(Keyboard.GetKey(KeyCode.W));
    }

    [Fact]
    public void A_scripted_key_stays_held_even_when_the_window_reads_the_real_keyboard_every_frame()
    {
        using var f = new EngineFixture();
        var script = InputScriptParser.Parse(new[] { "0.1 key W down", "0.5 key W up" });
        // Like the window's input source: every frame the real (idle) keyboard is read first.
        f.Context.FrameStarted += c => c.Input.SetKey(KeyCode.W, false);
        // Attached after the FrameStarted handler above is hooked in. Here the release comes from
        // an event and not from an InputSource, so the hold must not depend on which of the two
        // clears the key.
        new InputScriptRunner(script).Attach(f.Context);
        int held = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            if (f.Context.Input.GetKey(KeyCode.W)) held++;
        }
        Assert.InRange(held, 22, 26);   // 0.4 s at 60 frames a second
    }

    /// <summary>A window's poll with no pad plugged in and a still mouse, every frame.</summary>
    private sealed class NoPadStillMouse : IInputSource
    {
        public void Poll(InputState input, ScreenState screen)
        {
            input.GamepadConnected = false;
            // Walks the enum values from 0 to RightTrigger, and the buttons likewise to DpadRight.
            // This relies on those being the highest values; an axis or button numbered above them
            // would not be reset by the poll.
            for (int i = 0; i <= (int)GamepadAxis.RightTrigger; i++) input.SetGamepadAxis((GamepadAxis)i, 0f);
            for (int i = 0; i <= (int)GamepadButton.DpadRight; i++) input.SetGamepadButton((GamepadButton)i, false);
        }
    }

    [Fact]
    public void The_scripted_pad_and_mouse_play_through_the_device_poll_as_a_player_would()
    {
        using var f = new EngineFixture();
        f.Context.InputSource = new NoPadStillMouse();
        // Set so that a scripted movement must pass through the player's settings: 3 1 becomes 3 *
        // 2 = 6 across and 1 * 2 turned to -2 up and down.
        f.Context.Input.MouseSensitivity = 2f;
        f.Context.Input.InvertLook = true;
        new InputScriptRunner(InputScriptParser.Parse(new[]
        {
            "0.1 pad LeftY 0.75", "0.1 pad A tap", "0.1 mouse 3 1", "0.2 pad X down", "0.5 pad X up", "0.5 pad LeftY 0", "0.5 mouse 0 0",
            "0.7 pad B tap",
        })).Attach(f.Context);
        // A is tapped, so one press is expected. X is held from 0.2 to 0.5 s, which is 18 frames,
        // and the mouse moves from 0.1 to 0.5 s, which is 24, since a mouse line lasts until the
        // next one replaces it.
        int aDowns = 0, xHeld = 0, moved = 0;
        for (int i = 0; i < 60; i++)
        {
            f.Host.Step();
            var input = f.Context.Input;
            if (input.GetGamepadButtonDown(GamepadButton.A)) aDowns++;
            if (input.GetGamepadButton(GamepadButton.X)) xHeld++;
            if (input.MouseDelta != System.Numerics.Vector2.Zero)
            {
                moved++;
                Assert.Equal(new System.Numerics.Vector2(6f, -2f), input.MouseDelta);   // sensitivity and inversion applied
            }
            // About 0.35 s in, between the stick's push at 0.1 and its return at 0.5. The poll
            // reports no pad on each frame, yet the script's pad must count as connected.
            if (i == 20)
            {
                Assert.True(input.GamepadConnected);
                Assert.Equal(0.75f, input.GetGamepadAxis(GamepadAxis.LeftY));
            }
        }
        Assert.Equal(1, aDowns);
        Assert.InRange(xHeld, 17, 19);     // 0.3 s
        Assert.InRange(moved, 23, 25);     // 0.4 s
        Assert.Equal(0f, f.Context.Input.GetGamepadAxis(GamepadAxis.LeftY));
        // The mouse stops at 0.5 s and pad B is tapped at 0.7, so the pad is the later of the two.
        Assert.Equal(InputDevice.Gamepad, f.Context.Input.LastDevice);   // the pad was the last used
    }

    [Fact]
    public void Runner_MissingTargetsLogWarningsAndTheRunGoesOn()
    {
        using var f = new EngineFixture();
        // One missing target for each verb that looks something up, all at time 0. The quit at 0.1
        // s is reached only if none of them ends the run.
        var script = InputScriptParser.Parse(new[] { "0 click NoSuchButton", "0 call Nobody.Nothing", "0 send Ghost Boo", "0.1 quit" });
        new InputScriptRunner(script).Attach(f.Context);
        f.Host.Run(100);
        // Filtered by level and by the start of the message, so other log entries don't count.
        // Each missing target must warn exactly once.
        Assert.Equal(3, f.Context.Log.Entries.Count(e => e.Level == Diagnostics.LogLevel.Warning && e.Message.StartsWith("input script line")));
        Assert.True(f.Context.Application.QuitRequested);
    }

    /// <summary>
    /// The first value chooses how the path is prepared in the test below, the second is a part of
    /// the expected message. A kind without a case there is used as the path itself, as /dev/zero
    /// is.
    /// </summary>
    public static TheoryData<string, string> UnfitScriptFiles() => new()
    {
        { "oversized", "larger than 1 MiB" },
        { "/dev/zero", "a device" },
        { "fifo", "a named pipe" },
        { "folder", "a folder" },
        { "missing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(UnfitScriptFiles))]
    public async Task Only_a_regular_file_of_bounded_size_is_read_as_a_script(string kind, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("ironshift-script-").FullName;
        try
        {
            string path = Path.Combine(dir, "script.txt");
            switch (kind)
            {
                case "oversized":
                    // The repeated line is 18 bytes with its newline, so one more than
                    // MaxFileBytes / 18 goes just over the limit: for 1 MiB, 58255 lines make
                    // 1048590 bytes, 14 too many. The lines are valid, so size is the one reason
                    // to refuse the file.
                    File.WriteAllText(path, string.Concat(Enumerable.Repeat("0.5 key Space tap\n", InputScriptParser.MaxFileBytes / 18 + 1)));
                    break;
                case "fifo":
                    // Nobody writes to the pipe, so a parser that simply opened it to read would
                    // wait without end.
                    using (var mk = System.Diagnostics.Process.Start("mkfifo", [path])) mk.WaitForExit();
                    break;
                case "folder":
                    Directory.CreateDirectory(path);
                    break;
                case "missing":
                    break;
                default:
                    path = kind;
                    break;
            }
            // Parsing runs on another thread so that a read that blocks or never ends, as with the
            // pipe or /dev/zero, can be given up on and reported as a failure. Awaiting parse
            // afterwards passes on any failed assertion from inside it.
            var parse = Task.Run(() => Assert.Throws<InputScriptException>(() => InputScriptParser.ParseFile(path)));
            Assert.True(await Task.WhenAny(parse, Task.Delay(TimeSpan.FromSeconds(120))) == parse, "reading the script did not end"); // a deadline only against a hang
            Assert.Contains(expected, (await parse).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("0,5 key Space tap")]
    [InlineData("0.5 axis Horizontal 0,5")]
    public void A_comma_in_a_number_is_refused_with_a_hint(string line)
    {
        // A number parser that allows thousands separators would take 0,5 as 5 and run the script
        // at the wrong time or strength, so the comma has to be an error. It is tried both as a
        // time and as a value.
        var e = Assert.Throws<InputScriptException>(() => InputScriptParser.Parse([line]));
        Assert.Contains("a point", e.Message);
    }

    /// <summary>
    /// The target for scripted calls and messages, which find its public methods by name from the
    /// text; renaming one breaks the script lines that use it. Pokes is a counter and not a flag,
    /// so an operation carried out twice would be noticed.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public Action? OnFrame;
        public int Level, Pokes, Hit;
        /// <summary>
        /// Does nothing until a test sets OnFrame, so the component can also be used just for its
        /// methods.
        /// </summary>
        protected internal override void Update() => OnFrame?.Invoke();
        public void SetLevel(int level) => Level = level;
        public void Poke() => Pokes++;
        public void TakeHit(int amount) => Hit = amount;
    }
}
