using System.Numerics;
using Ironshift.Engine.Core;

namespace Ironshift.Engine.UI;

/// <summary>One element to draw or hit-test: a graphic or a selectable, with the canvas it lies on.</summary>
public readonly record struct UiElement(Component Component, Canvas Canvas);

/// <summary>
/// The interface of the active canvases. At the start of every frame (after the devices and the input script,
/// before any behaviour runs) it hit-tests the pointer from the top down, tracks hover and presses, clicks
/// buttons, drags sliders and tells the game whether the pointer and the primary click belong to the
/// interface. It also hands the window the elements in draw order.
/// </summary>
public sealed partial class UiSystem : EngineService
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<UiElement> _elements = new(128);
    private readonly PointerEventData _event = new();
    private int _registrations;

    private Selectable? _hovered;
    private GameObject? _pressedObject;
    private bool _pressOwned;
    private Vector2 _lastPointer;

    /// <summary>The context's interface; hooks its pointer step into the frame on first use.</summary>
    private float _userScale = 1f;

    /// <summary>The player's interface scale on top of each canvas's own fit to the window (1 = as laid out).</summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    public static UiSystem Of(EngineContext context)
    {
        var ui = context.GetService<UiSystem>();
        context.PointerStep ??= ui.ProcessPointer;
        return ui;
    }

    /// <summary>Enabled root canvases, bottom to top.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get { SortCanvases(); return _canvases; }
    }

    /// <summary>The object the primary press went down on, while it is held.</summary>
    public GameObject? PressedObject => _pressedObject;

    /// <summary>The selectable under the pointer.</summary>
    public Selectable? Hovered => _hovered;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        canvas._registration = _registrations++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
    }

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted already.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a._registration < b._registration;

    /// <summary>Every enabled graphic and selectable of the active root canvases, in draw order (bottom first).
    /// The list is rebuilt on each call and reused.</summary>
    public IReadOnlyList<UiElement> BuildDrawList()
    {
        SortCanvases();
        _elements.Clear();
        _coversWindow = false;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsRemoved || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Collect(c.GameObject, c);
        }
        return _elements;
    }

    private void Collect(GameObject go, Canvas canvas)
    {
        if (!go.ActiveSelf) return;
        var comps = go._components;
        // A nested canvas switched off hides what it groups (neither drawn nor under the pointer) while its
        // objects stay active and their behaviours keep running.
        if (go != canvas.GameObject)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas { IsRemoved: false, Enabled: false }) return;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsRemoved) continue;
            if (comp is Graphic g && g.Enabled || comp is Selectable s && s.Enabled) _elements.Add(new UiElement(comp, canvas));
            if (!_coversWindow && comp is Graphic { Enabled: true, RaycastTarget: true } && SpansWholeCanvas(go)) _coversWindow = true;
        }
        var children = go.Transform._children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, canvas);
    }

    private bool _coversWindow;

    /// <summary>
    /// True while something on screen covers the whole window and takes the pointer (a dialog's dimmed backdrop, a
    /// full-window ad, a panel over play): the player is meant to point and click, so the pointer must be free and
    /// visible. Read after the frame's pointer step (it follows the draw list built there).
    /// </summary>
    public bool CoversWindow => _coversWindow;

    /// <summary>An element stretched over its parent, and its parents over theirs, up to the canvas.</summary>
    private static bool SpansWholeCanvas(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Canvas>() is { IsRemoved: false } c && c.IsRootCanvas) return true;
            var rt = t.GameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One || MathF.Abs(rt.SizeDelta.X) > 1f || MathF.Abs(rt.SizeDelta.Y) > 1f
                || MathF.Abs(rt.AnchoredPosition.X) > 1f || MathF.Abs(rt.AnchoredPosition.Y) > 1f)
                return false;
        }
        return false;
    }

    /// <summary>The topmost raycast target under a screen point (pixels from the top-left), or null.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        var screen = Context.Screen;
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var comp = _elements[i].Component;
            bool target = comp is Graphic { RaycastTarget: true } || comp is Selectable;
            if (!target || comp.IsRemoved || !((Behaviour)comp).IsActiveAndEnabled) continue;
            if (UiLayout.ScreenRectOf(comp.GameObject, screen.Width, screen.Height).Contains(point)) return comp.GameObject;
        }
        return null;
    }

    /// <summary>The object that handles pointer events for a hit: the hit itself or its nearest parent with a
    /// selectable or a pointer handler, up to its canvas.</summary>
    private static GameObject? HandlerFor(GameObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsRemoved) continue;
                if (c is Selectable s && s.Enabled || c is IPointerDownHandler or IPointerUpHandler or IDragHandler) return t.GameObject;
            }
            if (t.GameObject.GetComponent<Canvas>() is { IsRemoved: false } canvas && canvas.IsRootCanvas) break;
        }
        return null;
    }

    private static Selectable? SelectableOn(GameObject? go)
    {
        if (go is null || go.IsRemoved) return null;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { IsRemoved: false, Enabled: true } s) return s;
        return null;
    }

    /// <summary>Frame start: pointer hit-test, hover, press, drag, release and click.</summary>
    internal void ProcessPointer()
    {
        var input = Context.Input;
        var screen = Context.Screen;
        BuildDrawList();

        Vector2 pos = input.MousePosition;
        var hit = Raycast(pos);
        var handler = HandlerFor(hit);
        var hoverSel = SelectableOn(handler);

        if (_pressedObject is not null && (_pressedObject.IsRemoved || !_pressedObject.ActiveInHierarchy)) _pressedObject = null;

        bool down = input.GetMouseButtonDown(0);
        bool held = input.GetMouseButton(0);
        bool up = input.GetMouseButtonUp(0);

        if (down)
        {
            _pressOwned = hit is not null;
            _pressedObject = handler;
            if (handler is not null)
            {
                _event.Button = 0;
                _event.Position = _event.PressPosition = pos;
                _event.Delta = Vector2.Zero;
                _event.PointerPress = handler;
                Send(handler, static (c, e) => { if (c is IPointerDownHandler h) h.OnPointerDown(e); });
                if (hoverSel is Slider { Interactable: true } slider)
                    slider.DragTo(pos.X, UiLayout.ScreenRectOf(slider.GameObject, screen.Width, screen.Height));
            }
        }
        else if (held && _pressedObject is not null)
        {
            if (pos != _lastPointer)
            {
                _event.Position = pos;
                _event.Delta = pos - _lastPointer;
                Send(_pressedObject, static (c, e) => { if (c is IDragHandler h) h.OnDrag(e); });
                if (SelectableOn(_pressedObject) is Slider { Interactable: true } slider && !slider.IsRemoved)
                    slider.DragTo(pos.X, UiLayout.ScreenRectOf(slider.GameObject, screen.Width, screen.Height));
            }
        }

        bool consumed = _pressOwned && (down || held || up);
        if (up || (!held && !down && _pressedObject is not null))
        {
            var pressed = _pressedObject;
            _pressedObject = null;
            _pressOwned = false;
            if (pressed is not null)
            {
                _event.Position = pos;
                Send(pressed, static (c, e) => { if (c is IPointerUpHandler h) h.OnPointerUp(e); });
                var sel = SelectableOn(pressed);
                sel?.SetPointerState(ReferenceEquals(sel, hoverSel), false);
                if (up && ReferenceEquals(pressed, handler) && sel is Button button) button.Click();
            }
        }

        // Hover and press states drive the tints.
        if (!ReferenceEquals(_hovered, hoverSel))
        {
            if (_hovered is { IsRemoved: false } old) old.SetPointerState(false, old._pressed && ReferenceEquals(old.GameObject, _pressedObject));
            _hovered = hoverSel;
        }
        if (hoverSel != null) hoverSel.SetPointerState(true, ReferenceEquals(handler, _pressedObject) && _pressedObject is not null && hoverSel.Interactable);
        var pressedSel = SelectableOn(_pressedObject);
        if (pressedSel != null && !ReferenceEquals(pressedSel, hoverSel)) pressedSel.SetPointerState(false, true);

        input.PointerOverUi = hit is not null || _pressOwned;
        input.PrimaryClickConsumedByUi = consumed;
        bool pointerMoved = pos != _lastPointer || down;
        _lastPointer = pos;
        Navigate(hoverSel, pointerMoved);
    }

    private void Send(GameObject go, Action<Component, PointerEventData> call)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsRemoved || c is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(c, _event); }
            catch (Exception e) { Context.ReportCallbackException(e, c, "pointer handler"); }
        }
    }

    protected internal override void SceneUnloaded()
    {
        _hovered = null;
        _pressedObject = null;
        _pressOwned = false;
        ResetNavigation();
    }
}
