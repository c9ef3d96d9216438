using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.UI;

/// <summary>
/// A horizontal value bar from <see cref="MinValue"/> (left) to <see cref="MaxValue"/> (right). The value is
/// always clamped to the range (and rounded with <see cref="WholeNumbers"/>); a change calls
/// <see cref="OnValueChanged"/>. Pressing or dragging on it sets the value from the pointer. With
/// <see cref="FillRect"/>/<see cref="HandleRect"/> it lays out those children; without them the window draws a
/// plain track, fill and knob in <see cref="BackgroundColor"/>, <see cref="FillColor"/> and <see cref="HandleColor"/>.
/// </summary>
public sealed class Slider : Selectable
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public Color BackgroundColor = new(0.15f, 0.15f, 0.18f, 0.85f);
    public Color FillColor = new(0.25f, 0.7f, 0.3f);
    public Color HandleColor = Color.White;

    /// <summary>The window draws the slider itself when no fill or handle child is set.</summary>
    public bool DrawsItself => _fillRect is null && _handleRect is null;

    public float MinValue
    {
        get => _min;
        set { if (float.IsFinite(value)) { _min = value; Set(_value, true); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsFinite(value)) { _max = value; Set(_value, true); } }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi - lo < 1e-9f ? 0f : (_value - lo) / (hi - lo);
        }
        set
        {
            var (lo, hi) = Range;
            if (float.IsFinite(value)) Set(lo + (hi - lo) * Math.Clamp(value, 0f, 1f), true);
        }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    // The ends may be set either way round: the bar always runs from the smaller to the larger.
    private (float Lo, float Hi) Range => (Math.Min(_min, _max), Math.Max(_min, _max));

    private void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) return;
        var (lo, hi) = Range;
        float v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi) < MathF.Ceiling(lo) ? MathF.Ceiling(lo) : MathF.Floor(hi));
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify && _gameObject != null) OnValueChanged.Invoke(this, v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (_fillRect is { IsRemoved: false } f)
        {
            f.AnchorMin = Vector2.Zero;
            f.AnchorMax = new Vector2(n, 1f);
        }
        if (_handleRect is { IsRemoved: false } h)
        {
            h.AnchorMin = new Vector2(n, 0f);
            h.AnchorMax = new Vector2(n, 1f);
        }
    }

    /// <summary>Sets the value from a pointer at screen x over the slider's screen rect.</summary>
    internal void DragTo(float screenX, Rect screenRect)
    {
        if (screenRect.Width <= 0) return;
        NormalizedValue = (screenX - screenRect.X) / screenRect.Width;
    }

    protected internal override void OnCopied(Component original)
    {
        OnValueChanged = ((Slider)original).OnValueChanged.CopyFor(original, this);
    }
}
