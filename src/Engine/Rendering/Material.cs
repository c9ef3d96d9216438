namespace Ironshift.Engine.Rendering;

/// <summary>
/// How a surface looks, as data: a shader name, named colours, named numbers and named textures. Renderers
/// share materials, so changing one shows on every object that uses it. The window draws these properties:
/// "_Color" (main colour, times vertex colours), "_EmissionColor" (added light, for glow), "_MainTex" (texture),
/// and for the "Skybox" shader "_SkyTint" (zenith), "_HorizonColor", "_GroundColor" and "_Exposure".
/// Shaders: "Standard" (lit), "Unlit", "Transparent" (lit, blended by the colour's alpha), "Skybox".
/// Every change raises <see cref="Version"/>.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";
    public const string SkyTintProperty = "_SkyTint";
    public const string HorizonColorProperty = "_HorizonColor";
    public const string GroundColorProperty = "_GroundColor";
    public const string ExposureProperty = "_Exposure";

    public const string StandardShader = "Standard";
    public const string UnlitShader = "Unlit";
    public const string TransparentShader = "Transparent";
    public const string SkyboxShader = "Skybox";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    private static int _nextId;

    /// <summary>A number unique to this material in the process (the window sorts and caches by it).</summary>
    public int RenderId { get; } = Interlocked.Increment(ref _nextId);

    public Material(string name = "Material", string shader = StandardShader)
    {
        Name = name;
        ShaderName = shader;
        _colors[ColorProperty] = Color.White;
    }

    public Material(string name, Color color, string shader = StandardShader) : this(name, shader)
    {
        _colors[ColorProperty] = color;
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source) : this(source.Name, source.ShaderName)
    {
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    public string ShaderName { get => field; set { field = value ?? StandardShader; Version++; } }

    /// <summary>Draw order: opaque (2000) before transparent (3000); equal queues keep scene order.</summary>
    public int RenderQueue { get => field; set { field = value; Version++; } } = -1;

    /// <summary>The queue the renderer uses: <see cref="RenderQueue"/> when set, else by shader.</summary>
    public int EffectiveRenderQueue => RenderQueue >= 0 ? RenderQueue : IsTransparent ? 3000 : 2000;

    public bool IsTransparent => ShaderName == TransparentShader;
    public bool IsLit => ShaderName != UnlitShader && ShaderName != SkyboxShader;

    /// <summary>Rises on every change of any property.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }

    public Texture? MainTexture { get => GetTexture(MainTextureProperty); set => SetTexture(MainTextureProperty, value); }

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    /// <summary>The named colour, or black when the material has none of that name.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public bool TryGetColor(string name, out Color value) => _colors.TryGetValue(name, out value);

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;
    public float GetFloat(string name, float defaultValue) => _floats.TryGetValue(name, out var f) ? f : defaultValue;

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetTexture(string name, Texture? texture)
    {
        _textures[name] = texture;
        Version++;
    }

    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _textures.ContainsKey(name);
    public bool HasColor(string name) => _colors.ContainsKey(name);
    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public void EnableKeyword(string keyword) { if (_keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (_keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public IEnumerable<string> ColorNames => _colors.Keys;
    public IEnumerable<string> FloatNames => _floats.Keys;
    public IEnumerable<string> TextureNames => _textures.Keys;

    /// <summary>Makes this material look exactly like <paramref name="other"/>: shader, queue, every colour,
    /// number, texture and keyword (properties this one had and the other lacks are dropped). The name stays.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        ShaderName = other.ShaderName;
        RenderQueue = other.RenderQueue;
        _colors.Clear();
        foreach (var kv in other._colors) _colors[kv.Key] = kv.Value;
        _floats.Clear();
        foreach (var kv in other._floats) _floats[kv.Key] = kv.Value;
        _textures.Clear();
        foreach (var kv in other._textures) _textures[kv.Key] = kv.Value;
        _keywords.Clear();
        foreach (var k in other._keywords) _keywords.Add(k);
        Version++;
    }

    /// <summary>A sky material for <see cref="RenderSettings.Skybox"/>.</summary>
    public static Material CreateSky(string name, Color zenith, Color horizon, Color ground)
    {
        var m = new Material(name, SkyboxShader);
        m.SetColor(SkyTintProperty, zenith);
        m.SetColor(HorizonColorProperty, horizon);
        m.SetColor(GroundColorProperty, ground);
        m.SetFloat(ExposureProperty, 1f);
        return m;
    }

    public override string ToString() => $"Material {Name} ({ShaderName})";
}
