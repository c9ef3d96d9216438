using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>The tints a selectable puts on its target graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.9f, 0.9f, 0.9f),
        Pressed = new Color(0.7f, 0.7f, 0.7f),
        Disabled = new Color(0.55f, 0.55f, 0.55f, 0.6f),
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>Pointer details handed to pointer handlers; one instance is reused, so copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public GameObject? PointerPress { get; internal set; }
}

/// <summary>Called when the primary pointer goes down on this object (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Called when a press that began on this object ends, wherever the pointer is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>Called each frame the pointer moves while a press that began on this object is held.</summary>
public interface IDragHandler { void OnDrag(PointerEventData eventData); }

/// <summary>An interactive widget: takes the pointer, shows its state by tinting its target graphic.</summary>
public abstract class Selectable : Behaviour
{
    private bool _interactable = true;
    private ColorBlock _colors = ColorBlock.Default;
    private Graphic? _targetGraphic;
    internal bool _hovered;
    internal bool _pressed;
    internal bool _focused;
    internal bool _keyPressed;

    /// <summary>Whether the keyboard and gamepad focus can land here (inside a <see cref="NavigationGroup"/>).</summary>
    public bool Navigable = true;

    /// <summary>True while the keyboard or gamepad focus is on this widget.</summary>
    public bool HasFocus => _focused;

    /// <summary>A non-interactable widget still covers what lies under it but ignores the pointer.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) _pressed = false;
            RefreshTint();
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { _colors = value; RefreshTint(); }
    }

    /// <summary>The graphic tinted by state; the image on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsRemoved: false } ? _targetGraphic : _gameObject?.GetComponent<Image>();
        set
        {
            if (TargetGraphic is { } old) old.Tint = Color.White;
            _targetGraphic = value;
            RefreshTint();
        }
    }

    public SelectionState State =>
        !_interactable || !IsActiveAndEnabled ? SelectionState.Disabled
        : _pressed && _hovered || _keyPressed ? SelectionState.Pressed
        : _hovered || _pressed || _focused ? SelectionState.Highlighted
        : SelectionState.Normal;

    internal void SetPointerState(bool hovered, bool pressed)
    {
        if (_hovered == hovered && _pressed == pressed) return;
        _hovered = hovered;
        _pressed = pressed;
        RefreshTint();
    }

    internal void SetFocusState(bool focused, bool keyPressed)
    {
        if (_focused == focused && _keyPressed == keyPressed) return;
        _focused = focused;
        _keyPressed = keyPressed;
        RefreshTint();
    }

    protected void RefreshTint()
    {
        if (_gameObject == null) return;
        if (TargetGraphic is { } g) g.Tint = _colors.For(State);
    }

    protected internal override void OnEnable() => RefreshTint();

    protected internal override void OnDisable()
    {
        _hovered = _pressed = _focused = _keyPressed = false;
        RefreshTint();
    }
}
