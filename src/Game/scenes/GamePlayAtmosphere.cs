/*
 * Holds a fixed table of lighting and weather presets, looked up by mode number.
 */
namespace Ironshift.Game.Scenes;

/// <summary>The light and air of each mode (index = "selectmode").</summary>
public static class GamePlayAtmosphere
{
    /// <summary>
    /// Row order is the contract: 1 is the dim one with lamps, 2 the snowy one, and an index above
    /// 2 throws.
    /// </summary>
    public static readonly Ironshift.Game.Dressing.AtmosphereLook[] Looks =
    {
        new(new(1f, 0.96f, 0.88f), 1.15f, new(0.45f, 0.48f, 0.52f), new(0.7f, 0.8f, 0.9f), 0.0035f, LampsOn: false, Snowing: false),
        new(new(0.45f, 0.52f, 0.8f), 0.22f, new(0.1f, 0.11f, 0.17f), new(0.03f, 0.035f, 0.07f), 0.006f, LampsOn: true, Snowing: false),
        new(new(0.95f, 0.97f, 1f), 0.85f, new(0.62f, 0.64f, 0.68f), new(0.86f, 0.88f, 0.91f), 0.009f, LampsOn: false, Snowing: true),
    };
}
