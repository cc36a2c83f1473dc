namespace Throng.Engine.Scenes;

/// <summary>
/// The ordered scene list (index 0 the loader, index n level n) and scene loading. A load ordered during a
/// frame happens after that frame: the rest of the frame still runs in the old scene, then every object of
/// the old scene is destroyed (OnDestroy runs), survivors stay, and the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<SceneDefinition> _scenes;
    private int _pendingIndex = -1;

    internal SceneManager(World world, IReadOnlyList<SceneDefinition> scenes)
    {
        _world = world;
        _scenes = [.. scenes];
    }

    /// <summary>The number of scenes in the list.</summary>
    public int SceneCount => _scenes.Count;

    /// <summary>The scene whose objects are live now (<see cref="Scene.Loose"/> before the first load).</summary>
    public Scene ActiveScene { get; private set; } = Scene.Loose;

    /// <summary>True while a load has been ordered and not yet carried out.</summary>
    public bool IsLoadPending => _pendingIndex >= 0;

    /// <summary>Raised after a scene has been built, with the new scene.</summary>
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => ActiveScene;

    /// <summary>The definition at an index of the list.</summary>
    public SceneDefinition this[int index] => _scenes[index];

    /// <summary>Orders the scene at <paramref name="buildIndex"/> loaded at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The scene list has {_scenes.Count} scenes.");
        _pendingIndex = buildIndex;
    }

    /// <summary>Orders the scene with this name loaded at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        int index = _scenes.FindIndex(s => s.Name == name);
        if (index < 0)
            throw new ArgumentException($"No scene named '{name}' in the scene list.", nameof(name));
        LoadScene(index);
    }

    /// <summary>Loads a scene at once, outside the frame loop (hosts use this for the first scene).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        LoadScene(buildIndex);
        PerformPendingLoad();
    }

    internal void PerformPendingLoad()
    {
        if (_pendingIndex < 0)
            return;
        int index = _pendingIndex;
        _pendingIndex = -1;

        var objects = _world.Objects;
        foreach (var obj in objects.ToArray())
        {
            if (obj.Scene != Scene.Survivors && obj.Transform.Parent == null)
                obj.Destroy();
        }
        _world.FlushDestroyed();

        var definition = _scenes[index];
        ActiveScene = new Scene(index, definition.Name);
        using (_world.DeferActivation())
            definition.Build(_world);
        SceneLoaded?.Invoke(ActiveScene);
    }
}
