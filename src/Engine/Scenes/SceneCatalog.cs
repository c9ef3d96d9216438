namespace Ironshift.Engine.Scenes;

/// <summary>A scene: a name and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action Build);

/// <summary>The running scene as game code sees it.</summary>
public readonly record struct Scene(string Name, int BuildIndex)
{
    public bool IsValid => Name.Length > 0;
}

/// <summary>
/// The scenes the game can load: the build list (loaded by index or name) and further scenes reachable by
/// name only. Aliases let old names resolve to real scenes.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<SceneDefinition> _buildList = new();
    private readonly Dictionary<string, SceneDefinition> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    /// <summary>Adds a scene at the end of the build list.</summary>
    public SceneCatalog AddToBuildList(string name, Action build)
    {
        var def = new SceneDefinition(name, build);
        _buildList.Add(def);
        _byName[name] = def;
        return this;
    }

    /// <summary>Adds a scene that is loaded by name only.</summary>
    public SceneCatalog AddNamed(string name, Action build)
    {
        _byName[name] = new SceneDefinition(name, build);
        return this;
    }

    public SceneCatalog AddAlias(string alias, string sceneName)
    {
        _aliases[alias] = sceneName;
        return this;
    }

    public IEnumerable<string> Names => _byName.Keys;

    public bool TryResolve(string name, out SceneDefinition definition, out int buildIndex)
    {
        buildIndex = -1;
        if (_aliases.TryGetValue(name, out var real)) name = real;
        if (!_byName.TryGetValue(name, out definition!)) return false;
        buildIndex = _buildList.IndexOf(definition);
        return true;
    }

    public bool TryResolve(int index, out SceneDefinition definition)
    {
        definition = null!;
        if (index < 0 || index >= _buildList.Count) return false;
        definition = _buildList[index];
        return true;
    }
}
