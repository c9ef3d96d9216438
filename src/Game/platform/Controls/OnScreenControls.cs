using Ironshift.Engine.Core;

namespace Ironshift.Game.Platform.Controls;

/// <summary>
/// The on-screen sticks and buttons that are shown right now, by input name, for one engine context. A control
/// joins when it is enabled on an active object and leaves when it is hidden, so a hidden control never holds
/// a value. Look-ups by name allocate nothing once a name has been seen.
/// </summary>
public sealed class OnScreenControls : EngineService
{
    private readonly Dictionary<string, List<OnScreenStick.Axis>> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<OnScreenButton>> _buttons = new(StringComparer.Ordinal);

    public static OnScreenControls Current => EngineContext.Require.GetService<OnScreenControls>();

    internal void Add(OnScreenStick.Axis axis) => ListFor(_axes, axis.Name).Add(axis);

    internal void Remove(OnScreenStick.Axis axis)
    {
        if (_axes.TryGetValue(axis.Name, out var list)) list.Remove(axis);
    }

    internal void Add(OnScreenButton button) => ListFor(_buttons, button.InputName).Add(button);

    internal void Remove(OnScreenButton button)
    {
        if (_buttons.TryGetValue(button.InputName, out var list)) list.Remove(button);
    }

    /// <summary>The on-screen value of an axis: the shown stick pushed furthest along it (0 when none is shown).</summary>
    public float Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var list)) return 0f;
        float best = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            float v = list[i].Value;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    public bool Held(string name)
    {
        if (!_buttons.TryGetValue(name, out var list)) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].Held) return true;
        return false;
    }

    public bool Down(string name)
    {
        if (!_buttons.TryGetValue(name, out var list)) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].Down) return true;
        return false;
    }

    public bool Up(string name)
    {
        if (!_buttons.TryGetValue(name, out var list)) return false;
        for (int i = 0; i < list.Count; i++) if (list[i].Up) return true;
        return false;
    }

    /// <summary>Whether a shown on-screen control answers to this name.</summary>
    public bool IsShown(string name) =>
        _axes.TryGetValue(name, out var a) && a.Count > 0 || _buttons.TryGetValue(name, out var b) && b.Count > 0;

    protected override void SceneUnloaded()
    {
        foreach (var list in _axes.Values) list.Clear();
        foreach (var list in _buttons.Values) list.Clear();
    }

    private static List<T> ListFor<T>(Dictionary<string, List<T>> map, string name)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<T>(2);
        return list;
    }
}
