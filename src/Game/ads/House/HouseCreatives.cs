namespace Ironshift.Game.Ads.House;

/// <summary>The house ads: each promotes one of the game's own machines, modes or shops.</summary>
public enum HouseCreativeId { SevenMachines, DayMode, NightMode, SnowMode, GunShop, Helicopter }

/// <summary>What a house ad says; its picture is drawn by <see cref="Art.AdArt"/>.</summary>
public sealed record HouseCreative(HouseCreativeId Id, string Headline, string Body, string CallToAction);

public static class HouseCreatives
{
    public static readonly HouseCreative[] All =
    [
        new(HouseCreativeId.SevenMachines, "SEVEN MACHINES, THREE FORMS", "Walk as a robot, drive as a car, fly as a helicopter.", "PLAY NOW"),
        new(HouseCreativeId.DayMode, "DAY MODE", "Ten missions under clear skies. 300 coins for every first win.", "PICK A MISSION"),
        new(HouseCreativeId.NightMode, "NIGHT MODE", "Ten missions in the dark. Find the yellow icons before they find you.", "PLAY AT NIGHT"),
        new(HouseCreativeId.SnowMode, "SNOW MODE", "Ten frozen missions. Fly low through the blizzard.", "PLAY IN SNOW"),
        new(HouseCreativeId.GunShop, "THE GUN SHOP", "Ten guns to buy with the coins you win.", "SEE THE GUNS"),
        new(HouseCreativeId.Helicopter, "TAKE TO THE SKIES", "Transform, take off and hunt the enemy helicopters.", "FLY NOW"),
    ];

    public static HouseCreative Get(HouseCreativeId id) => All[(int)id];
}
