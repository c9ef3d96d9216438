using Ironshift.Engine.Core;

namespace Ironshift.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light. A directional light shines along its transform's forward; the window uses the brightest enabled one
/// as the sun. Point lights (muzzle flashes, lamps) light what lies within <see cref="Range"/>; the nearest few draw.
/// </summary>
public sealed class Light : Behaviour
{
    internal int _registryIndex = -1;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Metres a point light reaches.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderWorld.Of(this)?.Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(this)?.Remove(this);
    protected internal override void OnCopied(Component original) => _registryIndex = -1;
}
