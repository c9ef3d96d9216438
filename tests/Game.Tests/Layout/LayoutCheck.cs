using Ironshift.Engine.Core;
using Ironshift.Engine.UI;

namespace Ironshift.Game.Tests.Layout;

/// <summary>
/// Looks at a laid-out screen the way a player's eye does: every button and every text on show must be inside the
/// window, no button may lie under another button (or under the ad banner), and no text may run into another text.
/// Only what can be seen counts: whatever a full-window panel drawn above it covers is out of the picture.
/// </summary>
internal static class LayoutCheck
{
    /// <summary>Pixels an element may stand past the window's edge or into a neighbour before it counts.</summary>
    private const float Slack = 2f;

    public static List<string> Problems(EngineContext ctx)
    {
        var problems = new List<string>();
        int w = ctx.Screen.Width, h = ctx.Screen.Height;
        var list = UiSystem.Of(ctx).BuildDrawList();
        // Below the topmost full-window cover nothing is seen or clicked.
        int from = 0;
        for (int i = list.Count - 1; i >= 0 && from == 0; i--)
            if (list[i].Component is Graphic { RaycastTarget: true } g && IsFullWindow(g.GameObject, w, h)) from = i;

        var buttons = new List<(GameObject Go, Rect R)>();
        var texts = new List<(Text T, Rect R)>();
        for (int i = from; i < list.Count; i++)
        {
            var c = list[i].Component;
            if (c is Button { Interactable: true } b && Visible(b.GameObject)) buttons.Add((b.GameObject, UiLayout.ScreenRectOf(b.GameObject, w, h)));
            else if (c is Graphic { RaycastTarget: true } g && IsControl(g.GameObject) && Visible(g.GameObject) && !buttons.Exists(x => ReferenceEquals(x.Go, g.GameObject)))
                buttons.Add((g.GameObject, UiLayout.ScreenRectOf(g.GameObject, w, h)));
            else if (c is Text t && !string.IsNullOrWhiteSpace(t.Value) && t.Color.A > 0.05f && !Covered(list, i, t, w, h))
                texts.Add((t, UiLayout.ScreenRectOf(t.GameObject, w, h)));
        }
        foreach (var (go, r) in buttons)
            if (!Inside(r, w, h)) problems.Add($"button {Path(go)} at {Show(r)} is off the {w}x{h} window");
        foreach (var (t, r) in texts)
            if (!Inside(r, w, h)) problems.Add($"text \"{Short(t.Value)}\" ({Path(t.GameObject)}) at {Show(r)} is off the {w}x{h} window");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                if (Overlap(buttons[i].R, buttons[j].R) && SharedPart(buttons[i].R, buttons[j].R) > 0.05f && !Related(buttons[i].Go, buttons[j].Go))
                    problems.Add($"buttons {Path(buttons[i].Go)} and {Path(buttons[j].Go)} overlap");
        foreach (var (go, r) in buttons)
            foreach (var (t, tr) in texts)
                if (!Related(go, t.GameObject) && Overlap(r, Inked(t, tr)))
                    problems.Add($"control {Path(go)} lies over the text \"{Short(t.Value)}\"");
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (Overlap(Inked(texts[i].T, texts[i].R), Inked(texts[j].T, texts[j].R)) && !Related(texts[i].T.GameObject, texts[j].T.GameObject))
                    problems.Add($"texts \"{Short(texts[i].T.Value)}\" and \"{Short(texts[j].T.Value)}\" run into each other");
        return problems;
    }

    /// <summary>About where a text's letters are inside its box: a line as wide as its letters (about 0.55 of the
    /// font size each) placed as the text is aligned, or the whole box for a text that has to wrap.</summary>
    private static Rect Inked(Text t, Rect box)
    {
        float scale = box.Height > 0 && t.GameObject.GetComponent<RectTransform>() is { } rt && rt.SizeDelta.Y > 0 ? box.Height / rt.SizeDelta.Y : 1f;
        float lineH = Math.Min(box.Height, t.FontSize * scale);
        float lineW = t.Value.Trim().Length * t.FontSize * 0.55f * scale;
        if (lineW > box.Width) return box;
        float x = box.X + (box.Width - lineW) * t.Alignment.Horizontal() + (t.Value.Length - t.Value.TrimStart().Length) * t.FontSize * 0.3f * scale;
        float y = box.Y + (box.Height - lineH) * t.Alignment.Vertical();
        return new Rect(x, y, lineW, lineH);
    }

    private static bool Visible(GameObject go) => go.ActiveInHierarchy;

    /// <summary>Anything the pointer works besides buttons: the on-screen sticks and hold buttons.</summary>
    private static bool IsControl(GameObject go)
    {
        foreach (var c in go.GetComponents<Component>())
            if (c is IPointerDownHandler or Selectable) return true;
        return false;
    }

    /// <summary>A text under a mostly opaque image drawn later (a lock over a card) is out of sight.</summary>
    private static bool Covered(IReadOnlyList<UiElement> list, int at, Text t, int w, int h)
    {
        var r = Inked(t, UiLayout.ScreenRectOf(t.GameObject, w, h));
        for (int j = at + 1; j < list.Count; j++)
            if (list[j].Component is Image { Color.A: >= 0.7f } cover && !IsUnder(t.GameObject, cover.GameObject)
                && UiLayout.ScreenRectOf(cover.GameObject, w, h) is var c && c.X <= r.X && c.Y <= r.Y && c.XMax >= r.XMax && c.YMax >= r.YMax)
                return true;
        return false;
    }

    private static bool IsFullWindow(GameObject go, int w, int h)
    {
        var r = UiLayout.ScreenRectOf(go, w, h);
        return r.X <= 1 && r.Y <= 1 && r.XMax >= w - 1 && r.YMax >= h - 1;
    }

    private static bool Inside(Rect r, int w, int h) => r.X >= -Slack && r.Y >= -Slack && r.XMax <= w + Slack && r.YMax <= h + Slack;

    private static bool Overlap(Rect a, Rect b) =>
        a.X + Slack < b.XMax && b.X + Slack < a.XMax && a.Y + Slack < b.YMax && b.Y + Slack < a.YMax;

    /// <summary>How much of the smaller of two rects the other covers (round buttons touch at their boxes' corners).</summary>
    private static float SharedPart(Rect a, Rect b)
    {
        float w = Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X), h = Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y);
        if (w <= 0 || h <= 0) return 0f;
        return w * h / Math.Max(1f, Math.Min(a.Width * a.Height, b.Width * b.Height));
    }

    private static bool Related(GameObject a, GameObject b) => IsUnder(a, b) || IsUnder(b, a);

    private static bool IsUnder(GameObject child, GameObject parent)
    {
        for (var t = child.Transform; t != null; t = t.Parent) if (ReferenceEquals(t.GameObject, parent)) return true;
        return false;
    }

    private static string Path(GameObject go) => go.Transform.Parent is { } p ? p.GameObject.Name + "/" + go.Name : go.Name;
    private static string Short(string s) => s.Length <= 24 ? s : s[..24] + "...";
    private static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
