using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Platform.Controls;

/// <summary>
/// A virtual stick: press on its base and drag; the offset from the centre, over the base's radius, gives two
/// named axes from -1 to 1 (right and up positive). Releasing centres it. While it is shown its axes are read by
/// <see cref="OnScreenInput"/> beside the keys and pad sticks bound to the same names, and the knob shows the
/// combined value, so pressing W or pushing the pad stick moves the knob too.
/// </summary>
public class OnScreenStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>One of the stick's two axes, as the registry holds it.</summary>
    internal sealed class Axis
    {
        public Axis(string name) => Name = name;
        public string Name { get; }
        public float Value;
    }

    /// <summary>Axis names for sideways and up/down travel; an empty name leaves that direction unread.</summary>
    public string HorizontalAxis
    {
        get => _horizontal;
        set { _horizontal = value ?? ""; Renamed(); }
    }

    public string VerticalAxis
    {
        get => _vertical;
        set { _vertical = value ?? ""; Renamed(); }
    }

    private string _horizontal = "Horizontal", _vertical = "Vertical";

    /// <summary>The knob, moved inside the base to show the value.</summary>
    public RectTransform? Knob;

    /// <summary>Travel below this fraction of the radius reads as 0.</summary>
    public float DeadZone = 0.08f;

    private Axis? _h, _v;
    private bool _registered;
    private bool _dragging;
    private RectTransform? _rect;

    /// <summary>The stick's own value (pointer only).</summary>
    public Vector2 Value => new(_h?.Value ?? 0f, _v?.Value ?? 0f);

    public bool IsDragged => _dragging;

    protected override void OnEnable() => Register();

    protected override void OnDisable()
    {
        Centre();
        Unregister();
        if (Knob != null) Knob.AnchoredPosition = Vector2.Zero;
    }

    private void Register()
    {
        if (_registered) return;
        var controls = OnScreenControls.Current;
        _h = _horizontal.Length > 0 ? new Axis(_horizontal) : null;
        _v = _vertical.Length > 0 ? new Axis(_vertical) : null;
        if (_h != null) controls.Add(_h);
        if (_v != null) controls.Add(_v);
        _registered = true;
    }

    private void Unregister()
    {
        if (!_registered) return;
        var controls = OnScreenControls.Current;
        if (_h != null) controls.Remove(_h);
        if (_v != null) controls.Remove(_v);
        _registered = false;
    }

    private void Renamed()
    {
        if (!_registered) return;
        Unregister();
        Register();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _dragging = true;
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_dragging) Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => Centre();

    /// <summary>Sets the value from a pointer at a screen point (pixels from the top-left).</summary>
    public void Follow(Vector2 screenPoint)
    {
        var s = EngineContext.Require.Screen;
        var rect = UiLayout.ScreenRectOf(GameObject, s.Width, s.Height);
        float radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        var offset = (screenPoint - rect.Center) / radius;
        offset.Y = -offset.Y;   // screen y grows downwards, the stick's upwards
        float length = offset.Length();
        if (length > 1f) offset /= length;
        if (length < DeadZone) offset = Vector2.Zero;
        if (_h != null) _h.Value = offset.X;
        if (_v != null) _v.Value = offset.Y;
    }

    private void Centre()
    {
        _dragging = false;
        if (_h != null) _h.Value = 0f;
        if (_v != null) _v.Value = 0f;
    }

    protected override void LateUpdate()
    {
        if (Knob == null) return;
        var rt = _rect = _rect.OrNull() ?? GetComponent<RectTransform>();
        if (rt == null) return;
        float x = HorizontalAxis.Length > 0 ? OnScreenInput.GetAxis(HorizontalAxis) : 0f;
        float y = VerticalAxis.Length > 0 ? OnScreenInput.GetAxis(VerticalAxis) : 0f;
        var v = new Vector2(x, y);
        float length = v.Length();
        if (length > 1f) v /= length;   // W and D together sit on the rim, not past it
        float radius = MathF.Min(rt.SizeDelta.X, rt.SizeDelta.Y) * 0.5f - MathF.Min(Knob.SizeDelta.X, Knob.SizeDelta.Y) * 0.25f;
        Knob.AnchoredPosition = v * MathF.Max(0f, radius);
    }
}
