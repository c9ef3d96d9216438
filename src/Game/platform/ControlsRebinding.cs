using System.Text;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Game.Dressing;

namespace Ironshift.Game.Platform;

/// <summary>One thing that can be bound: a button, or one direction of an axis, on one kind of device.</summary>
public readonly record struct BindingSlot(string Name, InputDevice Device, int Side)
{
    /// <summary>Side of an axis slot: -1 (negative keys), +1 (positive keys), 0 for a button or a pad axis.</summary>
    public bool IsAxis => Side != 0;
}

/// <summary>An input a slot can take: a key or mouse button, a pad button, or a pad axis (stick or trigger).</summary>
public readonly record struct BoundInput(KeyCode Key, GamepadButton? PadButton, GamepadAxis? PadAxis)
{
    public static BoundInput OfKey(KeyCode key) => new(key, null, null);
    public static BoundInput OfPad(GamepadButton button) => new(KeyCode.None, button, null);
    public static BoundInput OfPadAxis(GamepadAxis axis) => new(KeyCode.None, null, axis);
    public bool IsEmpty => Key == KeyCode.None && PadButton == null && PadAxis == null;
}

/// <summary>What a rebinding did: the slot's new input and, when the input was taken from another slot, that slot
/// and what it holds now (the rebound slot's old input, so nothing is left unbound).</summary>
public readonly record struct RebindResult(BindingSlot Slot, BoundInput Input, BindingSlot? Displaced, BoundInput DisplacedNow);

/// <summary>
/// Rebinding over the context's controls table: every named action and axis, for keyboard and mouse and for the
/// gamepad. A rebound entry is written to the settings store at once and read back at the next start; conflicts
/// are resolved by swapping (the action that had the input takes the rebound one's old input), except between
/// actions that share an input on purpose (take off and land, one key that toggles). Each device resets on its
/// own. The table's labels (help sheet, prompts) are rebuilt from the inputs, so what is shown is what is bound.
/// </summary>
public sealed class ControlsRebinding : EngineService
{
    public const string KeyPrefix = "controls.";
    private const string KeyboardPrefix = "controls.keyboard.", GamepadPrefix = "controls.gamepad.";

    /// <summary>Pairs that may share an input: they never apply in the same moment.</summary>
    private static readonly (string, string)[] Shared = { (GameBindings.Fly, GameBindings.Land) };

    private InputBindings? _defaults;
    private readonly List<string> _rebound = new();
    private readonly HashSet<string> _reportedPress = new(StringComparer.Ordinal);

    public static ControlsRebinding Of(EngineContext context) => context.GetService<ControlsRebinding>();

    /// <summary>Rises with every change of the table, so texts worded from it know to word themselves again.</summary>
    public int Version { get; private set; }

    private InputBindings Defaults => _defaults ??= GameBindings.CreateDefault();
    private InputBindings Table => Context.Bindings;

    /// <summary>Every slot of the table for one device, in table order (axes first, as the help sheet lists them).</summary>
    public IReadOnlyList<BindingSlot> Slots(InputDevice device)
    {
        var list = new List<BindingSlot>();
        foreach (var a in Table.Axes)
        {
            if (device == InputDevice.KeyboardMouse) { list.Add(new(a.Name, device, -1)); list.Add(new(a.Name, device, +1)); }
            else list.Add(new(a.Name, device, 0));
        }
        foreach (var b in Table.Buttons) list.Add(new(b.Name, device, 0));
        return list;
    }

    // ---- reading ----

    /// <summary>The inputs a slot holds now.</summary>
    public IReadOnlyList<BoundInput> InputsOf(BindingSlot slot)
    {
        var list = new List<BoundInput>();
        if (FindAxis(slot.Name) is { } a)
        {
            if (slot.Device == InputDevice.Gamepad) list.Add(BoundInput.OfPadAxis(a.PadAxis));
            else foreach (var k in slot.Side < 0 ? a.NegativeKeys : a.PositiveKeys) list.Add(BoundInput.OfKey(k));
        }
        else if (FindButton(slot.Name) is { } b)
        {
            if (slot.Device == InputDevice.Gamepad)
            {
                foreach (var p in b.PadButtons) list.Add(BoundInput.OfPad(p));
                if (b.PadTrigger is { } t) list.Add(BoundInput.OfPadAxis(t));
            }
            else foreach (var k in b.Keys) list.Add(BoundInput.OfKey(k));
        }
        return list;
    }

    /// <summary>What the slot shows: its inputs by name ("Space", "left mouse, Left Ctrl", "A", "right trigger").</summary>
    public string Label(BindingSlot slot)
    {
        var inputs = InputsOf(slot);
        if (inputs.Count == 0) return "-";
        var sb = new StringBuilder();
        for (int i = 0; i < inputs.Count; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(InputName(inputs[i]));
        }
        return sb.ToString();
    }

    /// <summary>The slots (same device) that already hold <paramref name="input"/>, besides <paramref name="slot"/>
    /// and the actions that share inputs with it on purpose.</summary>
    public IReadOnlyList<BindingSlot> ConflictsOf(BindingSlot slot, BoundInput input)
    {
        var found = new List<BindingSlot>();
        foreach (var other in Slots(slot.Device))
        {
            if (other == slot || SharesOnPurpose(slot.Name, other.Name)) continue;
            // A stick axis and a trigger never collide with buttons; compare like with like.
            foreach (var held in InputsOf(other))
                if (held == input) { found.Add(other); break; }
        }
        return found;
    }

    // ---- changing ----

    /// <summary>
    /// Binds <paramref name="input"/> to <paramref name="slot"/> (in place of what it held). When another action held
    /// the input, that action takes the slot's old first input instead. Written to the settings at once.
    /// </summary>
    public RebindResult Rebind(BindingSlot slot, BoundInput input)
    {
        if (!Fits(slot, input)) throw new ArgumentException($"{InputName(input)} cannot be bound to {slot.Name} on the {DeviceName(slot.Device)}");
        var old = InputsOf(slot);
        BoundInput previous = old.Count > 0 ? old[0] : default;
        BindingSlot? displaced = null;
        BoundInput displacedNow = default;
        // A swap writes both actions' bindings at once.
        using var change = Context.Settings.Change();
        foreach (var other in ConflictsOf(slot, input))
        {
            var theirs = InputsOf(other).Where(i => i != input).ToList();
            if (!previous.IsEmpty && Fits(other, previous) && !theirs.Contains(previous)) theirs.Insert(0, previous);
            Write(other, theirs);
            displaced ??= other;
            displacedNow = theirs.Count > 0 ? theirs[0] : default;
        }
        Write(slot, [input]);
        return new RebindResult(slot, input, displaced, displacedNow);
    }

    /// <summary>Puts one device's bindings back to the defaults (the other device keeps its own).</summary>
    public void ResetDevice(InputDevice device)
    {
        foreach (var slot in Slots(device))
        {
            var d = DefaultInputs(slot);
            Write(slot, d, store: false);
        }
        string prefix = device == InputDevice.Gamepad ? GamepadPrefix : KeyboardPrefix;
        using (Context.Settings.Change())
        {
            foreach (var key in Context.Settings.TextKeys.ToArray())
                if (key.StartsWith(prefix, StringComparison.Ordinal)) Context.Settings.SetString(key, "");
        }
        RefreshRebound();
    }

    /// <summary>Reads the stored bindings over the defaults (at start-up, and after an undo). Unreadable entries are
    /// skipped with one warning; the defaults stand for them.</summary>
    public void Load()
    {
        Context.Bindings = GameBindings.CreateDefault();
        var bad = new List<string>();
        foreach (var key in Context.Settings.TextKeys.ToArray())
        {
            InputDevice device;
            string name;
            if (key.StartsWith(KeyboardPrefix, StringComparison.Ordinal)) { device = InputDevice.KeyboardMouse; name = key[KeyboardPrefix.Length..]; }
            else if (key.StartsWith(GamepadPrefix, StringComparison.Ordinal)) { device = InputDevice.Gamepad; name = key[GamepadPrefix.Length..]; }
            else continue;
            string text = Context.Settings.GetString(key);
            if (text.Length == 0) continue;
            if (!TryApplyStored(device, name, text)) bad.Add(key);
        }
        if (bad.Count > 0)
            Context.Log.Warning($"settings: the controls {string.Join(", ", bad)} cannot be read; they keep their default keys");
        RefreshRebound();
    }

    // ---- prompts ----

    /// <summary>The inputs of a named action as the player should see them now: the gamepad's when the gamepad was
    /// used last (and is connected), else the keyboard's and mouse's.</summary>
    public string Prompt(string name)
    {
        var device = Context.Input.LastDevice == InputDevice.Gamepad && Context.Input.GamepadConnected ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
        return PromptFor(name, device);
    }

    public string PromptFor(string name, InputDevice device)
    {
        if (FindAxis(name) is { } a) return device == InputDevice.Gamepad ? a.Gamepad : a.Keyboard;
        if (FindButton(name) is { } b) return device == InputDevice.Gamepad ? b.Gamepad : b.Keyboard;
        return "";
    }

    /// <summary>Notes in the log the first press of each rebound action in a run, so a report shows the new input at work.</summary>
    protected override void LateFrame(float deltaTime)
    {
        for (int i = 0; i < _rebound.Count; i++)
        {
            string name = _rebound[i];
            if (!Context.Input.GetButtonDown(name) || !_reportedPress.Add(name)) continue;
            Context.Log.Info($"Controls: \"{name}\" pressed ({PromptFor(name, InputDevice.KeyboardMouse)} / {PromptFor(name, InputDevice.Gamepad)})");
        }
    }

    // ---- names ----

    public static string DeviceName(InputDevice device) => device == InputDevice.Gamepad ? "gamepad" : "keyboard and mouse";

    public static string InputName(BoundInput input)
    {
        if (input.PadButton is { } p) return PadName(p);
        if (input.PadAxis is { } a) return AxisName(a);
        return KeyName(input.Key);
    }

    // The prompts' names, so the settings screen, the help sheet and the hints word an input the same way.
    public static string KeyName(KeyCode key) => key == KeyCode.None ? "-" : ControlPrompts.KeyName(key);
    public static string PadName(GamepadButton b) => ControlPrompts.PadButtonName(b);
    public static string AxisName(GamepadAxis a) => ControlPrompts.PadAxisName(a);

    // ---- inside ----

    private AxisBinding? FindAxis(string name)
    {
        foreach (var a in Table.Axes) if (a.Name == name) return a;
        return null;
    }

    private ButtonBinding? FindButton(string name)
    {
        foreach (var b in Table.Buttons) if (b.Name == name) return b;
        return null;
    }

    private static bool SharesOnPurpose(string a, string b)
    {
        foreach (var (x, y) in Shared) if ((a == x && b == y) || (a == y && b == x)) return true;
        return false;
    }

    private static bool IsTrigger(GamepadAxis a) => a is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger;

    /// <summary>Keys go to keyboard slots; pad buttons and triggers to pad buttons; sticks to pad axes.</summary>
    private bool Fits(BindingSlot slot, BoundInput input)
    {
        if (input.IsEmpty) return false;
        bool axis = FindAxis(slot.Name) != null;
        if (slot.Device == InputDevice.KeyboardMouse) return input.Key != KeyCode.None;
        if (axis) return input.PadAxis is { } a && !IsTrigger(a);
        return input.PadButton != null || (input.PadAxis is { } t && IsTrigger(t));
    }

    private IReadOnlyList<BoundInput> DefaultInputs(BindingSlot slot)
    {
        var live = Table;
        Context.Bindings = Defaults;
        try { return InputsOf(slot); }
        finally { Context.Bindings = live; }
    }

    /// <summary>Replaces a slot's inputs in the table (labels rebuilt) and, unless told not to, in the settings.</summary>
    private void Write(BindingSlot slot, IReadOnlyList<BoundInput> inputs, bool store = true)
    {
        var axes = Table.Axes;
        for (int i = 0; i < axes.Count; i++)
        {
            var a = axes[i];
            if (a.Name != slot.Name) continue;
            if (slot.Device == InputDevice.Gamepad)
                a = a with { PadAxis = inputs.FirstOrDefault(x => x.PadAxis != null).PadAxis ?? a.PadAxis };
            else if (slot.Side < 0) a = a with { NegativeKeys = inputs.Select(x => x.Key).ToArray() };
            else a = a with { PositiveKeys = inputs.Select(x => x.Key).ToArray() };
            axes[i] = a with { Keyboard = AxisKeysLabel(a), Gamepad = AxisName(a.PadAxis) };
            if (store) Context.Settings.SetString(StoreKey(slot), StoredText(axes[i], slot.Device));
            RefreshRebound();
            return;
        }
        var buttons = Table.Buttons;
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.Name != slot.Name) continue;
            if (slot.Device == InputDevice.Gamepad)
            {
                b = b with
                {
                    PadButtons = inputs.Where(x => x.PadButton != null).Select(x => x.PadButton!.Value).ToArray(),
                    PadTrigger = inputs.FirstOrDefault(x => x.PadAxis != null).PadAxis,
                };
            }
            else b = b with { Keys = inputs.Select(x => x.Key).ToArray() };
            buttons[i] = b with { Keyboard = JoinKeys(b.Keys), Gamepad = PadLabel(b) };
            if (store) Context.Settings.SetString(StoreKey(slot), StoredText(buttons[i], slot.Device));
            RefreshRebound();
            return;
        }
    }

    private static string StoreKey(BindingSlot slot) => (slot.Device == InputDevice.Gamepad ? GamepadPrefix : KeyboardPrefix) + slot.Name;

    private static string JoinKeys(KeyCode[] keys) => keys.Length == 0 ? "-" : string.Join(", ", keys.Select(KeyName));

    private static string AxisKeysLabel(AxisBinding a)
    {
        int n = Math.Max(a.NegativeKeys.Length, a.PositiveKeys.Length);
        var parts = new List<string>();
        for (int i = 0; i < n; i++)
        {
            string neg = i < a.NegativeKeys.Length ? KeyName(a.NegativeKeys[i]) : "-";
            string pos = i < a.PositiveKeys.Length ? KeyName(a.PositiveKeys[i]) : "-";
            parts.Add(neg + " / " + pos);
        }
        return parts.Count == 0 ? "-" : string.Join(", ", parts);
    }

    private static string PadLabel(ButtonBinding b)
    {
        var parts = b.PadButtons.Select(PadName).ToList();
        if (b.PadTrigger is { } t) parts.Add(AxisName(t));
        return string.Join(", ", parts);
    }

    // Stored forms: keyboard buttons "Mouse0,LeftControl"; keyboard axes "A,LeftArrow|D,RightArrow";
    // pad buttons "A,B;RightTrigger" (buttons, then an optional trigger); pad axes "LeftX".
    private static string StoredText(AxisBinding a, InputDevice device) => device == InputDevice.Gamepad
        ? a.PadAxis.ToString()
        : string.Join(',', a.NegativeKeys) + "|" + string.Join(',', a.PositiveKeys);

    private static string StoredText(ButtonBinding b, InputDevice device) => device == InputDevice.Gamepad
        ? string.Join(',', b.PadButtons) + (b.PadTrigger is { } t ? ";" + t : "")
        : string.Join(',', b.Keys);

    private bool TryApplyStored(InputDevice device, string name, string text)
    {
        if (FindAxis(name) is { } a)
        {
            if (device == InputDevice.Gamepad)
            {
                if (!TryName<GamepadAxis>(text, out var axis) || IsTrigger(axis)) return false;
                Write(new BindingSlot(name, device, 0), [BoundInput.OfPadAxis(axis)], store: false);
                return true;
            }
            int bar = text.IndexOf('|');
            if (bar < 0 || !TryKeys(text[..bar], out var neg) || !TryKeys(text[(bar + 1)..], out var pos)) return false;
            Write(new BindingSlot(name, device, -1), neg.Select(BoundInput.OfKey).ToList(), store: false);
            Write(new BindingSlot(name, device, +1), pos.Select(BoundInput.OfKey).ToList(), store: false);
            return true;
        }
        if (FindButton(name) != null)
        {
            var inputs = new List<BoundInput>();
            if (device == InputDevice.Gamepad)
            {
                int semi = text.IndexOf(';');
                string buttons = semi < 0 ? text : text[..semi];
                foreach (var part in buttons.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!TryName<GamepadButton>(part, out var p)) return false;
                    inputs.Add(BoundInput.OfPad(p));
                }
                if (semi >= 0)
                {
                    if (!TryName<GamepadAxis>(text[(semi + 1)..], out var t) || !IsTrigger(t)) return false;
                    inputs.Add(BoundInput.OfPadAxis(t));
                }
            }
            else
            {
                if (!TryKeys(text, out var keys)) return false;
                inputs.AddRange(keys.Select(BoundInput.OfKey));
            }
            Write(new BindingSlot(name, device, 0), inputs, store: false);
            return true;
        }
        return false;
    }

    private static bool TryKeys(string text, out List<KeyCode> keys)
    {
        keys = new List<KeyCode>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TryName<KeyCode>(part, out var k, ignoreCase: true) || k == KeyCode.None) return false;
            keys.Add(k);
        }
        return true;
    }

    /// <summary>An input stored by its name. A number, or a name of no input this game has, is refused: an
    /// out-of-range pad axis (99999) would otherwise be taken as an axis that never moves.</summary>
    private static bool TryName<T>(string text, out T value, bool ignoreCase = false) where T : struct, Enum
    {
        text = text.Trim();
        value = default;
        // Enum parsing also takes numbers and comma lists of names (read as flags); a stored input is one name.
        if (text.Length == 0 || int.TryParse(text, out _) || text[0] is '-' or '+' || text.Contains(',')) return false;
        return Enum.TryParse(text, ignoreCase, out value) && Enum.IsDefined(value);
    }

    /// <summary>The names whose inputs differ from the defaults, watched for the press note.</summary>
    private void RefreshRebound()
    {
        Version++;
        _rebound.Clear();
        foreach (var b in Table.Buttons)
        {
            var d = Defaults.Buttons.FirstOrDefault(x => x.Name == b.Name);
            if (d == null || !d.Keys.SequenceEqual(b.Keys) || !d.PadButtons.SequenceEqual(b.PadButtons) || d.PadTrigger != b.PadTrigger) _rebound.Add(b.Name);
        }
    }
}
