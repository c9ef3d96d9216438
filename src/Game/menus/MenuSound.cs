using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>The click every menu button makes: an interface sound that belongs to no scene object, so the scene
/// change the same button starts cannot cut it.</summary>
internal static class MenuSound
{
    public static void Click(Component screen, AudioClip? clip) => Sound.InterfaceSound.Play(clip);

    /// <summary>The scene one step along the build list from the running one.</summary>
    public static void LoadBuildStep(int step) => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + step);
}
