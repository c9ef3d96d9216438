using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;

namespace Ironshift.Engine.UI;

/// <summary>The keyboard and gamepad side of the interface: one focused button at a time inside the
/// <see cref="NavigationGroup"/> that is drawn on top.</summary>
public sealed partial class UiSystem
{
    /// <summary>Stick travel that counts as a push towards a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Seconds a held arrow key, d-pad direction or stick push waits before the focus moves again, and
    /// between later moves (real time, so menus over a paused game repeat too).</summary>
    public const float FirstRepeat = 0.4f, Repeat = 0.1f;

    /// <summary>Seconds a button pressed from the keyboard or pad shows its pressed look.</summary>
    public const float PressFlashSeconds = 0.12f;

    /// <summary>The colour of the ring the window draws around the focused button.</summary>
    public Rendering.Color FocusColor { get; set; } = new(1f, 0.82f, 0.2f);

    private readonly List<Selectable> _candidates = new(32);
    private readonly List<NavigationGroup> _candidateGroups = new(32);
    private Selectable? _focused;
    private NavigationGroup? _group;
    private Selectable? _flashed;
    private float _flashLeft;
    private Direction _heldDirection;
    // The focus went to a button only because no preferred one was reachable (they may still be sliding in);
    // it moves to a preferred one as soon as one can take it, unless the player has moved it meanwhile.
    private bool _fallbackFocus;
    private float _repeatWait;

    private enum Direction { None, Up, Down, Left, Right }

    /// <summary>The button the keyboard and gamepad act on, or null when no group shows a button.</summary>
    public Selectable? Focused => _focused is { IsRemoved: false } f && f.IsActiveAndEnabled ? f : null;

    /// <summary>The group that has the focus.</summary>
    public NavigationGroup? FocusGroup => _group is { IsRemoved: false } g ? g : null;

    /// <summary>The buttons the focus can move between this frame, in draw order.</summary>
    public IReadOnlyList<Selectable> FocusCandidates => _candidates;

    /// <summary>Moves the focus to a button of the focused group (ignored for any other).</summary>
    public void SetFocus(Selectable? target)
    {
        if (target != null && !_candidates.Contains(target)) return;
        Focus(target);
    }

    private void Focus(Selectable? target)
    {
        if (ReferenceEquals(_focused, target)) return;
        if (_focused is { IsRemoved: false } old) old.SetFocusState(false, false);
        _focused = target;
        target?.SetFocusState(true, ReferenceEquals(target, _flashed) && _flashLeft > 0f);
    }

    private void ResetNavigation()
    {
        _candidates.Clear();
        _candidateGroups.Clear();
        _focused = null;
        _group = null;
        _flashed = null;
        _flashLeft = 0f;
        _heldDirection = Direction.None;
        _fallbackFocus = false;
    }

    /// <summary>Frame start, after the pointer: picks the group on top, keeps the focus on one of its buttons and
    /// carries out the navigation keys.</summary>
    private void Navigate(Selectable? hovered, bool pointerMoved)
    {
        var input = Context.Input;
        float dt = Context.Time.UnscaledDeltaTime;
        if (_flashed != null)
        {
            _flashLeft -= dt;
            if (_flashLeft <= 0f || _flashed.IsRemoved)
            {
                if (!_flashed.IsRemoved) _flashed.SetFocusState(ReferenceEquals(_flashed, _focused), false);
                _flashed = null;
            }
        }

        CollectCandidates();
        if (_candidates.Count == 0)
        {
            Focus(null);
            _group = null;
            return;
        }

        var group = _group!;
        if (_focused == null || _focused.IsRemoved || !_candidates.Contains(_focused) || _fallbackFocus)
        {
            var preferred = PreferredOf(group);
            // Anything but the first choice may give way to a better one that arrives later.
            _fallbackFocus = group.Preferred.Count > 0 && group.Preferred.IndexOf(preferred) != 0;
            Focus(preferred);
        }
        if (pointerMoved && hovered != null && _candidates.Contains(hovered))
        {
            Focus(hovered);
            _fallbackFocus = false;
        }

        var direction = MoveDirection(input, group.HorizontalKeys, dt);

        if (input.GetKeyDown(KeyCode.Tab))
        {
            bool back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            int i = _candidates.IndexOf(_focused!);
            int n = _candidates.Count;
            Focus(_candidates[((back ? i - 1 : i + 1) % n + n) % n]);
            _fallbackFocus = false;
        }
        else if (direction != Direction.None)
        {
            var next = Nearest(direction);
            if (next != null) Focus(next);
            _fallbackFocus = false;
        }

        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetGamepadButtonDown(GamepadButton.A))
        {
            var target = _focused;
            if (target != null)
            {
                if (_flashed is { IsRemoved: false } previous && !ReferenceEquals(previous, target)) previous.SetFocusState(ReferenceEquals(previous, _focused), false);
                _flashed = target;
                _flashLeft = PressFlashSeconds;
                target.SetFocusState(true, true);
                if (target is Button button) button.Click();
            }
        }
        else if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.B))
        {
            var g = FocusGroup;
            if (g != null && g.IsActiveAndEnabled && (g.OnCancel.Bindings.Count > 0 || g.OnCancel.ListenerCount > 0)) g.OnCancel.Invoke(g);
        }
    }

    private Selectable PreferredOf(NavigationGroup group)
    {
        var preferred = group.Preferred;
        for (int i = 0; i < preferred.Count; i++)
            if (preferred[i] is { IsRemoved: false } p && _candidates.Contains(p)) return p;
        return _candidates[0];
    }

    /// <summary>The way the focus moves this frame: at once on a press of an arrow key, a d-pad direction or a push
    /// of the left stick, then again after <see cref="FirstRepeat"/> and every <see cref="Repeat"/> while the same
    /// direction is held. A new press always moves at once, even while another direction is held.</summary>
    private Direction MoveDirection(InputState input, bool horizontal, float dt)
    {
        var pressed = Direction.None;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetGamepadButtonDown(GamepadButton.DpadUp)) pressed = Direction.Up;
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetGamepadButtonDown(GamepadButton.DpadDown)) pressed = Direction.Down;
        else if (horizontal && (input.GetKeyDown(KeyCode.LeftArrow) || input.GetGamepadButtonDown(GamepadButton.DpadLeft))) pressed = Direction.Left;
        else if (horizontal && (input.GetKeyDown(KeyCode.RightArrow) || input.GetGamepadButtonDown(GamepadButton.DpadRight))) pressed = Direction.Right;

        var held = HeldDirection(input, horizontal);
        if (pressed != Direction.None)
        {
            _heldDirection = pressed;
            _repeatWait = FirstRepeat;
            return pressed;
        }
        if (held == Direction.None) { _heldDirection = Direction.None; return Direction.None; }
        if (held != _heldDirection)
        {
            // A stick pushed (or turned another way), or a key still held after the one pressed with it came up.
            bool fresh = _heldDirection == Direction.None || IsStickPush(input, held);
            _heldDirection = held;
            _repeatWait = FirstRepeat;
            return fresh ? held : Direction.None;
        }
        _repeatWait -= dt;
        if (_repeatWait > 0f) return Direction.None;
        _repeatWait = Math.Max(0f, _repeatWait + Repeat);
        return held;
    }

    /// <summary>The direction held now by the arrow keys, the d-pad or the left stick (first found: up, down, left, right).</summary>
    private static Direction HeldDirection(InputState input, bool horizontal)
    {
        bool pad = input.GamepadConnected;
        float x = pad ? input.GetGamepadAxis(GamepadAxis.LeftX) : 0f, y = pad ? input.GetGamepadAxis(GamepadAxis.LeftY) : 0f;
        bool stickY = Math.Abs(y) >= StickThreshold && Math.Abs(y) >= Math.Abs(x);
        bool stickX = horizontal && Math.Abs(x) >= StickThreshold && !stickY;
        if (input.GetKey(KeyCode.UpArrow) || pad && input.GetGamepadButton(GamepadButton.DpadUp) || stickY && y > 0f) return Direction.Up;
        if (input.GetKey(KeyCode.DownArrow) || pad && input.GetGamepadButton(GamepadButton.DpadDown) || stickY && y < 0f) return Direction.Down;
        if (!horizontal) return Direction.None;
        if (input.GetKey(KeyCode.LeftArrow) || pad && input.GetGamepadButton(GamepadButton.DpadLeft) || stickX && x < 0f) return Direction.Left;
        if (input.GetKey(KeyCode.RightArrow) || pad && input.GetGamepadButton(GamepadButton.DpadRight) || stickX && x > 0f) return Direction.Right;
        return Direction.None;
    }

    /// <summary>True when the held direction comes from the stick alone (a push has no press of its own).</summary>
    private static bool IsStickPush(InputState input, Direction d) => d switch
    {
        Direction.Up => !input.GetKey(KeyCode.UpArrow) && !input.GetGamepadButton(GamepadButton.DpadUp),
        Direction.Down => !input.GetKey(KeyCode.DownArrow) && !input.GetGamepadButton(GamepadButton.DpadDown),
        Direction.Left => !input.GetKey(KeyCode.LeftArrow) && !input.GetGamepadButton(GamepadButton.DpadLeft),
        _ => !input.GetKey(KeyCode.RightArrow) && !input.GetGamepadButton(GamepadButton.DpadRight),
    };

    /// <summary>The candidate nearest to the focus in a direction: distance along it plus twice the offset across it.</summary>
    private Selectable? Nearest(Direction direction)
    {
        if (_focused == null) return null;
        var screen = Context.Screen;
        var from = Centre(_focused, screen.Width, screen.Height);
        var axis = direction switch
        {
            Direction.Up => new Vector2(0f, -1f),
            Direction.Down => new Vector2(0f, 1f),
            Direction.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (ReferenceEquals(c, _focused)) continue;
            var d = Centre(c, screen.Width, screen.Height) - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    private static Vector2 Centre(Selectable s, int w, int h)
    {
        var r = UiLayout.ScreenRectOf(s.GameObject, w, h);
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>The buttons of the group drawn last: interactable, navigable, on screen, the pointer's first hit at
    /// their centre (nothing lies over them), and not lying inside a button that is itself a candidate.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        _candidateGroups.Clear();
        var screen = Context.Screen;
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_elements[i].Component is not Button b) continue;
            if (b.IsRemoved || !b.Interactable || !b.Navigable || !b.IsActiveAndEnabled) continue;
            var group = GroupOf(b);
            if (group == null) continue;
            var r = UiLayout.ScreenRectOf(b.GameObject, screen.Width, screen.Height);
            float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
            if (r.Width <= 0f || r.Height <= 0f || cx < 0f || cy < 0f || cx > screen.Width || cy > screen.Height) continue;
            // A button under a dialog's backdrop or a loading screen is out of reach, as it is for the pointer.
            if (!ReferenceEquals(HandlerFor(Raycast(new Vector2(cx, cy))), b.GameObject)) continue;
            _candidates.Add(b);
            _candidateGroups.Add(group);
        }
        if (_candidates.Count == 0) return;
        var top = _candidateGroups[^1];
        int keep = 0;
        for (int i = 0; i < _candidates.Count; i++)
            if (ReferenceEquals(_candidateGroups[i], top)) _candidates[keep++] = _candidates[i];
        _candidates.RemoveRange(keep, _candidates.Count - keep);
        _group = top;
    }

    /// <summary>The nearest enabled group above a button, or null when a candidate button lies between them.</summary>
    private static NavigationGroup? GroupOf(Button b)
    {
        for (var t = b.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsRemoved) continue;
                if (c is NavigationGroup { Enabled: true } g) return g;
                if (c is Button { Enabled: true, Interactable: true, Navigable: true }) return null;
            }
        }
        // A group on the button's own object counts too.
        return b.GetComponent<NavigationGroup>() is { Enabled: true } own ? own : null;
    }
}
