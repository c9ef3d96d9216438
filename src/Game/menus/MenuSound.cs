using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Menus;

/// <summary>The click every menu button makes: a one-shot through the audio source on the screen's object.</summary>
internal static class MenuSound
{
    public static void Click(Component screen, AudioClip? clip)
    {
        if (clip == null) return;
        var source = screen.GetComponent<AudioSource>();
        if (source != null) source.PlayOneShot(clip);
    }

    /// <summary>The scene one step along the build list from the running one.</summary>
    public static void LoadBuildStep(int step) => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex + step);
}
