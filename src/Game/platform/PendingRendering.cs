// Temporary stand-in for the rendering data landing on another branch; removed on merge.
namespace Ironshift.Engine.Rendering
{
    public sealed class Material
    {
        public Material(string name, Color color) { Name = name; Color = color; }
        public string Name { get; set; }
        public Color Color { get; set; }
        public void CopyPropertiesFrom(Material other) { Color = other.Color; }
    }
    public static class RenderSettings { [System.ThreadStatic] public static Material? Skybox; }
}
