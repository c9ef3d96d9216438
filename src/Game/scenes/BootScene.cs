using Ironshift.Engine.Core;

namespace Ironshift.Game.Scenes;

/// <summary>The first scene of the build list until the start-up screen takes its place: it moves straight on to
/// the main menu, so the menus' steps along the build list land where they should.</summary>
public static class BootScene
{
    public static void Build() => new GameObject("Boot").AddComponent<BootForward>();
}

/// <summary>Opens the scene after this one in the build list on the first frame.</summary>
public class BootForward : Behaviour
{
    protected override void Start() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + 1);
}
