// Temporary stand-ins for engine parts that are landing on other branches; removed on merge.
using Ironshift.Engine.Core;

namespace Ironshift.Engine.UI
{
    public class Text : Behaviour { public string Value = ""; }
}

namespace Ironshift.Engine.Audio
{
    public class AudioClip { public string Name = ""; }
    public class AudioSource : Behaviour
    {
        public bool IsPlaying;
        public int OneShots;
        /// <summary>
        /// A null clip is not counted, and IsPlaying stays as it was, since only Play and Stop
        /// change it here.
        /// </summary>
        public void PlayOneShot(AudioClip? clip) { if (clip != null) OneShots++; }
        public void Play() => IsPlaying = true;
        public void Stop() => IsPlaying = false;
    }
}

namespace Ironshift.Engine.Rendering
{
    public class Material
    {
        public string Name = "";
        public System.Numerics.Vector4 Color;
        /// <summary>
        /// Name is left alone, so the target takes the other's colour but keeps its own name.
        /// </summary>
        public void CopyPropertiesFrom(Material other) { Color = other.Color; }
    }
    /// <summary>
    /// Each thread has its own Skybox, null until set on that thread.
    /// </summary>
    public static class RenderSettings { [System.ThreadStatic] public static Material? Skybox; }
}
