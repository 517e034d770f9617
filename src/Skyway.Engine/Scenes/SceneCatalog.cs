namespace Skyway.Engine.Scenes;

/// <summary>One scene of the build list: its index, the name the loader uses, and the builder that makes its tree.</summary>
public sealed record SceneDefinition(int Index, string Name, Action Build);

/// <summary>The build list: every scene the game can load, by index and by name.</summary>
public sealed class SceneCatalog
{
    readonly List<SceneDefinition> scenes = new();

    public SceneCatalog Add(int index, string name, Action build)
    {
        if (scenes.Exists(s => s.Index == index || s.Name == name))
            throw new ArgumentException($"scene {index} \"{name}\" is listed twice");
        scenes.Add(new SceneDefinition(index, name, build));
        return this;
    }

    public SceneDefinition this[int index] =>
        scenes.Find(s => s.Index == index) ?? throw new ArgumentException($"no scene with build index {index}");

    public SceneDefinition this[string name] =>
        scenes.Find(s => s.Name == name) ?? throw new ArgumentException($"no scene named \"{name}\"");

    public IReadOnlyList<SceneDefinition> All => scenes;
}

/// <summary>The loaded scene.</summary>
public sealed class Scene(SceneDefinition definition)
{
    public string Name => definition.Name;
    public int BuildIndex => definition.Index;
    public SceneDefinition Definition => definition;
    public override string ToString() => Name;
}

/// <summary>A background scene load; its switch-over can be held back and released later.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneDefinition target) => Target = target;

    internal SceneDefinition Target { get; }
    internal int FramesLoading;

    /// <summary>0 to 0.9 while loading in the background, 1 once the switch-over has happened.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
}
