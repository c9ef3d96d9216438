using Ironshift.Engine.Audio;
using Ironshift.Engine.Core;

namespace Ironshift.Game.Sound;

/// <summary>Interface sounds (clicks, stings, the ads' cues): centred, and owned by no scene object, so the scene
/// change the same click starts cannot cut them.</summary>
public static class InterfaceSound
{
    public static void Play(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || EngineContext.Current is not { } ctx) return;
        AudioSystem.Of(ctx).PlayInterface(clip, volume);
    }
}
