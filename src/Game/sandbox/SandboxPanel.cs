/*
 * Builds the panel's UI in code and handles its two controls. Build creates the canvas, labels,
 * button and slider, then binds the button to ToggleSky and the slider to SetTurntableSpeed. Both
 * handlers apply their change and end in ShowStatus, which rewrites the status line when the
 * rounded speed or the day/night flag differs from what it last wrote.
 */
using System.Numerics;
using Ironshift.Engine.Core;
using Ironshift.Engine.Rendering;
using Ironshift.Engine.UI;
using Ironshift.Game.Art;
using Ironshift.Game.Dressing;

namespace Ironshift.Game.Sandbox;

/// <summary>The test room's control panel: a title, a line of status, a day/night button and a turntable speed slider.</summary>
public sealed class SandboxPanel : Behaviour
{
    public Spinner? Turntable;
    public Text? Status;
    /// <summary>
    /// Starts as day, and Start applies no sky or light settings, so the scene has to open in its
    /// day look to match the status line.
    /// </summary>
    private bool _night;
    private readonly Material _day = SandboxPalette.DaySky();
    private readonly Material _nightSky = SandboxPalette.NightSky();

    /// <summary>Bound to the sky button.</summary>
    [FixedName]
    public void ToggleSky()
    {
        _night = !_night;
        RenderSettings.Skybox = _night ? _nightSky : _day;
        RenderSettings.FogColor = _night ? Color.FromHex("#27314D") : Color.FromHex("#C9DCEB");
        RenderSettings.AmbientLight = _night ? new Color(0.16f, 0.18f, 0.28f) : new Color(0.42f, 0.45f, 0.52f);
        // Looked up by name on each toggle; without an object called Sun, or a Light on it, the
        // sky, fog and ambient still change.
        var sun = GameObject.Find("Sun")?.GetComponent<Light>();
        if (sun != null) sun.Intensity = _night ? 0.25f : 0.95f;
        ShowStatus();
    }

    public void SetTurntableSpeed(float degreesPerSecond)
    {
        if (Turntable != null) Turntable.DegreesPerSecond = degreesPerSecond;
        ShowStatus();
    }

    protected override void Start() => ShowStatus();

    // Dragging the slider reports every frame; the line is rebuilt only when the shown figures change.
    private int _shownSpeed = int.MinValue;
    /// <summary>
    /// Paired with _shownSpeed, whose int.MinValue start makes the first ShowStatus with a Status
    /// text write the line even at speed 0.
    /// </summary>
    private bool _shownNight;

    private void ShowStatus()
    {
        // Returns before the shown values are recorded, so a call made without a Status text does
        // not suppress a later write.
        if (Status == null) return;
        // Halves round away from zero, so 2.5 shows as 3; a missing turntable shows as 0.
        int speed = (int)MathF.Round(Turntable.OrNull()?.DegreesPerSecond ?? 0f, MidpointRounding.AwayFromZero);
        if (speed == _shownSpeed && _night == _shownNight) return;
        _shownSpeed = speed;
        _shownNight = _night;
        Status.Value = $"{(_night ? "Night" : "Day")} · turntable {speed}°/s";
    }

    public static void Build(Spinner turntable)
    {
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var panelGo = new GameObject("Panel", canvasGo.Transform);
        // Rows are stacked by hand: the sky button starts at -122 and is 48 high, ending at -170,
        // ahead of the slider label at -184. Changing one height means moving the rows below it.
        panelGo.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(360f, 250f), new Vector2(24f, -24f));
        panelGo.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.12f, 0.78f);
        var panel = panelGo.AddComponent<SandboxPanel>();
        panel.Turntable = turntable;

        var emblem = new GameObject("Emblem", panelGo.Transform);
        emblem.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(56f, 56f), new Vector2(16f, -16f));
        emblem.AddComponent<Image>().Sprite = Emblems.Chevron(64);

        Label(panelGo, "Title", "TEST RANGE", 30, new Vector2(84f, -18f), new Vector2(260f, 36f), Color.FromHex("#FFB347"), shadow: true);
        Label(panelGo, "Subtitle", "Lit primitives, particles and sky", 18, new Vector2(84f, -52f), new Vector2(260f, 24f), new Color(0.8f, 0.83f, 0.88f));
        panel.Status = Label(panelGo, "Status", "", 18, new Vector2(16f, -86f), new Vector2(328f, 24f), Color.White);

        var buttonGo = new GameObject("SkyButton", panelGo.Transform);
        buttonGo.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(328f, 48f), new Vector2(16f, -122f));
        buttonGo.AddComponent<Image>().Color = Color.FromHex("#D9822B");
        var button = buttonGo.AddComponent<Button>();
        // The binding finds the method by its name, so nameof keeps the two in step when ToggleSky
        // is renamed.
        button.OnClick.AddBinding(panel, nameof(ToggleSky));
        Label(buttonGo, "Label", "DAY / NIGHT", 22, Vector2.Zero, new Vector2(328f, 48f), Color.White, TextAnchor.MiddleCenter, anchorCentre: true);

        Label(panelGo, "SliderLabel", "Turntable speed", 16, new Vector2(16f, -184f), new Vector2(328f, 20f), new Color(0.8f, 0.83f, 0.88f));
        var sliderGo = new GameObject("SpeedSlider", panelGo.Transform);
        sliderGo.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(328f, 22f), new Vector2(16f, -210f));
        var slider = sliderGo.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 60f;
        // Shows the turntable's current speed without raising OnValueChanged, so building the
        // panel does not write a speed back.
        slider.SetValueWithoutNotify(turntable.DegreesPerSecond);
        slider.FillColor = Color.FromHex("#D9822B");
        slider.OnValueChanged.AddListener(panel.SetTurntableSpeed);
    }

    private static Text Label(GameObject parent, string name, string value, int size, Vector2 position, Vector2 box, Color colour,
        TextAnchor alignment = TextAnchor.UpperLeft, bool shadow = false, bool anchorCentre = false)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<RectTransform>();
        // A centred label fills its parent and leaves box and position unused; the others hang
        // from the parent's top left corner.
        if (anchorCentre) rect.Stretch(); else rect.Place(new Vector2(0f, 1f), box, position);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = colour;
        text.Alignment = alignment;
        text.Shadow = shadow;
        return text;
    }
}
