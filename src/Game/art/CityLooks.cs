/*
 * Holds four parallel material lists lined up by the slot constants, so entry n of each is the
 * same surface. The constructor fills the three mode lists through Add, from colour tables written
 * in slot order, and then clones the day list into the shared one. The indexer hands out the
 * shared instances, so a change of look must write into those instances and not swap list entries.
 */
using Ironshift.Engine.Rendering;

namespace Ironshift.Game.Art;

/// <summary>
/// The city's environment materials, shared by every building, road and prop, and the looks of the three
/// modes in the same order. Applying a mode copies a look into the shared materials, so the whole city
/// changes at once.
/// </summary>
public sealed class CityLooks
{
    /// <summary>Slots of the shared list, in order.</summary>
    public const int Ground = 0, Road = 1, Marking = 2, Sidewalk = 3, WallA = 4, WallB = 5, WallC = 6, Roof = 7,
        Window = 8, LampHead = 9, Leaves = 10, Trunk = 11, Barrier = 12, Deck = 13, Count = 14;

    /// <summary>
    /// Separate instances cloned from Day and renamed to the bare slot name. Replacing an entry
    /// would cut off whatever already holds the old one.
    /// </summary>
    public readonly List<Material> Shared = new();
    public readonly List<Material> Day = new();
    public readonly List<Material> Night = new();
    public readonly List<Material> Snow = new();

    /// <summary>
    /// The skies have no slot, so a loop over the lists does not reach them.
    /// </summary>
    public readonly Material SkyDay = Material.CreateSky("SkyDay", new Color(0.18f, 0.42f, 0.85f), new Color(0.7f, 0.83f, 0.95f), new Color(0.35f, 0.36f, 0.33f));
    public readonly Material SkyNight = Material.CreateSky("SkyNight", new Color(0.01f, 0.015f, 0.05f), new Color(0.06f, 0.07f, 0.16f), new Color(0.02f, 0.02f, 0.03f));
    public readonly Material SkySnow = Material.CreateSky("SkySnow", new Color(0.62f, 0.66f, 0.72f), new Color(0.88f, 0.9f, 0.93f), new Color(0.85f, 0.87f, 0.9f));

    /// <summary>
    /// Indexed by slot, so the order must match the constants.
    /// </summary>
    private static readonly string[] Names = { "Ground", "Road", "Marking", "Sidewalk", "WallA", "WallB", "WallC", "Roof", "Window", "LampHead", "Leaves", "Trunk", "Barrier", "Deck" };

    public CityLooks()
    {
        // Four colours to a row: the third row starts at slot 8, Window. A missing colour shifts
        // the later surfaces and makes the cloning loop below run past the end of Day.
        Add(Day, "Day", new[]
        {
            C(0.33f, 0.52f, 0.25f), C(0.22f, 0.22f, 0.24f), C(0.95f, 0.85f, 0.3f), C(0.62f, 0.6f, 0.56f),
            C(0.78f, 0.7f, 0.58f), C(0.55f, 0.6f, 0.66f), C(0.72f, 0.45f, 0.35f), C(0.35f, 0.33f, 0.32f),
            C(0.35f, 0.55f, 0.72f), C(0.85f, 0.85f, 0.8f), C(0.22f, 0.5f, 0.2f), C(0.4f, 0.27f, 0.15f),
            C(0.85f, 0.82f, 0.78f), C(0.5f, 0.5f, 0.52f),
        }, glow: null);
        Add(Night, "Night", new[]
        {
            C(0.05f, 0.08f, 0.06f), C(0.06f, 0.06f, 0.08f), C(0.5f, 0.45f, 0.2f), C(0.12f, 0.12f, 0.14f),
            C(0.16f, 0.15f, 0.16f), C(0.12f, 0.14f, 0.18f), C(0.17f, 0.12f, 0.11f), C(0.07f, 0.07f, 0.09f),
            C(0.55f, 0.45f, 0.26f), C(1f, 0.9f, 0.6f), C(0.04f, 0.1f, 0.05f), C(0.1f, 0.07f, 0.05f),
            C(0.3f, 0.28f, 0.26f), C(0.12f, 0.12f, 0.14f),
        }, glow: new[] { (Window, 0.85f), (LampHead, 3f), (Marking, 0.25f) });
        Add(Snow, "Snow", new[]
        {
            C(0.93f, 0.95f, 0.98f), C(0.55f, 0.57f, 0.6f), C(0.85f, 0.88f, 0.9f), C(0.88f, 0.9f, 0.94f),
            C(0.7f, 0.68f, 0.66f), C(0.58f, 0.62f, 0.68f), C(0.62f, 0.5f, 0.46f), C(0.96f, 0.97f, 1f),
            C(0.55f, 0.65f, 0.75f), C(0.9f, 0.92f, 0.95f), C(0.88f, 0.92f, 0.95f), C(0.35f, 0.27f, 0.2f),
            C(0.9f, 0.9f, 0.92f), C(0.82f, 0.84f, 0.88f),
        }, glow: null);
        // The shared materials start as built: the day look.
        for (int i = 0; i < Count; i++) Shared.Add(new Material(Day[i]) { Name = Names[i] });
    }

    private static Color C(float r, float g, float b) => new(r, g, b);

    /// <summary>
    /// Expects an empty list: glow entries address both the list and the colour table by slot,
    /// which agree only if filling started at 0.
    /// </summary>
    private static void Add(List<Material> into, string mode, Color[] colours, (int Slot, float Strength)[]? glow)
    {
        for (int i = 0; i < colours.Length; i++) into.Add(new Material(mode + Names[i], colours[i]));
        if (glow == null) return;
        // Night's LampHead, (1, 0.9, 0.6) at strength 3, emits (3, 2.7, 1.8), while its base
        // colour stays unscaled.
        foreach (var (slot, k) in glow) into[slot].SetColor(Material.EmissionProperty, colours[slot] * k);
    }

    public Material this[int slot] => Shared[slot];
}
