using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The controls sheet: F1 (the "Help" button) shows and hides a panel listing, form by form, what each control
/// does and the key, mouse button and pad control bound to it, over every scene. It lives across scene loads;
/// its texts are worded from the context's controls table each time it is shown (<see cref="ControlPrompts"/>),
/// so the sheet and the real bindings never disagree.
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public const string ObjectName = "HelpOverlay";
    public const float RowHeight = 23f;

    public GameObject? Sheet;

    // Cells per section and row: action, keys, pad.
    private readonly List<Text[]>[] _cells = { new(), new(), new(), new() };

    /// <summary>Makes the overlay for this run (once); call before the first scene loads.</summary>
    public static HelpOverlay Install()
    {
        var existing = EngineObject.FindObjectOfType<HelpOverlay>(includeInactive: true);
        if (existing != null) return existing;

        // Over the play view, its dialogs and the ad layer (1000); the settings screen (1100) stays above it.
        var canvas = UiKit.Canvas(ObjectName, sortOrder: 1050);
        var overlay = canvas.GameObject.AddComponent<HelpOverlay>();
        EngineObject.DontDestroyOnLoad(canvas.GameObject);

        var table = EngineContext.Require.Bindings;
        int right = 0;
        for (int s = 1; s < 4; s++) right += 1 + ControlPrompts.Section(table, s).Count;
        int left = 1 + ControlPrompts.Section(table, 0).Count;
        var size = new Vector2(1240f, 150f + Math.Max(left, right) * RowHeight);
        var sheet = UiKit.Dialog("HelpSheet", canvas.Transform, size, "CONTROLS", UiKit.Accent, "", out var box);
        // Opaque: the rows are read over whatever is behind (the pause dialog, an ad, the play view).
        box.GetComponent<Image>()!.Color = UiKit.PanelColor with { A = 1f };
        // Two blocks side by side (on foot; then vehicle, helicopter, any time), each with three columns:
        // what it does, keyboard and mouse, gamepad.
        var blocks = new[] { -595f, 35f };
        var columns = new[] { (X: 0f, Width: 250f), (X: 255f, Width: 240f), (X: 500f, Width: 95f) };
        string[] headers = { "action", "keyboard / mouse", "gamepad" };
        var top = new Vector2(0.5f, 1f);
        for (int b = 0; b < blocks.Length; b++)
            for (int c = 0; c < columns.Length; c++)
                UiKit.Label($"HelpHeader{b}_{c}", box.Transform, top, new Vector2(columns[c].Width, 26f),
                    new Vector2(blocks[b] + columns[c].X + columns[c].Width / 2f, -78f), headers[c], 17, TextAnchor.MiddleLeft, UiKit.Accent);

        float y0 = -108f, yRight = y0;
        for (int s = 0; s < 4; s++)
        {
            float x = s == 0 ? blocks[0] : blocks[1];
            float y = s == 0 ? y0 : yRight;
            UiKit.Label("HelpSection" + s, box.Transform, top, new Vector2(columns[0].Width, RowHeight), new Vector2(x + columns[0].Width / 2f, y),
                ControlPrompts.SectionTitles[s], 18, TextAnchor.MiddleLeft, UiKit.Accent);
            y -= RowHeight;
            int rows = ControlPrompts.Section(table, s).Count;
            for (int r = 0; r < rows; r++, y -= RowHeight)
            {
                var cells = new Text[3];
                for (int c = 0; c < columns.Length; c++)
                    cells[c] = UiKit.Label($"HelpCell{s}_{r}_{c}", box.Transform, top, new Vector2(columns[c].Width, RowHeight),
                        new Vector2(x + columns[c].X + columns[c].Width / 2f, y), "", 17, TextAnchor.MiddleLeft);
                overlay._cells[s].Add(cells);
            }
            if (s > 0) yRight = y - 6f;
        }
        overlay.Sheet = sheet;
        overlay.Refresh();
        return overlay;
    }

    /// <summary>Words every row from the controls table in force now.</summary>
    public void Refresh()
    {
        var table = EngineContext.Require.Bindings;
        for (int s = 0; s < _cells.Length; s++)
        {
            var rows = ControlPrompts.Section(table, s);
            var cells = _cells[s];
            for (int r = 0; r < cells.Count && r < rows.Count; r++)
            {
                cells[r][0].Value = rows[r].Action;
                cells[r][1].Value = rows[r].Keys.Length > 0 ? rows[r].Keys : "-";
                cells[r][2].Value = rows[r].Pad;
            }
        }
    }

    public bool IsShown => Sheet != null && Sheet.ActiveSelf;

    public void Toggle()
    {
        if (Sheet == null) return;
        bool show = !Sheet.ActiveSelf;
        if (show) Refresh();
        Sheet.SetActive(show);
    }

    /// <summary>True while the sheet is up and on the frame Esc closed it: that Esc is not also a pause or resume.</summary>
    public bool TakesEscape => IsShown || _closedFrame == Time.FrameCount;

    private int _closedFrame = -1;

    private static bool BackPressed() =>
        Keyboard.GetButtonDown(GameBindings.Pause) || EngineContext.Require.Input.GetGamepadButtonDown(GamepadButton.B);

    protected override void Update()
    {
        if (Keyboard.GetButtonDown(GameBindings.Help)) Toggle();
        else if (IsShown && BackPressed() && !Ironshift.Game.Menus.SettingsScreen.HasEscape)
        {
            // Esc (pad Start or B) puts the sheet away as it does every other overlay; the settings screen sits
            // above the sheet, so while it is up (or on the frame its own Esc closed it) that Esc is its alone.
            Toggle();
            _closedFrame = Time.FrameCount;
        }
    }
}
