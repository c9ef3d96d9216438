using Ironshift.Engine.Scenes;

namespace Ironshift.Game.Scenes;

/// <summary>The game's scenes: the build list in order, and the scenes loaded by name.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with when no other is asked for.</summary>
    public const string DefaultScene = StartupScene.Name;

    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        // The build list: 0 start-up, 1 "MainMenu", 2 "PlayerSelection", 3 "LevelSelection_New". Screens step
        // along it by index, so the order matters.
        catalog.AddToBuildList(StartupScene.Name, StartupScene.Build);
        catalog.AddToBuildList(MenuData.MainMenuScene, MainMenuScene.Build);
        catalog.AddToBuildList(MenuData.PlayerSelectionScene, PlayerSelectionScene.Build);
        catalog.AddToBuildList(MenuData.LevelSelectionScene, LevelSelectionScene.Build);

        catalog.AddNamed(GamePlayData.SceneName, GamePlayScene.Build);
        catalog.AddNamed(MenuData.GunShopScene, GunShopScene.Build);
        catalog.AddNamed(SandboxScene.Name, SandboxScene.Build);
        catalog.AddNamed(MachineLineupScene.Name, MachineLineupScene.Build);

        // The gun shop's names for the screens it leads to.
        catalog.AddAlias("MENU", MenuData.MainMenuScene);
        catalog.AddAlias("LEVEL", MenuData.LevelSelectionScene);
        catalog.AddAlias("GamePlay", GamePlayData.SceneName);
        return catalog;
    }
}
