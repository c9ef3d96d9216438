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
        // Scenes register here as they are built: the build list (index 0 start-up, 1 "MainMenu",
        // 2 "PlayerSelection", 3 "LevelSelection_New") and the named scenes.
        catalog.AddToBuildList(StartupScene.Name, StartupScene.Build);
        catalog.AddNamed(GamePlayData.SceneName, GamePlayScene.Build);
        catalog.AddNamed(SandboxScene.Name, SandboxScene.Build);
        return catalog;
    }
}
