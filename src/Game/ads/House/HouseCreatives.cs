namespace Ironshift.Game.Ads.House;

/// <summary>The house ads: each promotes one of the game's own machines, modes or shops.</summary>
public enum HouseCreativeId { SevenMachines, DayMode, NightMode, SnowMode, GunShop, Helicopter }

/// <summary>The screen of the game a house ad's button opens.</summary>
public enum HouseAdDestination { Showroom, GunShop, DayMissions, NightMissions, SnowMissions }

/// <summary>What a house ad says and where its button leads; its picture is drawn by <see cref="AdArt"/>.</summary>
public sealed record HouseCreative(HouseCreativeId Id, string Headline, string Body, string CallToAction, HouseAdDestination Destination);

public static class HouseCreatives
{
    public static readonly HouseCreative[] All =
    [
        new(HouseCreativeId.SevenMachines, "SEVEN MACHINES, THREE FORMS", "Walk as a robot, drive as a car, fly as a helicopter.", "SEE THEM", HouseAdDestination.Showroom),
        new(HouseCreativeId.DayMode, "DAY MODE", "Ten missions under clear skies. 300 coins for every first win.", "PICK A MISSION", HouseAdDestination.DayMissions),
        new(HouseCreativeId.NightMode, "NIGHT MODE", "Ten missions in the dark. Find the yellow icons before they find you.", "PLAY AT NIGHT", HouseAdDestination.NightMissions),
        new(HouseCreativeId.SnowMode, "SNOW MODE", "Ten frozen missions. Fly low through the blizzard.", "PLAY IN SNOW", HouseAdDestination.SnowMissions),
        new(HouseCreativeId.GunShop, "THE GUN SHOP", "Ten guns to buy with the coins you win.", "SEE THE GUNS", HouseAdDestination.GunShop),
        new(HouseCreativeId.Helicopter, "TAKE TO THE SKIES", "Every machine turns into a helicopter. Pick yours.", "PICK A MACHINE", HouseAdDestination.Showroom),
    ];

    public static HouseCreative Get(HouseCreativeId id) => All[(int)id];
}
