using Ironshift.Engine.Rendering;

namespace Ironshift.Engine.UI;

/// <summary>One immediate-mode label to draw this frame, in screen pixels.</summary>
public struct GuiLabelCommand
{
    public Rect Area;
    public string Text;
    public int FontSize;
    public Color TextColor;
    public TextAnchor Alignment;
    public bool WordWrap;
}

/// <summary>
/// Immediate-mode GUI commands recorded during a frame's GUI pass, for the window to draw. The list is cleared
/// at the start of each GUI pass, so what is drawn is always the last complete frame's labels.
/// </summary>
public sealed class GuiFrame
{
    private GuiLabelCommand[] _labels = new GuiLabelCommand[64];

    public int LabelCount { get; private set; }

    /// <summary>The recorded label at index (0 to <see cref="LabelCount"/> - 1), by reference to avoid copies.</summary>
    public ref readonly GuiLabelCommand LabelAt(int index)
    {
        if ((uint)index >= (uint)LabelCount) throw new ArgumentOutOfRangeException(nameof(index));
        return ref _labels[index];
    }

    internal void BeginFrame() => LabelCount = 0;

    public void AddLabel(Rect area, string? text, GuiStyle? style)
    {
        if (LabelCount == _labels.Length) Array.Resize(ref _labels, _labels.Length * 2);
        style ??= GuiStyle.Default;
        ref var c = ref _labels[LabelCount++];
        c.Area = area;
        c.Text = text ?? "";
        c.FontSize = style.FontSize > 0 ? style.FontSize : GuiStyle.DefaultFontSize;
        c.TextColor = style.Normal.TextColor;
        c.Alignment = style.Alignment;
        c.WordWrap = style.WordWrap;
    }
}

/// <summary>Colours of a GUI style in its normal state.</summary>
public sealed class GuiStyleState
{
    public Color TextColor = Color.White;
}

/// <summary>How an immediate-mode label looks: font size in pixels, text colour and alignment.</summary>
public sealed class GuiStyle
{
    public const int DefaultFontSize = 14;
    internal static readonly GuiStyle Default = new();

    public int FontSize;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public GuiStyleState Normal = new();
    public bool WordWrap;

    public GuiStyle() { }

    public GuiStyle(GuiStyle other)
    {
        FontSize = other.FontSize;
        Alignment = other.Alignment;
        Normal = new GuiStyleState { TextColor = other.Normal.TextColor };
        WordWrap = other.WordWrap;
    }

    public Color TextColor
    {
        get => Normal.TextColor;
        set => Normal.TextColor = value;
    }
}

/// <summary>Immediate-mode GUI for behaviours' OnGUI: each call records one command for this frame.</summary>
public static class Gui
{
    /// <summary>A text label in screen pixels (top-left origin). Call from OnGUI.</summary>
    public static void Label(Rect area, string? text, GuiStyle? style = null) =>
        Core.EngineContext.Require.Gui.AddLabel(area, text, style);
}
