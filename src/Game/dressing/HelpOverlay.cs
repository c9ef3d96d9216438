using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Input;
using Ironshift.Engine.UI;
using Ironshift.Game.Platform;
using Ironshift.Game.Scenes;

namespace Ironshift.Game.Dressing;

/// <summary>
/// The controls sheet: F1 (the "Help" button) shows and hides a panel listing the controls table, over every
/// scene. It lives across scene loads and is built once from the context's controls table, so the sheet and the
/// real bindings never disagree.
/// </summary>
public sealed class HelpOverlay : Behaviour
{
    public const string ObjectName = "HelpOverlay";

    /// <summary>What each bound name does, for the sheet.</summary>
    private static readonly Dictionary<string, string> Actions = new(StringComparer.Ordinal)
    {
        [GameBindings.Horizontal] = "Move left / right",
        [GameBindings.Vertical] = "Move forward / back",
        [GameBindings.H1] = "Look left / right",
        [GameBindings.V1] = "Look up / down",
        [GameBindings.Jump] = "Jump",
        [GameBindings.Kick] = "Kick",
        [GameBindings.Crouch] = "Crouch",
        [GameBindings.Sprint] = "Sprint",
        [GameBindings.GroundPunch] = "Fire",
        [GameBindings.Transform] = "Transform",
        [GameBindings.Fly] = "Take off",
        [GameBindings.Land] = "Land",
        [GameBindings.Pause] = "Pause",
        [GameBindings.Help] = "Show / hide this sheet",
    };

    public GameObject? Sheet;

    /// <summary>Makes the overlay for this run (once); call before the first scene loads.</summary>
    public static HelpOverlay Install()
    {
        var existing = EngineObject.FindObjectOfType<HelpOverlay>(includeInactive: true);
        if (existing != null) return existing;

        var canvas = UiKit.Canvas(ObjectName, sortOrder: 1000);
        var overlay = canvas.GameObject.AddComponent<HelpOverlay>();
        EngineObject.DontDestroyOnLoad(canvas.GameObject);

        var rows = Rows();
        float rowHeight = 30f;
        var size = new Vector2(760f, 130f + rows.Count * rowHeight);
        var sheet = UiKit.Dialog("HelpSheet", canvas.Transform, size, "CONTROLS", UiKit.Accent, "", out var box);
        var centre = new Vector2(0.5f, 1f);
        // Three columns: what it does, keyboard and mouse, gamepad.
        var columns = new[] { (X: -240f, Width: 220f), (X: 30f, Width: 300f), (X: 280f, Width: 160f) };
        string[] headers = { "action", "keyboard / mouse", "gamepad" };
        for (int c = 0; c < columns.Length; c++)
            UiKit.Label("HelpHeader" + c, box.Transform, centre, new Vector2(columns[c].Width, 28f), new Vector2(columns[c].X, -78f),
                headers[c], 18, TextAnchor.MiddleLeft, UiKit.Accent);
        for (int i = 0; i < rows.Count; i++)
        {
            float y = -110f - i * rowHeight;
            var (action, keys, pad) = rows[i];
            string[] cells = { action, keys, pad };
            for (int c = 0; c < columns.Length; c++)
                UiKit.Label($"HelpCell{i}_{c}", box.Transform, centre, new Vector2(columns[c].Width, rowHeight), new Vector2(columns[c].X, y),
                    cells[c], 20, TextAnchor.MiddleLeft);
        }
        overlay.Sheet = sheet;
        return overlay;
    }

    /// <summary>One row per action of the table; axes sharing a stick keep their own rows.</summary>
    internal static List<(string Action, string Keys, string Pad)> Rows()
    {
        var rows = new List<(string, string, string)>();
        foreach (var a in EngineContext.Require.Bindings.Axes) rows.Add((Describe(a.Name), a.Keyboard, a.Gamepad));
        foreach (var b in EngineContext.Require.Bindings.Buttons) rows.Add((Describe(b.Name), b.Keyboard, b.Gamepad.Length > 0 ? b.Gamepad : "-"));
        return rows;
    }

    private static string Describe(string name) => Actions.TryGetValue(name, out var text) ? text : name;

    public bool IsShown => Sheet != null && Sheet.ActiveSelf;

    public void Toggle()
    {
        if (Sheet != null) Sheet.SetActive(!Sheet.ActiveSelf);
    }

    protected override void Update()
    {
        if (Keyboard.GetButtonDown(GameBindings.Help)) Toggle();
    }
}
