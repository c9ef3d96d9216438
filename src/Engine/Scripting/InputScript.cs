/*
 * Turns a text script of timed player actions into records and plays them into a running engine
 * context as if a player were at the controls. InputScriptParser reads a file or lines, checks
 * each line and yields one ScriptAction per action in time order, or throws InputScriptException
 * naming the line. InputScriptRunner takes that list; once attached, it is called at each frame
 * start, first writes the held keys, pad and mouse motion again, then runs the actions that have
 * come due. It keeps its place with an index that only moves forward, so the list must stay sorted
 * by time. Problems in the text stop parsing, while missing targets during play are logged as
 * warnings.
 */
using System.Globalization;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.Storage;

namespace Ironshift.Engine.Scripting;

/// <summary>A line of an input script that cannot be understood.</summary>
public sealed class InputScriptException(string message) : Exception(message);

/// <summary>Something a scripted player presses or asks for, by unscaled time.</summary>
public abstract record ScriptAction(float At, int Line);

public sealed record KeyAction(float At, int Line, KeyCode Key, KeyMotion Motion) : ScriptAction(At, Line);
public sealed record ClickAction(float At, int Line, string ObjectName) : ScriptAction(At, Line);
public sealed record AxisAction(float At, int Line, string Axis, float Value) : ScriptAction(At, Line);
public sealed record ButtonAction(float At, int Line, string Button, KeyMotion Motion) : ScriptAction(At, Line);
/// <summary>
/// Argument is null when the line has no third word, and SendMessage is then handed that null.
/// </summary>
public sealed record SendAction(float At, int Line, string ObjectName, string Message, int? Argument) : ScriptAction(At, Line);
/// <summary>
/// ClassName is compared with the simple type name of each behaviour, and Arguments stay text until
/// OperationInvoker.InvokeWithText receives them.
/// </summary>
public sealed record CallAction(float At, int Line, string ClassName, string Operation, IReadOnlyList<string> Arguments) : ScriptAction(At, Line);
public sealed record ScreenshotAction(float At, int Line, string Path) : ScriptAction(At, Line);
public sealed record QuitAction(float At, int Line) : ScriptAction(At, Line);
/// <summary>From its time on, the mouse moves this many pixels every frame (0 0 holds it still).</summary>
public sealed record MouseAction(float At, int Line, float X, float Y) : ScriptAction(At, Line);
public sealed record PadButtonAction(float At, int Line, GamepadButton Button, KeyMotion Motion) : ScriptAction(At, Line);
public sealed record PadAxisAction(float At, int Line, GamepadAxis Axis, float Value) : ScriptAction(At, Line);

/// <summary>
/// For keys and pad buttons the runner repeats Down every frame until an Up or Tap of the same one.
/// For named buttons it sets the state just once, when the action runs.
/// </summary>
public enum KeyMotion { Down, Up, Tap }

/// <summary>Something in the scene that a scripted <c>click</c> can press (UI buttons).</summary>
public interface IClickable
{
    /// <summary>
    /// Read by the runner just before Click; when it is false the runner logs a warning and does
    /// not call Click.
    /// </summary>
    bool Interactable { get; }
    void Click();
}

/// <summary>
/// Parses input scripts: one action a line, <c>AT ACTION ARGS</c> with AT in seconds of unscaled time.
/// Blank lines and lines starting with '#' are skipped. Lines must be in time order.
/// </summary>
public static class InputScriptParser
{
    /// <summary>
    /// Quoted in the errors for a line with too few words and for an unknown action, so a new verb
    /// in ParseLine belongs here too.
    /// </summary>
    public const string Usage =
        "AT key NAME down|up|tap | AT click OBJECT | AT axis NAME VALUE | AT button NAME down|up|tap | " +
        "AT mouse DX DY | AT pad BUTTON down|up|tap | AT pad AXIS VALUE | " +
        "AT send OBJECT MESSAGE [INT] | AT call CLASS.OPERATION [ARGS] | AT screenshot PATH | AT quit";

    /// <summary>The largest script file read: far above any hand-written or generated script.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Reads and parses a script file. Only a regular file of at most <see cref="MaxFileBytes"/> is read.</summary>
    public static IReadOnlyList<ScriptAction> ParseFile(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new InputScriptException("the input script needs a file path");
        // Used in messages only; the file is opened with the path as given.
        string shown = Ironshift.Engine.Diagnostics.Printable.Escape(path);
        byte[]? bytes;
        long seen;
        using (var fs = SafeFile.OpenRead(path, out var status, out var problem, honourLocks: false))
        {
            // A null stream means the file was not opened: status picks the wording and problem
            // carries the reason.
            if (fs == null)
            {
                throw new InputScriptException(status switch
                {
                    ReadOpen.Missing => $"input script {shown} does not exist",
                    ReadOpen.NotRegular => $"input script {shown} is {problem}, not a file of actions",
                    _ => $"input script {shown} cannot be read: {problem}",
                });
            }
            try { bytes = SafeFile.ReadAll(fs, MaxFileBytes, out seen); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InputScriptException($"input script {shown} cannot be read: {e.Message}");
            }
        }
        // ReadAll signals a file over the limit with null instead of an exception; seen is how far
        // it had counted, hence the plus sign after the number.
        if (bytes == null)
            throw new InputScriptException($"input script {shown} is larger than {MaxFileBytes / 1024 / 1024} MiB ({seen}+ bytes); a script holds one action a line");

        var lines = new List<string>();
        // GetString keeps a leading byte order mark, which would make the first word fail as a
        // time or hide a leading '#', so it is trimmed. Invalid UTF-8 becomes replacement
        // characters here and does not throw.
        using (var reader = new StringReader(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF')))
            for (string? line; (line = reader.ReadLine()) != null;) lines.Add(line);
        return Parse(lines);
    }

    public static IReadOnlyList<ScriptAction> Parse(IEnumerable<string> lines)
    {
        var actions = new List<ScriptAction>();
        // Counts blank and comment lines too, so the number in an error matches the one a text
        // editor shows.
        int number = 0;
        float last = 0f;
        foreach (var raw in lines)
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var action = ParseLine(line, number);
            // Equal times are allowed and keep their order in the file: 1.0 followed by 1.0
            // passes, 1.0 followed by 0.5 fails. The runner stops at the first action that is not
            // yet due, so an earlier time placed later would run late.
            if (action.At < last) throw Fail(number, $"time {action.At.ToString(CultureInfo.InvariantCulture)} is earlier than the line before ({last.ToString(CultureInfo.InvariantCulture)})");
            last = action.At;
            actions.Add(action);
        }
        return actions;
    }

    /// <summary>
    /// Returns the exception and leaves throwing to the caller, so it can stand in throw
    /// expressions and switch arms.
    /// </summary>
    private static InputScriptException Fail(int line, string why) => new($"input script line {line}: {why}");

    // Numbers are read the same on every machine: a point for decimals, no group separators.
    private static string PointHint(string word) => word.Contains(',') ? " (decimals take a point: 0.5, not 0,5)" : "";

    private static ScriptAction ParseLine(string line, int n)
    {
        var words = Tokenize(line, n);
        if (words.Count < 2) throw Fail(n, $"expected 'AT ACTION ...' ({Usage})");
        // The finite check is needed besides the sign check: NaN is not less than zero, and a
        // number too large for a float, such as 1e99, parses as infinity.
        if (!float.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float at) || at < 0 || !float.IsFinite(at))
            throw Fail(n, $"'{words[0]}' is not a time in seconds{PointHint(words[0])}");
        string verb = words[1];
        var args = words.Skip(2).ToList();
        // Counts only the words after the verb, so "2 key W down" has two arguments.
        void Expect(int min, int max, string form)
        {
            if (args.Count < min || args.Count > max) throw Fail(n, $"'{verb}' takes {form}");
        }
        switch (verb)
        {
            case "key":
                Expect(2, 2, "NAME down|up|tap");
                return new KeyAction(at, n, ParseKey(args[0], n), ParseMotion(args[1], n));
            case "click":
                Expect(1, 1, "OBJECT_NAME");
                return new ClickAction(at, n, args[0]);
            case "axis":
                Expect(2, 2, "NAME VALUE");
                if (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    throw Fail(n, $"'{args[1]}' is not a number{PointHint(args[1])}");
                return new AxisAction(at, n, args[0], v);
            case "button":
                Expect(2, 2, "NAME down|up|tap");
                return new ButtonAction(at, n, args[0], ParseMotion(args[1], n));
            case "mouse":
                Expect(2, 2, "DX DY (pixels a frame)");
                return new MouseAction(at, n, Number(args[0], n), Number(args[1], n));
            case "pad":
                Expect(2, 2, "BUTTON down|up|tap or AXIS VALUE");
                // The word after "pad" decides the form, with buttons tried before axes.
                // Enum.TryParse also accepts plain numbers, so the integer test keeps "3" from
                // passing as a button or an axis.
                if (Enum.TryParse<GamepadButton>(args[0], true, out var padButton) && !int.TryParse(args[0], out _))
                    return new PadButtonAction(at, n, padButton, ParseMotion(args[1], n));
                if (Enum.TryParse<GamepadAxis>(args[0], true, out var padAxis) && !int.TryParse(args[0], out _))
                    return new PadAxisAction(at, n, padAxis, Number(args[1], n));
                throw Fail(n, $"unknown pad button or axis '{args[0]}'");
            case "send":
                Expect(2, 3, "OBJECT_NAME MESSAGE [INT]");
                int? arg = null;
                if (args.Count == 3)
                {
                    // A value outside the int range, such as 3000000000, is refused here as well.
                    if (!int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) throw Fail(n, $"'{args[2]}' is not an integer");
                    arg = i;
                }
                return new SendAction(at, n, args[0], args[1], arg);
            case "call":
                if (args.Count < 1) throw Fail(n, "'call' takes CLASS.OPERATION [ARGS]");
                // Splits at the last dot: "Player.Heal" has it at index 6, giving class "Player"
                // and operation "Heal". The next check refuses a word with no dot, one that starts
                // with its only dot and one that ends with a dot.
                int dot = args[0].LastIndexOf('.');
                if (dot <= 0 || dot == args[0].Length - 1) throw Fail(n, $"'{args[0]}' is not CLASS.OPERATION");
                return new CallAction(at, n, args[0][..dot], args[0][(dot + 1)..], args.Skip(1).ToArray());
            case "screenshot":
                Expect(1, 1, "PATH");
                return new ScreenshotAction(at, n, args[0]);
            case "quit":
                Expect(0, 0, "nothing");
                return new QuitAction(at, n);
            default:
                throw Fail(n, $"unknown action '{verb}' ({Usage})");
        }
    }

    private static float Number(string word, int n) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw Fail(n, $"'{word}' is not a number{PointHint(word)}");

    /// <summary>
    /// Splits at white space, but a quote at the start of a word takes everything up to the next
    /// quote: 2 click "Start Button" gives three words. There is no escape for a quote inside
    /// quotes, "" gives an empty word, and a quote in the middle of a word is an ordinary
    /// character.
    /// </summary>
    private static List<string> Tokenize(string line, int n)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw Fail(n, "a quote is not closed");
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    /// <summary>
    /// Matches lower case only, unlike key and pad names, which ignore case.
    /// </summary>
    private static KeyMotion ParseMotion(string word, int n) => word switch
    {
        "down" => KeyMotion.Down,
        "up" => KeyMotion.Up,
        "tap" => KeyMotion.Tap,
        _ => throw Fail(n, $"'{word}' is not down, up or tap"),
    };

    /// <summary>A key by its name (Space, W, LeftShift, UpArrow, Mouse0 ...), any case, or by its code number.</summary>
    public static KeyCode ParseKey(string word, int line)
    {
        // Code numbers come first, so a single digit means the digit key only if no key has that
        // code.
        if (int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out int code) && Enum.IsDefined(typeof(KeyCode), code))
            return (KeyCode)code;
        // Relies on the digit keys having consecutive codes from Alpha0: '7' - '0' is 7, giving
        // Alpha0 + 7.
        if (word.Length == 1 && char.IsAsciiDigit(word[0])) return KeyCode.Alpha0 + (word[0] - '0');
        // The integer test stops Enum.TryParse from turning an undefined number into a key that
        // does not exist.
        if (Enum.TryParse<KeyCode>(word, true, out var key) && key != KeyCode.None && !int.TryParse(word, out _)) return key;
        throw Fail(line, $"unknown key '{word}'");
    }
}

/// <summary>
/// Plays an input script into a context: before each frame's behaviours it carries out every action whose time
/// (in unscaled seconds) has come. Actions that find nothing to act on log a warning and the run goes on.
/// </summary>
public sealed class InputScriptRunner
{
    private readonly IReadOnlyList<ScriptAction> _actions;
    /// <summary>
    /// Index of the first action not yet run.
    /// </summary>
    private int _next;

    // Keys the script holds down: pressed again every frame after the devices are read, since a window's poll
    // copies the real keyboard over them.
    private readonly List<KeyCode> _held = new();

    // The pad and the mouse the script plays, applied again every frame over what the devices read.
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.DpadRight + 1];
    /// <summary>
    /// Carries a tap into the next Apply: pressed when the action runs on frame 10, written as
    /// pressed again on frame 11 and cleared, then written as released on frame 12. The arrays are
    /// indexed by enum value, so a button numbered above DpadRight would fall outside them.
    /// </summary>
    private readonly bool[] _padTap = new bool[(int)GamepadButton.DpadRight + 1];
    /// <summary>
    /// Each axis keeps its last scripted value, and is 0 until the script sets it.
    /// </summary>
    private readonly float[] _padAxes = new float[(int)GamepadAxis.RightTrigger + 1];
    /// <summary>
    /// Set by the first pad action and not cleared afterwards; from then on the script's buttons
    /// and axes are all written over the pad state each frame.
    /// </summary>
    private bool _padUsed;
    private System.Numerics.Vector2 _mouse;

    /// <summary>
    /// Keeps the given list itself, which must be in time order, as Parse returns it.
    /// </summary>
    public InputScriptRunner(IReadOnlyList<ScriptAction> actions) { _actions = actions; }

    /// <summary>
    /// True once the last action has been taken, and at once for an empty script. Apply still
    /// repeats held input after that.
    /// </summary>
    public bool Finished => _next >= _actions.Count;

    /// <summary>
    /// Attach once per context: a second subscription would run Apply twice a frame and use up pad
    /// taps early.
    /// </summary>
    public void Attach(EngineContext context) => context.FrameStarted += Apply;

    public void Apply(EngineContext context)
    {
        var input = context.Input;
        // Held input is written before the due actions run, so an "up" due on this frame has the
        // last word.
        for (int i = 0; i < _held.Count; i++) input.SetKey(_held[i], true);
        if (_padUsed)
        {
            input.GamepadConnected = true;
            for (int i = 0; i < _padHeld.Length; i++)
            {
                input.SetGamepadButton((GamepadButton)i, _padHeld[i] || _padTap[i]);
                _padTap[i] = false;
            }
            for (int i = 0; i < _padAxes.Length; i++) input.SetGamepadAxis((GamepadAxis)i, _padAxes[i]);
        }
        // With a sensitivity of 0.5 and inverted look, a scripted motion of (4, -2) becomes (4, 2)
        // and then (2, 1).
        if (_mouse != System.Numerics.Vector2.Zero)
        {
            // As the window hands on a real mouse: the player's sensitivity and inversion applied.
            input.MouseDelta = new System.Numerics.Vector2(_mouse.X, input.InvertLook ? -_mouse.Y : _mouse.Y) * input.MouseSensitivity;
            input.LastDevice = InputDevice.KeyboardMouse;
        }
        float now = context.Time.UnscaledTime;
        // The small tolerance absorbs float rounding, so an action at 0.5 runs on a frame whose
        // clock reads 0.49995. After a long frame several overdue actions run together, in script
        // order.
        while (_next < _actions.Count && _actions[_next].At <= now + 1e-4f)
        {
            // The index moves on before the action runs, so one that throws is not tried again on
            // the next frame.
            var action = _actions[_next++];
            try
            {
                Run(context, action);
            }
            catch (Exception e) when (!context.RethrowsCallbackExceptions)
            {
                context.Log.Error($"input script line {action.Line}: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void Run(EngineContext context, ScriptAction action)
    {
        var input = context.Input;
        switch (action)
        {
            case KeyAction k:
                if (k.Motion == KeyMotion.Tap) input.TapKey(k.Key); else input.SetKey(k.Key, k.Motion == KeyMotion.Down);
                // Removing before adding keeps at most one entry per key: two "down" lines still
                // need only one "up". A tap of a held key also ends the hold.
                _held.Remove(k.Key);
                if (k.Motion == KeyMotion.Down) _held.Add(k.Key);
                break;
            case ButtonAction b:
                if (b.Motion == KeyMotion.Tap) input.TapButton(b.Button); else input.SetButton(b.Button, b.Motion == KeyMotion.Down);
                break;
            case AxisAction a:
                input.SetAxis(a.Axis, a.Value);
                break;
            case MouseAction mouse:
                // Stored for the following frames and also written now, because the repeat step in
                // Apply has already passed for this frame.
                _mouse = new System.Numerics.Vector2(mouse.X, mouse.Y);
                if (_mouse != System.Numerics.Vector2.Zero)
                    input.MouseDelta = new System.Numerics.Vector2(_mouse.X, input.InvertLook ? -_mouse.Y : _mouse.Y) * input.MouseSensitivity;
                break;
            case PadButtonAction pb:
                PadUsed(input);
                // Both flags are set from the newest action, so a tap ends a hold and an "up"
                // cancels a tap still waiting to be repeated.
                _padHeld[(int)pb.Button] = pb.Motion == KeyMotion.Down;
                _padTap[(int)pb.Button] = pb.Motion == KeyMotion.Tap;
                input.SetGamepadButton(pb.Button, pb.Motion != KeyMotion.Up);
                break;
            case PadAxisAction pa:
                PadUsed(input);
                _padAxes[(int)pa.Axis] = pa.Value;
                input.SetGamepadAxis(pa.Axis, pa.Value);
                break;
            case ClickAction c:
                Click(context, c);
                break;
            case SendAction s:
            {
                var target = context.World.Find(s.ObjectName);
                if (target == null) { context.Log.Warning($"input script line {s.Line}: no active object named \"{s.ObjectName}\""); break; }
                target.SendMessage(s.Message, s.Argument);
                break;
            }
            case CallAction call:
                Call(context, call);
                break;
            case ScreenshotAction shot:
                // With data folder /data, "a.png" goes to /data/a.png, while a rooted path is used
                // unchanged.
                context.RequestScreenshot(PicturePath(shot.Path, context.DataFolder));
                break;
            case QuitAction:
                context.Application.Quit();
                break;
        }
    }

    /// <summary>Where a screenshot line's picture goes: a path of its own if it names a whole one, else into the run's
    /// data folder, so that runs with folders of their own never write over each other's pictures.</summary>
    public static string PicturePath(string path, string? dataFolder) =>
        Path.IsPathRooted(path) || string.IsNullOrEmpty(dataFolder) ? path : Path.Combine(dataFolder, path);

    /// <summary>
    /// Marks the pad as the last device only when a pad action runs; a scripted mouse motion still
    /// in force sets it back to keyboard and mouse on the next frame.
    /// </summary>
    private void PadUsed(InputState input)
    {
        _padUsed = true;
        input.GamepadConnected = true;
        input.LastDevice = InputDevice.Gamepad;
    }

    private static void Click(EngineContext context, ClickAction c)
    {
        var target = context.World.Find(c.ObjectName);
        // A missing object and an object without a clickable component both end as null and share
        // one warning.
        var clickable = target?.GetComponent<IClickable>();
        if (clickable == null) { context.Log.Warning($"input script line {c.Line}: no active button named \"{c.ObjectName}\""); return; }
        if (!clickable.Interactable) { context.Log.Warning($"input script line {c.Line}: button \"{c.ObjectName}\" is not interactable"); return; }
        clickable.Click();
    }

    private static void Call(EngineContext context, CallAction call)
    {
        // Targets are gathered before any is called, so an operation that adds or removes objects
        // does not change the scene in the middle of the walk. The name must equal the object's
        // own type name; a base class name does not match. A call that reports failure logs its
        // warning and the remaining targets are still called.
        var targets = new List<Behaviour>();
        context.World.Walk(go =>
        {
            foreach (var comp in go._components)
                if (comp is Behaviour b && b.IsActiveAndEnabled && b.GetType().Name == call.ClassName) targets.Add(b);
        }, false);
        if (targets.Count == 0) { context.Log.Warning($"input script line {call.Line}: no active {call.ClassName} to call {call.Operation} on"); return; }
        foreach (var t in targets)
            if (!OperationInvoker.InvokeWithText(t, call.Operation, call.Arguments, out var error))
                context.Log.Warning($"input script line {call.Line}: {error}");
    }
}
